/*
 * Passes a hit to the AIVehicle in v, or to one looked up on its own object.
 */
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Vehicles;

/// <summary>Forwards weapon damage to the vehicle's status component.</summary>
public sealed class VehicleHit : Component, IVehicleHit
{
    public AIVehicle? v;

    protected override void Start() => v ??= GetComponent<AIVehicle>();

    public void HitVehicle(float damage, Transform? shooter, bool fromGG, bool expl)
    {
        // Covers a hit that comes before Start; with none found, the hit is dropped.
        v ??= GetComponent<AIVehicle>();
        v?.HitVehicle(damage, shooter, fromGG);
    }
}
