using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>The weapon handed over for a scripted sequence: only it and the fists can be taken meanwhile.</summary>
    public int? weaponForTime;
    /// <summary>The weapon selector of the on-foot interface, when there is one.</summary>
    public AnimationWeapon? weaponSelector;

    /// <summary>One slot per catalogue weapon but the fists (which everyone owns), when none were set up.</summary>
    public void EnsureSlots()
    {
        if (weapons.Count > 0) return;
        foreach (int id in WeaponCatalog.Ids)
            if (id != WeaponCatalog.FistsId) weapons.Add(new UIWeapon { ID = id });
    }

    public UIWeapon? Slot(int id)
    {
        foreach (var s in weapons) if (s.ID == id) return s;
        return null;
    }

    /// <summary>Whether the player may take weapon <paramref name="id"/> in hand now.</summary>
    public bool Owns(int id)
    {
        if (id == WeaponCatalog.FistsId) return true;
        if (weaponForTime is { } given) return id == given;
        return Slot(id)?.have == true;
    }

    private IEnumerable<RuntimeWeapon> Carried(int id)
    {
        if (states?.runtime is not { } rt) yield break;
        foreach (var rw in rt.runtime_weapons)
            if (rw.w_actual.id == id) yield return rw;
    }

    /// <summary>
    /// Loads the save (see <see cref="SavedProgress.Load"/>) and puts every slot's rounds into the carried
    /// weapons: a full magazine and the rest in reserve, or everything in the magazine when it holds less.
    /// </summary>
    private LoadedProgress LoadWeapons(bool mission)
    {
        EnsureSlots();
        weaponForTime = null;
        if (states is not null) states.ownsWeapon = Owns;
        var saved = SavedProgress.Load(mission, weapons);
        foreach (var slot in weapons)
        {
            // A weapon not owned keeps what it was built with until it is bought (a start weapon stays usable).
            if (!slot.have) continue;
            foreach (var rw in Carried(slot.ID))
            {
                int m = rw.w_actual.magazineAmmo;
                rw.curAmmo = Math.Min(m, slot.ammo);
                rw.curCarrying = slot.ammo - rw.curAmmo;
            }
            slot.weapUI?.SetActive(slot.have);
        }
        return saved;
    }

    /// <summary>Writes every slot's ownership and rounds (refreshed from the carried weapons first).</summary>
    public void SaveWeapons(bool mission = false)
    {
        UpdateAmmo();
        SavedProgress.SaveWeapons(weapons, mission);
    }

    /// <summary>A new game: no weapon owned, no rounds.</summary>
    public static void ClearSavedWeapons() => SavedProgress.ClearWeapons(mission: false);

    /// <summary>A weapon picked up in the world: one magazine, in hand if new, in reserve if owned.</summary>
    public void TakeWeapon(Weapon weap)
    {
        foreach (var slot in weapons)
        {
            if (slot.ID != weap.id) continue;
            // Every character has its own copy of the catalogue: the id is what matches.
            foreach (var rw in Carried(weap.id))
            {
                if (slot.have) rw.curCarrying = Add(rw.curCarrying, weap.magazineAmmo);
                else
                {
                    // A new weapon holds exactly what was picked up.
                    rw.curAmmo = weap.magazineAmmo;
                    rw.curCarrying = 0;
                }
            }
            slot.have = true;
            slot.ammo = Add(slot.ammo, weap.magazineAmmo);
            slot.weapUI?.SetActive(true);
        }
    }

    /// <summary>
    /// A purchase or a grant: <paramref name="magazine"/> whole magazines, or that many cartridges when
    /// <paramref name="isMagazine"/> is false; a new weapon gets its magazine filled first.
    /// </summary>
    public void TakeWeapon(int id, int magazine, bool isMagazine, bool switchWeapon)
    {
        EnsureSlots();
        if (magazine <= 0 || Slot(id) is null)
        {
            Log.Warning($"TakeWeapon: nothing given for weapon {id} x{magazine}.");
            return;
        }
        foreach (var slot in weapons)
        {
            if (slot.ID != id) continue;
            foreach (var rw in Carried(id))
            {
                int m = rw.w_actual.magazineAmmo;
                long rounds = isMagazine ? (long)magazine * m : magazine;
                if (slot.have) rw.curCarrying = Add(rw.curCarrying, rounds);
                else
                {
                    // A new weapon holds exactly what was bought: the magazine first, the rest in reserve.
                    rw.curAmmo = (int)Math.Min(rounds, m);
                    rw.curCarrying = Add(0, rounds - rw.curAmmo);
                }
            }
            slot.ammo = Add(slot.ammo, isMagazine ? (long)magazine * MagazineOf(id) : magazine);
            slot.have = true;
            slot.weapUI?.SetActive(true);
        }
        if (switchWeapon && states is not null && !states.states.isDead) states.EquipRuntimeWeapon(id);
    }

    private int MagazineOf(int id)
    {
        foreach (var rw in Carried(id)) return rw.w_actual.magazineAmmo;
        return states?.r_manager?.GetWeapon(id)?.magazineAmmo
               ?? (Array.IndexOf(WeaponCatalog.Ids, id) >= 0 ? WeaponCatalog.Create(id).magazineAmmo : 0);
    }

    // Counts never wrap round past the largest int.
    private static int Add(int a, long b) => (int)Math.Clamp(a + b, 0, int.MaxValue);

    /// <summary>Whether the player owns weapon <paramref name="id"/>, and the rounds held for it.</summary>
    public bool HaveWeapon(int id, out int ammo)
    {
        ammo = 0;
        var slot = Slot(id);
        if (slot is null || !slot.have) return false;
        ammo = slot.ammo;
        return true;
    }

    /// <summary>Every slot's rounds from the carried weapons (magazine plus reserve).</summary>
    public void UpdateAmmo()
    {
        foreach (var slot in weapons)
            foreach (var rw in Carried(slot.ID))
                slot.ammo = Add(rw.curAmmo, rw.curCarrying);
    }

    /// <summary>A weapon handed over for a scripted sequence: fists in hand, only its button shown.</summary>
    public void GiveWeaponForTime(int ID, int magazine)
    {
        EnsureSlots();
        weaponSelector?.ReInit();
        states?.EquipRuntimeWeapon(WeaponCatalog.FistsId);
        weaponForTime = ID;
        foreach (var slot in weapons) slot.weapUI?.SetActive(slot.ID == ID);
        foreach (var rw in Carried(ID))
        {
            rw.curCarrying = Add(0, (long)Math.Max(0, magazine) * rw.w_actual.magazineAmmo);
            rw.curAmmo = rw.w_actual.magazineAmmo;
        }
    }
}
