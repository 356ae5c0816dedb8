namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// A vehicle's own skid marks: gives each of its wheel colliders a <see cref="WheelSkidmarks"/> once the vehicle
/// logic has made them. The scene's marks only equip the wheels there on its first frame, so a vehicle made later
/// (traffic, a car bought or brought back after a respawn) brings this.
/// </summary>
public sealed class VehicleSkidmarks : Component
{
    protected override void LateUpdate()
    {
        var wheels = GetComponentsInChildren<WheelCollider>(true);
        if (wheels.Length == 0) return; // the car logic builds its wheels on its first step
        foreach (var wheel in wheels)
            if (wheel.GetComponent<WheelSkidmarks>() is null) wheel.gameObject.AddComponent<WheelSkidmarks>();
        enabled = false;
    }
}
