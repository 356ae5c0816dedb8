using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Population;

/// <summary>What an ammunition pickup asks of the player's progress: the rounds of a weapon, as picked up.</summary>
public interface IWeaponPickups
{
    void TakeWeapon(Weapon weap);
}
