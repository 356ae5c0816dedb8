using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Scenes;

/// <summary>Seats the player in a fresh vehicle on the first frame, once the character has started.</summary>
internal sealed class SeatAtStart : Component
{
    public CityLayout? layout;
    public string kind = "car0";

    protected override void Update()
    {
        if (layout is not null) VehicleSpawns.SeatPlayer(layout, gameObject, kind);
        Destroy(this);
    }
}
