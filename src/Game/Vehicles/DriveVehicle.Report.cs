using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    /// <summary>The kind given to <c>--in-vehicle</c> or the parking place, for the report.</summary>
    public string? vehicleKind;

    /// <summary>The vehicle the player sits in, or null on foot.</summary>
    public Transform? vehicleInUse =>
        heli is not null ? heli.transform
        : tankInUse is not null ? tankInUse.transform
        : inCarSeat && carComponents is not null ? carComponents.transform
        : gettingOnBike && playerBikeStatus == PlayerBikeStatus.Sit && bikeComponents is not null ? bikeComponents.transform
        : null;

    private object? VehicleReport()
    {
        if (!this || vehicleInUse is not { } v || !v) return null;
        var ai = m_AIVehicle is not null && m_AIVehicle ? m_AIVehicle : v.GetComponent<AIVehicle>();
        var p = v.position;
        // Health left, so a crash shows in the report.
        float health = heli?.mHealth ?? tankInUse?.mHealth ?? ai?.mHealth ?? 0f;
        return new
        {
            kind = vehicleKind ?? v.gameObject.name,
            vehicleStatus = ai?.vehicleStatus.ToString(),
            // The tank moves by placement, so its body has no velocity: the seat's own motion tells.
            speed = Round(ai is { vehicleSpeed: > 0f } ? ai.vehicleSpeed : MathF.Max(v.GetComponent<Rigidbody>()?.velocity.Length() ?? 0f, frameSpeed) * SpeedUnit),
            currentGear = ai?.currentGear ?? 0,
            motorRPM = Round(ai?.motorRPM ?? 0f),
            health = Round(health),
            position = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
            heading = Round(v.eulerAngles.Y),
            slipAngle = Round(v.GetComponent<Rigidbody>() is { } body ? Traction.SlipAngle(body) : 0f),
        };
    }

    /// <summary>Body speed to speedometer units.</summary>
    public const float SpeedUnit = 2.7f;

    private static float Round(float v) => MathF.Round(v, 3);
}
