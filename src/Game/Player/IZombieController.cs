using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

/// <summary>What a character asks of the zombie controller on its object: the head, death, burning and blows.</summary>
public interface IZombieController
{
    /// <summary>Height above the character's height from which a killing hit is a headshot.</summary>
    float headHeight { get; }
    GameObject? head { get; }
    void AIDeath();
    void ChangeAIState(ZombieState newState);
    /// <summary>A blow or a noise from <paramref name="fighterPos"/>; <paramref name="getHit"/> when the zombie itself was struck.</summary>
    void Reaction(Transform fighterPos, Transform? deathPoint, bool getHit);
    /// <summary>Bursts the body into pieces (a blast or a fast car); the body goes back to its pool.</summary>
    void MeatsCreate();
}
