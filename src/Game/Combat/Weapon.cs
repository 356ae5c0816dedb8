using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Combat;

/// <summary>A set of clips played at a random pitch between its limits.</summary>
public sealed class AudioHolder
{
    public List<AudioClip> clips = new();
    public float minPitch = 0.95f, maxPitch = 1.05f;
}

public sealed class W_AudioHolder
{
    public AudioHolder firing = new(), reload = new(), empty = new();
}

/// <summary>One entry of the weapon catalogue.</summary>
public sealed class Weapon
{
    public int id;
    public string name = "";
    public bool have;
    public IKPositions m_h_ik = new();
    public Prefab? modelPrefab;
    public W_AudioHolder audio = new();
    public int bulletAmount = 1;
    public float spread;
    public float range = 50f;
    public float fireRate = 0.1f;
    public int magazineAmmo = 30;
    public int maxAmmo = 160;
    public float damage = 5f;
    public float randomDamage = 1f;
    public bool onIdleDisableOh;
    public bool scope;
    public bool useGren;
    public WeaponType weaponType;
    public AnimationCurve recoilY = new(), recoilZ = new();
}

/// <summary>A character's own copy of a catalogue weapon.</summary>
public sealed partial class RuntimeWeapon
{
    public int curAmmo;
    public int curCarrying;
    public double lastFired = double.NegativeInfinity;
    public GameObject? m_instance;
    public WeaponHook? w_hook;
    public Weapon w_actual = null!;
}

public sealed partial class RuntimeReferences
{
    public readonly List<RuntimeWeapon> runtime_weapons = new();
    public void Init() => runtime_weapons.Clear();
}

/// <summary>The weapons a character is built with.</summary>
public sealed class ResourcesManager
{
    public List<Weapon> all_weapons = new();

    public Weapon? GetWeapon(int id)
    {
        foreach (var w in all_weapons) if (w.id == id) return w;
        return null;
    }
}

/// <summary>One of the player's weapon slots, as saved.</summary>
public sealed class UIWeapon
{
    public GameObject? weapUI;
    public int ID;
    public int ammo;
    public bool have;
}
