using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class InputTests
{
    [Fact]
    public void KeyAndButtonEdgesLastOneFrame()
    {
        using var world = new TestWorld();
        var seen = new List<(bool key, bool down, bool held, bool up)>();
        void Frame(bool shift)
        {
            Input.raw[Key.LeftShift] = shift;
            world.Step();
            Assert.Equal(Input.GetKeyDown(Key.LeftShift), Input.GetButtonDown("Run"));
            Assert.Equal(Input.GetKeyUp(Key.LeftShift), Input.GetButtonUp("Run"));
            seen.Add((Input.GetKey(Key.LeftShift), Input.GetButtonDown("Run"), Input.GetButton("Run"), Input.GetButtonUp("Run")));
        }
        Frame(true); Frame(true); Frame(false); Frame(false);
        Assert.Equal([(true, true, true, false), (true, false, true, false), (false, false, false, true), (false, false, false, false)], seen);
    }

    [Fact]
    public void KeyAxesAreSmoothedAndRawIsImmediate()
    {
        using var world = new TestWorld();
        Input.raw[Key.D] = true;
        world.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(3f / 60f, Input.GetAxis("Horizontal"), 4);
        world.Step(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        // Reversing snaps through zero rather than gliding back across it.
        Input.raw[Key.D] = false;
        Input.raw[Key.A] = true;
        world.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(-3f / 60f, Input.GetAxis("Horizontal"), 4);

        Input.raw[Key.A] = false;
        world.Step(30);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void MouseMotionAndWheelScaleIntoLookAxes()
    {
        using var world = new TestWorld();
        Input.raw.mouseDelta = new Vector2(10, 20);
        Input.raw.mouseWheel = 1;
        world.Step();
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.1f, Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector2(0, 1), Input.mouseScrollDelta);
    }

    [Fact]
    public void LargestMagnitudeWinsAcrossSources()
    {
        using var world = new TestWorld();
        Input.raw.padConnected = true;
        Input.raw.padAxes[(int)PadAxis.LeftX] = 0.6f;
        Assert.True(Input.SetScripted("Horizontal", -0.9f));
        world.Step();
        Assert.Equal(-0.9f, Input.GetAxisRaw("Horizontal"));

        Input.raw[Key.D] = true;
        world.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));

        Input.raw[Key.D] = false;
        Assert.True(Input.SetScripted("Horizontal", 0.1f));
        world.Step();
        // Past the dead zone the stick is rescaled: (0.6 − 0.19) / 0.81.
        Assert.Equal(0.41f / 0.81f, Input.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void ScriptedNamesApplyAndUnknownNamesAreRefused()
    {
        using var world = new TestWorld();
        foreach (var bad in new[] { "Nope", "Key:Banana", "Key:None", "Mouse:3", "Pad:Z", "", " ", "Key:" })
            Assert.False(Input.ApplyScripted(bad, 1), bad);
        Assert.False(Input.ApplyScripted("Fire", float.NaN));

        Assert.True(Input.ApplyScripted("Vertical", 1));
        Assert.True(Input.ApplyScripted("Key:leftshift", 1));
        Assert.True(Input.ApplyScripted("Mouse:1", 1));
        Assert.True(Input.ApplyScripted("MouseX", 5));
        Assert.True(Input.ApplyScripted("Pad:A", 1));
        Assert.True(Input.ApplyScripted("MousePosX", 300));
        world.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.True(Input.GetButtonDown("Run"));
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetButton("Zoom"));
        Assert.Equal(0.5f, Input.GetAxis("Mouse X"), 4);
        Assert.True(Input.GetButton("Jump"));
        Assert.Equal(300f, Input.mousePosition.X);

        // Held values stay until changed; the per-frame motion keeps coming.
        world.Step();
        Assert.True(Input.GetButton("Run"));
        Assert.False(Input.GetButtonDown("Run"));
        Assert.Equal(0.5f, Input.GetAxis("Mouse X"), 4);
        Assert.True(Input.ApplyScripted("Key:LeftShift", 0));
        world.Step();
        Assert.True(Input.GetButtonUp("Run"));

        Assert.Contains("CNShopX", Input.KnownNames);
        Assert.True(Input.ApplyScripted("Wheel", 1));
        foreach (var button in new[] { "Fire", "Zoom", "Run", "Crouch", "Reload", "Jump" }) Assert.True(Input.IsButtonName(button), button);
        foreach (var axis in new[] { "Horizontal", "Mouse X", "Mouse ScrollWheel", "CNMouseX", "Nope" }) Assert.False(Input.IsButtonName(axis), axis);
    }

    [Fact]
    public void ResetButtonsReleasesOnScreenAndScriptedWithoutEvents()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var fire = UiKit.Box(canvas.transform, 200, 200, 100, 100).gameObject.AddComponent<OnScreenButton>(b => b.buttonName = "Fire");
        int released = 0;
        fire.released += () => released++;
        Input.SetScripted("Vertical", 1);
        Input.raw[Key.LeftShift] = true;
        world.Step();
        UiKit.MouseTo(world, 200, 200);
        UiKit.Press(world);
        world.Step();
        Assert.True(Input.GetButton("Fire"));
        Assert.True(fire.isPressed);

        Input.ResetButtons();
        Assert.False(Input.GetButton("Fire"));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.True(Input.GetButton("Run")); // a key still held stays held
        world.Step();
        Assert.False(Input.GetButtonUp("Fire"));
        Assert.False(Input.GetButtonUp("Run"));
        Assert.False(Input.GetButton("Fire"));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));

        UiKit.Release(world);
        world.Step();
        Assert.Equal(0, released);
        Assert.False(Input.GetButtonUp("Fire"));
    }

    [Fact]
    public void MousePressOnAControlDoesNotFireIntoTheGame()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        UiKit.NewButton(canvas.transform, 640, 360);
        var decoration = UiKit.Box(canvas.transform, 100, 100, 100, 100).gameObject.AddComponent<Image>();
        world.Step();

        foreach (var (x, y, fires) in new[] { (640f, 360f, false), (100f, 100f, true), (1000f, 600f, true) })
        {
            UiKit.MouseTo(world, x, y);
            UiKit.Press(world);
            Assert.True(Input.GetMouseButton(0));
            Assert.Equal(fires, Input.GetButton("Fire"));
            UiKit.Release(world);
        }
        Assert.NotNull(decoration);
    }

    [Fact]
    public void JoystickAndTouchPadWriteTheirAxesFromThePointer()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var stick = UiKit.Box(canvas.transform, 200, 500, 200, 200).gameObject
            .AddComponent<OnScreenJoystick>(j => { j.movementRange = 50; j.buttonName = "Fire"; j.horizontalAxis = "Horizontal"; j.verticalAxis = "Vertical"; });
        var pad = UiKit.Box(canvas.transform, 900, 400, 400, 400).gameObject.AddComponent<OnScreenTouchPad>(t => { t.horizontalAxis = "CNMouseX"; t.verticalAxis = "CNMouseY"; });
        world.Step();

        UiKit.MouseTo(world, 200, 500);
        UiKit.Press(world);
        UiKit.MouseTo(world, 225, 450); // right 25, up 50: clamped to the unit circle
        world.Step();
        Assert.True(stick.isTouched);
        Assert.Equal(new Vector2(25, 50) / new Vector2(25, 50).Length(), stick.value);
        Assert.Equal(stick.value.X, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(stick.value.Y, Input.GetAxis("Vertical"), 4);
        Assert.True(Input.GetButton("Fire"));
        UiKit.Release(world);
        world.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

        UiKit.MouseTo(world, 900, 400);
        UiKit.Press(world);
        UiKit.MouseTo(world, 920, 390);
        world.Step();
        Assert.Equal(2f, Input.GetAxis("CNMouseX"), 4);
        Assert.Equal(1f, Input.GetAxis("CNMouseY"), 4);
        world.Step();
        Assert.Equal(0f, Input.GetAxis("CNMouseX"));
        Assert.True(pad.isTouched);
    }
}
