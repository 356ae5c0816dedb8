/*
 * Checks how VisibleLights picks the lights to draw from those active. Gather takes a view, an eye
 * position and a distance limit, and leaves a list sorted nearest first; Fade, Position and
 * Touching then work by index into that list, so they mean something only after a Gather. The
 * lamps are made in a TestWorld and reach Gather through Light.active.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class VisibleLightsTests
{
    private static (Frustum view, Vector3 eye) View()
    {
        var pose = Matrix4x4.Identity; // at the origin, looking along +z
        // The far plane at 1000 lies well beyond the 60 m passed to Gather, so in these tests that
        // limit does the cutting.
        return (Frustum.Perspective(pose, 60f, 16f / 9f, 0.3f, 1000f), Vector3.Zero);
    }

    private static Light Lamp(Vector3 at, float range = 5f, float intensity = 1f, LightType type = LightType.Point)
    {
        var go = new GameObject("lamp");
        go.transform.position = at;
        return go.AddComponent<Light>(l => { l.type = type; l.range = range; l.intensity = intensity; });
    }

    /// <summary>
    /// An expected fade of 0 means not gathered, and -1 means anywhere strictly between 0 and 1. At
    /// z = 70 the reach starts at 65, past 60. The last row's lamp is about 44.7 m away, just short
    /// of 45, where the last quarter starts, so it is still full.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 20f, 5f, 1f)]      // ahead, near: full
    [InlineData(0f, 1f, -20f, 5f, 0f)]     // behind the eye: nothing it lights is seen
    [InlineData(0f, 1f, 70f, 5f, 0f)]      // its reach ends beyond the 60 m limit
    [InlineData(0f, 1f, 57f, 5f, -1f)]     // in the last quarter: fading
    [InlineData(40f, 1f, 20f, 25f, 1f)]    // centre outside the view, its reach inside
    public void A_light_is_drawn_when_its_reach_touches_the_view_within_the_limit_and_fades_towards_it(float x, float y, float z, float range, float fade)
    {
        using var world = new TestWorld();
        var lamp = Lamp(new Vector3(x, y, z), range);
        var (view, eye) = View();
        var lights = new VisibleLights();
        lights.Gather(Light.active, view, eye, 60f);
        // A light left out has no index, so the test must end before it reads lights[0].
        if (fade == 0f) { Assert.Equal(0, lights.count); return; }
        Assert.Equal(1, lights.count);
        Assert.Same(lamp, lights[0]);
        if (fade > 0f) Assert.Equal(fade, lights.Fade(0), 3);
        else Assert.InRange(lights.Fade(0), 0.01f, 0.99f);
    }

    [Fact]
    public void Dark_directional_and_disabled_lights_are_left_out_the_nearest_kept_first_and_each_draw_takes_those_that_reach_it()
    {
        using var world = new TestWorld();
        Lamp(new Vector3(0, 1, 10), intensity: 0f);
        Lamp(new Vector3(0, 1, 10), type: LightType.Directional);
        Lamp(new Vector3(0, 1, 10)).enabled = false;
        var far = Lamp(new Vector3(0, 1, 30));
        var near = Lamp(new Vector3(1, 1, 12));
        var (view, eye) = View();
        var lights = new VisibleLights();
        lights.Gather(Light.active, view, eye, 60f);
        Assert.Equal(2, lights.count);
        // The near lamp was made after the far one, so this order can only come from distance:
        // about 12.1 against 30.
        Assert.Same(near, lights[0]);
        Assert.Same(far, lights[1]);

        Span<int> into = stackalloc int[4];
        // The far lamp at z = 30 reaches 5 and touches the box at 31; the near one's reach ends at
        // 17. What is written into the span is the light's index in the gathered list.
        Assert.Equal(1, lights.Touching(new Bounds(new Vector3(0, 0, 31), Vector3.One), into));
        Assert.Equal(1, into[0]);
        Assert.Equal(0, lights.Touching(new Bounds(new Vector3(0, 0, 50), Vector3.One), into));

        // More lights than it keeps: the nearest stay.
        for (int i = 0; i < VisibleLights.Capacity + 5; i++) Lamp(new Vector3(0, 1, 40 - i * 0.5f));
        // The same object is used again, so Gather must replace the earlier list. The new lamps
        // were made from farthest to nearest, so keeping the first ones met would fail the order
        // check.
        lights.Gather(Light.active, view, eye, 60f);
        Assert.Equal(VisibleLights.Capacity, lights.count);
        Assert.Same(near, lights[0]);
        // Equal distances are allowed, and the small slack covers rounding.
        for (int i = 1; i < lights.count; i++)
            Assert.True(Vector3.Distance(lights.Position(i - 1), eye) <= Vector3.Distance(lights.Position(i), eye) + 1e-3f);
    }
}
