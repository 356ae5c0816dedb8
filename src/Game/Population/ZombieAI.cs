using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Population;

/// <summary>The zombie controller. For now only what characters call on it; the behaviour comes with the zombies.</summary>
public partial class ZombieAI : Component, IZombieController
{
    /// <summary>Height above the character's height from which a killing hit is a headshot.</summary>
    public float headHeight = -0.35f;
    public GameObject? head;
    public ZombieState state = ZombieState.none;

    float IZombieController.headHeight => headHeight;
    GameObject? IZombieController.head => head;

    public virtual void AIDeath() { }
    public virtual void ChangeAIState(ZombieState newState) => state = newState;
}
