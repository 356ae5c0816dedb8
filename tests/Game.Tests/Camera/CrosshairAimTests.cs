/*
 * Plays the real player and camera rig in a stepped world and checks where shots land and what the
 * camera shows. Both tests lay a ground box whose top is at y = 0, spawn the player, build the rig
 * and hand it to the input handler before the first step. The first then aims and fires through
 * scripted input; the second lets the hero drop and projects him onto the screen each frame.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Scenes;

namespace OutbreakCity.Game.Tests.HeroCamera;

public class CrosshairAimTests
{
    /// <summary>Marks a box whose being shot counts as a hit.</summary>
    private sealed class Target : Component, ICombatTarget { }

    [Theory]
    [InlineData(2.6f, WeaponCatalog.PistolId)]  // just past the hero, nearer than the camera could once aim
    [InlineData(6f, WeaponCatalog.PistolId)]
    [InlineData(25f, WeaponCatalog.PistolId)]
    [InlineData(90f, WeaponCatalog.SniperId)]   // through the scope
    public void A_target_under_the_crosshair_is_hit_near_and_far(float distance, int weapon)
    {
        using var world = new TestWorld();
        var ground = GameObject.Create("Ground", null, new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(400f, 1f, 400f));
        var player = PlayerSpawner.Create(Vector3.Zero, 0f);
        var rig = CameraRig.Build();
        var input = player.GetComponent<InputHandler>()!;
        input.camHandler = rig;
        var states = player.GetComponent<StatesManager>()!;
        Input.cursorLocked = true;
        world.Step(3);
        states.EquipRuntimeWeapon(weapon);
        world.RunSeconds(0.5f);

        // Aim, then set a box on the camera's own ray at the distance.
        Input.ApplyScripted("Zoom", 1f);
        // Aiming moves the camera, so its ray is read after this wait; a box placed from the
        // earlier pose would sit off the crosshair.
        world.RunSeconds(1.2f);
        var cam = rig.mainCamera!.transform;
        var at = cam.position + cam.forward * distance;
        var box = GameObject.Create("Target", null, at);
        box.AddComponent<BoxCollider>(b => b.size = new Vector3(0.4f, 0.4f, 0.4f));
        box.AddComponent<Target>();
        states.curWeapon!.w_actual.spread = 0f;
        world.Step(2);

        // The aim point lies on the box's surface, not at its centre. A corner of a 0.4 cube is
        // about 0.35 from the centre, so 0.5 accepts any surface point.
        Assert.True(Vector3.Distance(states.inp.aimPosition, at) < 0.5f, $"aimed at {states.inp.aimPosition}, the target is at {at}");
        Input.ApplyScripted("Fire", 1f);
        world.Step(3);
        Input.ApplyScripted("Fire", 0f);
        // Without this, no shots and no hits would pass the equality below.
        Assert.True(CombatStats.shotsFired > 0);
        Assert.Equal(CombatStats.shotsFired, CombatStats.hits);
    }
}

public class CameraFollowTests
{
    [Fact]
    public void A_long_fall_keeps_the_hero_on_screen()
    {
        using var world = new TestWorld();
        var ground = GameObject.Create("Ground", null, new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(400f, 1f, 400f));
        var player = PlayerSpawner.Create(new Vector3(0f, 120f, 0f), 0f);
        var rig = CameraRig.Build();
        player.GetComponent<InputHandler>()!.camHandler = rig;
        var cam = rig.mainCamera!;
        var body = player.transform;
        for (int frame = 0; frame < 240; frame++)
        {
            world.Step();
            if (frame < 30) continue;
            // Z must be positive as well, because a point behind the camera can still project
            // inside the pixel range.
            var head = cam.WorldToScreenPoint(body.position + new Vector3(0f, 1.5f, 0f));
            Assert.True(head.Z > 0f && head.X >= 0f && head.X <= cam.pixelWidth && head.Y >= 0f && head.Y <= cam.pixelHeight,
                $"frame {frame}: the hero at {body.position} is off screen ({head})");
        }
        // A hero who never fell would pass the loop, so the drop itself is checked.
        Assert.True(body.position.Y < 60f, "he should have fallen a long way");
    }
}
