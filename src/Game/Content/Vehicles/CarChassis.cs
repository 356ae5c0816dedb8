using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>The driving parts of a car, before its looks: size, mass, wheels and the car's settings.</summary>
public sealed class ChassisPlan
{
    public string name = "Car";
    public float mass = 1200f;
    /// <summary>The body's collision box (width, height, length), centred above the wheels' line.</summary>
    public Vector3 size = new(1.9f, 1.3f, 4.4f);
    public float wheelBase = 2.7f, track = 1.6f, wheelRadius = 0.4f;
    /// <summary>Each wheel's mass: its spin inertia. Light wheels spin up easily and can break loose under full throttle.</summary>
    public float wheelWeight = 1000f;
    /// <summary>Changes to the default car settings (power, gears, springs…).</summary>
    public Action<VehicleControl.CarSetting>? tune;
}

/// <summary>Builds a drivable car: root tagged "Vehicle" on the vehicles' layer with its body, status, damage
/// forwarding and physics; wheel models "FR", "FL", "BR", "BL"; an empty "Body" child for the looks.</summary>
public static class CarChassis
{
    private static readonly Material tyre = new(new Color(0.08f, 0.08f, 0.09f), "Tyre");

    /// <summary>A car standing at <paramref name="position"/> (the ground under its middle).</summary>
    public static GameObject Build(ChassisPlan plan, Vector3 position, Quaternion rotation) =>
        Prefab.Build(() => Assemble(plan, position, rotation)); // components wake once the car is whole

    private static GameObject Assemble(ChassisPlan plan, Vector3 position, Quaternion rotation)
    {
        var root = new GameObject(plan.name) { tag = "Vehicle", layer = Layers.Vehicles };
        var setting = new WheelSetting { Radius = plan.wheelRadius, Weight = plan.wheelWeight };
        // The root rests on the ground with the wheel centres a radius up, where the looks expect them: the wheels
        // hang from mounts almost a full travel higher, and the springs' preload carries the car there.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        root.transform.SetPositionAndRotation(position + up * 0.05f, rotation);
        root.AddComponent<BoxCollider>(c => { c.size = plan.size; c.center = new Vector3(0f, Floor(plan) + plan.size.Y * 0.5f, 0f); });
        var body = root.AddComponent<Rigidbody>(r => { r.mass = plan.mass; r.drag = 0.05f; r.angularDrag = 0.5f; });

        var models = new Transform[4];
        float x = plan.track * 0.5f, z = plan.wheelBase * 0.5f;
        float mount = plan.wheelRadius + setting.Distance * MountTravel;
        var places = new[] { new Vector3(x, mount, z), new Vector3(-x, mount, z), new Vector3(x, mount, -z), new Vector3(-x, mount, -z) };
        for (int i = 0; i < 4; i++) models[i] = WheelModel(root.transform, WheelNames[i], places[i], plan.wheelRadius);
        new GameObject("Body", root.transform);

        var ai = root.AddComponent<AIVehicle>(a => a.rb = body);
        root.AddComponent<VehicleHit>(h => h.v = ai);
        root.AddComponent<VehicleControl>(v =>
        {
            v.carWheels.setting = setting;
            v.carWheels.wheels.frontRight = models[0];
            v.carWheels.wheels.frontLeft = models[1];
            v.carWheels.wheels.backRight = models[2];
            v.carWheels.wheels.backLeft = models[3];
            plan.tune?.Invoke(v.carSetting);
            // Centres of mass are given from the wheels' mounting line; our root is on the ground.
            v.carSetting.shiftCentre += new Vector3(0f, mount, 0f);
        });
        return root;
    }

    /// <summary>Share of the suspension travel a resting car keeps extended.</summary>
    private const float MountTravel = 0.9f;

    /// <summary>The height of the body's floor: a little under the wheel centres.</summary>
    public static float Floor(ChassisPlan s) => s.wheelRadius * 0.8f;

    /// <summary>Front right, front left, back right, back left.</summary>
    public static readonly string[] WheelNames = ["FR", "FL", "BR", "BL"];

    private static Transform WheelModel(Transform parent, string name, Vector3 at, float radius)
    {
        var wheel = new GameObject(name, parent);
        wheel.transform.localPosition = at;
        // The tyre lies on its side so that the model's x axis is the axle.
        var mesh = new GameObject("Tyre", wheel.transform);
        mesh.transform.localRotation = Quat.Euler(0f, 0f, 90f);
        // One tyre mesh per size for every car (traffic makes and recycles many); past the fog's reach a tyre is not drawn.
        mesh.AddComponent<MeshRenderer>(r => { r.mesh = TyreMesh(radius); r.material = tyre; r.cullDistance = TyreCullDistance; });
        return wheel.transform;
    }

    public const float TyreCullDistance = 160f;
    private static readonly Dictionary<float, Mesh> tyres = new();

    private static Mesh TyreMesh(float radius)
    {
        lock (tyres)
        {
            if (!tyres.TryGetValue(radius, out var m)) tyres[radius] = m = MeshBuilder.Cylinder(radius, radius * 0.6f, 12, Color.white, "Tyre");
            return m;
        }
    }
}
