using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>On each weapon model: grip, scope flag, sound, muzzle particles.</summary>
public sealed partial class WeaponHook : Component
{
    public Transform? leftHandIK;
    public BoolVariable? scope;
    public string mixer = "SFX";
    public readonly List<ParticleSystem> particles = new();
    public AudioSource? source;
}
