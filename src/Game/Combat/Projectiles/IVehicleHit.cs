namespace OutbreakCity.Game.Combat;

/// <summary>What a vehicle's damage handler offers blasts and fire; found on the vehicle's root.</summary>
public interface IVehicleHit
{
    void HitVehicle(float damage, Transform? shooter, bool fromGG, bool expl);
}
