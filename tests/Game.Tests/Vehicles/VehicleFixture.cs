using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

/// <summary>What the vehicle tests share: a hub with both cameras, seated characters and a pilot who holds keys.</summary>
internal static class VehicleFixture
{
    /// <summary>A game manager whose vehicle camera is on and player camera off, as while seated.</summary>
    public static GameManager Hub()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.vehicleCamera = new GameObject("VehicleCamera").AddComponent<VehicleCamera>();
        gm.cameraHandler = new GameObject("PlayerCamera").AddComponent<CameraHandler>(c => c.enabled = false);
        return gm;
    }

    /// <summary>A character sitting at a seat marker, its own body out of the way as the seat step leaves it.</summary>
    public static TestCharacter Seat(Transform seat, bool player)
    {
        var c = player ? TestCharacter.Player(seat.position) : TestCharacter.AI(seat.position);
        c.body.isKinematic = true;
        c.capsule.enabled = false;
        c.go.transform.SetParent(seat, false);
        c.go.transform.localPosition = Vector3.Zero;
        return c;
    }
}

/// <summary>Raises the held helicopter keys every physics step, as the pilot's controls do.</summary>
internal sealed class TestPilot : Component
{
    public DriveVehicle? drive;
    public PressedKeyCode[] keys = [];

    protected override void FixedUpdate() => drive?.RaiseKeys(keys);
}
