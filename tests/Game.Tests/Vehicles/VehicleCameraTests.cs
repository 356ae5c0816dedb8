/*
 * Checks where the vehicle camera places itself and what the dashboard shows for given vehicle
 * values. Rig puts a bare target away from the origin and builds a camera that follows it, so no
 * real vehicle is needed; the tests then call the camera's methods or let frames run and compare
 * positions. The dashboard tests set fields on an AIVehicle and read the needle and gear from
 * GameUI, the needle also through a GameManager.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;
using Xunit;

namespace OutbreakCity.Game.Tests.Vehicles;

public sealed class VehicleCameraTests
{
    private static (VehicleCamera cam, Transform target) Rig(float yaw = 0f)
    {
        var target = new GameObject("Vehicle").transform;
        target.SetPositionAndRotation(new Vector3(10f, 0f, 5f), Quat.Euler(0f, yaw, 0f));
        var cam = VehicleCamera.Build();
        cam.target = target;
        cam.enabled = true;
        return (cam, target);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_tank_camera_sits_behind_the_tank_and_looks_the_way_it_faces(float yaw)
    {
        using var world = new TestWorld();
        var (cam, tank) = Rig(yaw);
        cam.TankCamera();
        // The offset is added in world axes and does not turn with the tank.
        var back = tank.position - cam.distanceTank * tank.forward + cam.Offset;
        Assert.True(Vector3.Distance(back, cam.transform.position) < 1e-3f);
        // A dot product over 0.9 lets the camera tilt up to about 25 degrees from the tank's
        // heading.
        Assert.True(Vector3.Dot(cam.transform.forward, tank.forward) > 0.9f);
        tank.position += 4f * tank.forward;
        world.RunSeconds(3f);
        Assert.True(Vector3.Dot(cam.transform.position - tank.position, tank.forward) < 0f, "the camera drifted in front of the tank");
    }

    [Fact]
    public void The_trailing_view_is_behind_and_above_and_a_fixed_view_holds_the_rig_at_its_point()
    {
        using var world = new TestWorld();
        var (cam, car) = Rig(30f);
        // Switch 0 is the trailing view and higher numbers pick from this list, so Switch 2 is
        // views[1]. With two views, the third NextView wraps to 0.
        var views = new[] { new Vector3(0f, 2f, 3f), new Vector3(1f, 1f, -2f) }
            .Select(p => GameObject.Create("View", car, p).transform).ToList();
        cam.cameraSwitchView = views;
        cam.Snap();
        world.Step(5);
        var rel = cam.transform.position - car.position;
        Assert.True(Vector3.Dot(rel, car.forward) < -4f);
        Assert.True(rel.Y > 0f);

        cam.NextView();
        cam.NextView();
        Assert.Equal(2, cam.Switch);
        car.position += new Vector3(3f, 0f, 0f);
        world.Step(2);
        Assert.True(Vector3.Distance(views[1].position, cam.transform.position) < 1e-3f);
        cam.NextView();
        Assert.Equal(0, cam.Switch);
    }

    [Fact]
    public void With_obstacle_checks_off_the_view_offset_returns_twice_as_fast_as_it_moves_out()
    {
        using var world = new TestWorld();
        var (cam, _) = Rig();
        GameManager.canCheckObstcl = false;
        cam.camObst!.localPosition = new Vector3(0f, 0f, 4f);
        // Two frames of 1/60 s hold one physics step.
        world.Step(2);
        float inAStep = 4f - cam.camObst.localPosition.Z;
        // The offset shrinks by 16 times the step, capped at the whole of it so that it can't
        // overshoot. With a step of 0.02 that is 0.32 of 4, or 1.28.
        Assert.Equal(4f * MathF.Min(1f, 16f * GameTime.fixedDeltaTime), inAStep, 3);
        GameManager.canCheckObstcl = true;
    }

    [Fact]
    public void The_obstacle_test_reaches_past_a_wall_and_ignores_the_followed_vehicle()
    {
        using var world = new TestWorld();
        var (cam, car) = Rig();
        car.gameObject.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 2f, 4f));
        GameObject.Create("Wall", null, car.position + new Vector3(0f, 1f, -4f)).AddComponent<BoxCollider>(b => b.size = new Vector3(6f, 4f, 0.5f));
        world.Step();
        var eye = car.position + new Vector3(0f, 1f, -8f);
        Assert.Equal(0f, cam.checkObstacles(eye, eye + new Vector3(0f, 0f, -1f), 0.1f));
        // The eye is at z = -3 and the wall, centred at 1 and 0.5 thick, ends at 1.25, so its far
        // face is 4.25 away and its near one only 3.75.
        float d = cam.checkObstacles(eye, car.position + Vector3.UnitY, 0.1f);
        // The wall's face towards the vehicle: the camera comes in front of the whole wall.
        Assert.InRange(d, 4.15f, 4.3f);
    }

    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(1000f, -125f)]
    [InlineData(5300f, 90f)]
    [InlineData(6000f, 90f)]
    public void The_needle_stands_at_minus_175_at_rest_and_stops_at_90(float rpm, float angle)
    {
        using var world = new TestWorld();
        // One degree for every 20 rpm from -175: 1000 gives -125, 5300 reaches 90 exactly, and
        // 6000 would give 125 but is held at 90.
        Assert.Equal(angle, GameUI.NeedleAngle(rpm), 3);
        var hub = new GameObject("GameManager").AddComponent<GameManager>();
        var needle = RectTransform.Create("Needle", null);
        hub.tachometerNeedle = needle;
        // Called once before a vehicle is set, which must not throw.
        hub.ShowDashboard();
        hub.AIVehicleComponent = new GameObject("Car").AddComponent<AIVehicle>(v => v.motorRPM = rpm);
        hub.ShowDashboard();
        Assert.Equal(angle, hub.thisAngle, 3);
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, -angle), needle.transform.localRotation) < 0.01f);
    }

    [Theory]
    [InlineData(true, false, 0.5f, 3, "N")]
    [InlineData(true, false, 30f, 3, "3")]
    [InlineData(true, false, 10f, 0, "R")]
    [InlineData(false, true, 30f, 2, "N")]
    [InlineData(false, false, 30f, 2, "2")]
    [InlineData(false, false, 10f, 0, "R")]
    public void The_gear_reads_as_the_gearbox_and_the_speed_say(bool automatic, bool neutral, float speed, int gear, string text)
    {
        using var world = new TestWorld();
        var v = new GameObject("Car").AddComponent<AIVehicle>(a =>
        {
            a.automaticGear = automatic;
            a.neutralGear = neutral;
            a.vehicleSpeed = speed;
            a.currentGear = gear;
        });
        // An automatic at speed 0.5 reads N although it is in gear 3, and a manual reads N when
        // neutralGear is set. In the other cases gear 0 reads R and a higher gear shows its
        // number.
        var (shown, color) = GameUI.GearReadout(v);
        Assert.Equal(text, shown);
        Assert.Equal(text == "N" ? Color.white : text == "R" ? Color.red : Color.green, color);
    }
}
