using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>One kind of thrown or launched projectile; its name is also the pool tag of its object.</summary>
public sealed class BulletObject
{
    public string name = "";
    public float velocity = 18f;
    public float gravity = 9.81f;
    /// <summary>Time step of the path preview.</summary>
    public float step = 0.05f;
    /// <summary>Longest flight, also the preview's duration.</summary>
    public float destroyTime = 3f;
    public float explosionRadius = 6f;
    /// <summary>Damage to vehicles, multiplied by 10.</summary>
    public float centerDamage = 40f;

    public static readonly BulletObject Grenade = new() { name = "Grenade", velocity = 18f, gravity = 9.81f, step = 0.05f, destroyTime = 3f, explosionRadius = 6f, centerDamage = 40f };
    // Flat and fast: the projectile moves at most half a unit per physics step, so it stays under that.
    public static readonly BulletObject Rocket = new() { name = "Rocket", velocity = 24f, gravity = 1.5f, step = 0.05f, destroyTime = 4f, explosionRadius = 7f, centerDamage = 60f };

    public static BulletObject For(WeaponType type) => type == WeaponType.rocket ? Rocket : Grenade;
}
