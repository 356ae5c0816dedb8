using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

/// <summary>What a character asks of the zombie controller on its object: the head, death and burning.</summary>
public interface IZombieController
{
    /// <summary>Height above the character's height from which a killing hit is a headshot.</summary>
    float headHeight { get; }
    GameObject? head { get; }
    void AIDeath();
    void ChangeAIState(ZombieState newState);
}
