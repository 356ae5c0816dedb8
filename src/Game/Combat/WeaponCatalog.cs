using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Combat;

/// <summary>The weapons characters carry: fourteen entries for the player, the fists and the pistol for the AI.</summary>
public static class WeaponCatalog
{
    public const int FistsId = 0, PistolId = 1, RevolverId = 2, UziId = 3, ScorpId = 4, ShotgunId = 5, Apc9Id = 6,
        M16Id = 10, Ak47Id = 11, SniperId = 15, GrenadeId = 17, RpgId = 18, FlameId = 19, MinigunId = 20;

    /// <summary>Every id of the player's catalogue, in catalogue order.</summary>
    public static readonly int[] Ids = [FistsId, PistolId, RevolverId, UziId, ScorpId, ShotgunId, Apc9Id, M16Id, Ak47Id, SniperId, GrenadeId, RpgId, FlameId, MinigunId];

    /// <summary>The weapons whose ammunition is sold in cartridges, not magazines.</summary>
    public static bool SoldInCartridges(int id) => id is FlameId or MinigunId;

    /// <summary>A fresh player catalogue with every entry, in id order.</summary>
    public static ResourcesManager CreateResources() => new() { all_weapons = Ids.Select(Create).ToList() };

    /// <summary>What AI shooters are built with.</summary>
    public static ResourcesManager CreateAIResources() => new() { all_weapons = { CreateFists(), CreatePistol() } };

    public static Weapon CreateFists() => Create(FistsId);
    public static Weapon CreatePistol() => Create(PistolId);

    /// <summary>A fresh catalogue entry with its model and sounds; an unknown id is an error of the caller.</summary>
    public static Weapon Create(int id)
    {
        var w = id switch
        {
            // One "round" that never runs out, so the fists can always be raised.
            FistsId => Entry("fists", WeaponType.melee, damage: 10, random: 2, rate: 0.5f, spread: 0, range: 1.5f, magazine: 1, reserve: 0,
                hold: new(0f, -0.1f, 0.3f), kick: 0f, back: 0f),
            // About half a degree at rest, a degree and a half on the move.
            PistolId => Entry("pistol", WeaponType.pistol, 12, 2, 0.25f, 25, 60, 12, 60, new(-0.08f, -0.05f, 0.42f), 0.12f, -0.06f),
            RevolverId => Entry("revolver", WeaponType.pistol, 30, 4, 0.6f, 20, 70, 6, 36, new(-0.08f, -0.05f, 0.42f), 0.25f, -0.1f),
            UziId => Entry("uzi", WeaponType.rifle, 8, 2, 0.07f, 58, 40, 32, 192, new(-0.06f, -0.06f, 0.34f), 0.05f, -0.03f),
            ScorpId => Entry("scorp", WeaponType.rifle, 9, 2, 0.08f, 52, 45, 20, 160, new(-0.06f, -0.06f, 0.34f), 0.06f, -0.03f),
            ShotgunId => Entry("shotgun", WeaponType.rifle, 9, 3, 0.9f, 90, 25, 8, 48, new(-0.04f, -0.08f, 0.28f), 0.2f, -0.12f, pellets: 8),
            Apc9Id => Entry("apc9", WeaponType.rifle, 11, 2, 0.075f, 48, 55, 30, 180, new(-0.05f, -0.07f, 0.32f), 0.05f, -0.035f),
            M16Id => Entry("m16", WeaponType.rifle, 16, 3, 0.11f, 39, 90, 30, 180, new(-0.04f, -0.08f, 0.28f), 0.07f, -0.05f),
            Ak47Id => Entry("ak47", WeaponType.rifle, 19, 4, 0.12f, 56, 85, 30, 180, new(-0.04f, -0.08f, 0.28f), 0.09f, -0.06f),
            SniperId => Entry("sniper", WeaponType.rifle, 90, 10, 1.3f, 9, 250, 5, 30, new(-0.04f, -0.08f, 0.26f), 0.22f, -0.14f),
            // Thrown, not shot: the damage is the blast's; one grenade in hand at a time.
            GrenadeId => Entry("granede", WeaponType.pistol, 100, 10, 1.2f, 0, 20, 1, 5, new(-0.06f, -0.02f, 0.3f), 0f, 0f),
            RpgId => Entry("rpg", WeaponType.rocket, 150, 20, 1.5f, 0, 150, 1, 5, new(-0.02f, -0.04f, 0.2f), 0.15f, -0.12f),
            FlameId => Entry("flame", WeaponType.flame, 2, 1, 0.05f, 0, 8, 200, 400, new(-0.04f, -0.1f, 0.28f), 0f, 0f),
            MinigunId => Entry("minigun", WeaponType.minigun, 14, 3, 0.05f, 127, 70, 200, 1000, new(0.02f, -0.2f, 0.2f), 0.03f, -0.04f),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No such weapon in the catalogue."),
        };
        w.id = id;
        w.scope = id == SniperId;
        w.useGren = id is GrenadeId or RpgId;
        // One-handed weapons let go with the off hand while lowered.
        w.onIdleDisableOh = w.weaponType is WeaponType.melee or WeaponType.pistol;
        w.modelPrefab = WeaponModels.Model(id);
        if (id != FistsId)
        {
            w.audio.firing.clips.AddRange(WeaponSounds.Firing(id));
            w.audio.reload.clips.AddRange(WeaponSounds.Reload(id));
            w.audio.empty.clips.AddRange(WeaponSounds.Empty(id));
        }
        // Rapid fire keeps a tight pitch so the burst sounds like one gun; single shots vary more.
        w.audio.firing.minPitch = w.fireRate < 0.15f ? 0.97f : 0.94f;
        w.audio.firing.maxPitch = w.fireRate < 0.15f ? 1.03f : 1.08f;
        return w;
    }

    /// <summary>
    /// One entry. <paramref name="kick"/> and <paramref name="back"/> are the peaks of the recoil's turn and
    /// push-back, reached early in the recoil and settled to 0 at its end.
    /// </summary>
    private static Weapon Entry(string name, WeaponType type, float damage, float random, float rate, float spread, float range,
        int magazine, int reserve, Vector3 hold, float kick, float back, int pellets = 1) => new()
    {
        name = name,
        weaponType = type,
        damage = damage,
        randomDamage = random,
        fireRate = rate,
        spread = spread,
        range = range,
        magazineAmmo = magazine,
        maxAmmo = reserve,
        bulletAmount = pellets,
        m_h_ik = new IKPositions(hold, Vector3.Zero),
        recoilY = Recoil(kick, 0.15f),
        recoilZ = Recoil(back, 0.12f),
    };

    private static AnimationCurve Recoil(float peak, float at) =>
        peak == 0f ? AnimationCurve.Constant(0f, 1f, 0f) : new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(at, peak), new Keyframe(1f, 0f));
}
