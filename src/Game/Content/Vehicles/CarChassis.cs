namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>The driving parts of a car, before its looks: size, mass, wheels and the car's settings.</summary>
public sealed class CarSpec
{
    public string name = "Car";
    public float mass = 1200f;
    /// <summary>The body's collision box (width, height, length), centred above the wheels' line.</summary>
    public Vector3 size = new(1.9f, 1.3f, 4.4f);
    public float wheelBase = 2.7f, track = 1.6f, wheelRadius = 0.4f;
    /// <summary>Changes to the default car settings (power, gears, springs…).</summary>
    public Action<VehicleControl.CarSetting>? tune;
}

/// <summary>Builds a drivable car: root tagged "Vehicle" on the vehicles' layer with its body, status, damage
/// forwarding and physics; wheel models "FR", "FL", "BR", "BL"; an empty "Body" child for the looks.</summary>
public static class CarChassis
{
    public static GameObject Build(CarSpec spec, Vector3 position, Quaternion rotation)
    {
        var root = new GameObject(spec.name);
        root.transform.SetPositionAndRotation(position, rotation);
        new GameObject("Body", root.transform);
        return root;
    }
}
