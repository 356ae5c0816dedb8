namespace OutbreakCity.Game.Player;

/// <summary>What a shot, a blow or a vehicle asks of the controller of an AI human on a character.</summary>
public interface IHumanController
{
    /// <summary>
    /// Something happened to react to: <paramref name="fighterPos"/> caused it, <paramref name="deathPoint"/>
    /// is where something died (if anything did), <paramref name="shoot"/> says it was gunfire and
    /// <paramref name="getHit"/> that this human itself was struck.
    /// </summary>
    void Reaction(Transform fighterPos, Transform? deathPoint, bool shoot, bool getHit);
}
