using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

/// <summary>What a wheeled vehicle's driver asks of it this step: throttle (negative brakes or reverses), steering, hand brake, boost.</summary>
public static class DriverInput
{
    /// <summary>Reads the driver the status names: the player's controls, the traffic driver's outputs, or nobody.
    /// A parked vehicle (<see cref="VehicleStatus.EmptyOff"/>) keeps what it had.</summary>
    public static void Read(VehicleStatus status, AIVehicle? ai, ref float accel, ref float steer, ref bool brake, ref bool shift)
    {
        switch (status)
        {
            case VehicleStatus.Player:
                // The player's sticks and keys add up; keep them to one full deflection.
                var keys = GameSession.current.vehicleInput;
                accel = keys.accelFwd != 0f ? keys.accelFwd : keys.accelBack + Input.GetAxis("Vertical");
                accel = Math.Clamp(accel, -1f, 1f);
                float steerTarget = Math.Clamp(keys.steerAmount + Input.GetAxis("Horizontal"), -1f, 1f);
                steer = Mathf.MoveTowards(steer, steerTarget, 0.07f);
                brake = keys.brake;
                shift = keys.shift;
                break;
            case VehicleStatus.AI when ai is not null:
                accel = ai.AIAccel;
                steer = Math.Clamp(ai.AISteer, -1f, 1f); // the driver asks up to ±2.5; the wheels take one full lock
                brake = ai.AIBrake;
                break;
            case VehicleStatus.EmptyOn:
                shift = brake = false;
                steer = accel = 0f;
                break;
        }
    }
}
