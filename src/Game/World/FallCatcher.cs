using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.World;

/// <summary>
/// On the player: one who has fallen out of the world (through a gap in the ground, off its edge, or
/// with a vehicle that did) is put back on his feet at the nearest respawn place, the camera behind him.
/// </summary>
public sealed class FallCatcher : Component
{
    /// <summary>Times the player was caught this run.</summary>
    public int caught;

    protected override void FixedUpdate()
    {
        var p = transform.position;
        if (p.Y >= WorldFloor.Lowest && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) return;
        var states = GetComponent<StatesManager>();
        // The dead are brought back by the respawn.
        if (states is null || states.states.isDead) return;
        var city = GameSession.current.city;
        var place = city is null ? null : WorldFloor.NearestRespawn(city, float.IsFinite(p.X) && float.IsFinite(p.Z) ? p : Vector3.Zero);
        if (place is null) return;
        var drive = GetComponent<DriveVehicle>();
        if (drive?.vehicleInUse is not null) drive.FastOut();
        var rotation = Quat.Euler(0f, place.yaw, 0f);
        states.PlaceAt(place.position, rotation);
        transform.ResetInterpolation();
        if (GetComponent<InputHandler>()?.camHandler is { } cam)
        {
            cam.transform.SetPositionAndRotation(place.position, rotation);
            cam.transform.ResetInterpolation();
            cam.LookAngle = place.yaw;
        }
        caught++;
        Log.Warning(FormattableString.Invariant($"the player fell out of the world at ({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#}); put back at {place.name}"));
    }
}
