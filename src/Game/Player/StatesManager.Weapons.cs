using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    public const float WeaponChangeTime = 0.3f, ReloadTime = 1.5f;
    private static readonly int rifleReload = Animator.StringToHash("Rifle Reload"), rpgReload = Animator.StringToHash("RPG_Reload");

    /// <summary>Which weapons this character may take in hand by cycling or picking; null: all it carries.</summary>
    public Func<int, bool>? ownsWeapon;

    private bool Owns(RuntimeWeapon rw) => ownsWeapon?.Invoke(rw.w_actual.id) ?? true;

    /// <summary>Builds the weapons on the first start-up, then puts the start weapon in hand.</summary>
    public void Init_WeaponManager()
    {
        // A character without a catalogue of its own carries the standard one.
        r_manager ??= isAI ? WeaponCatalog.CreateAIResources() : WeaponCatalog.CreateResources();
        if (curWeapon?.m_instance is null && runtime!.runtime_weapons.Count == 0) CreateRuntimeWeapon();
        EquipRuntimeWeapon(startWeaponID);
    }

    public void CreateRuntimeWeapon()
    {
        if (r_manager is null) return;
        runtime ??= new RuntimeReferences();
        foreach (var w in r_manager.all_weapons)
        {
            var instance = w.modelPrefab?.Instantiate() ?? new GameObject(w.name);
            runtime.WeaponToRuntimeWeapon(w, instance, anim, transform);
        }
    }

    public void EquipRuntimeWeapon(int w_id)
    {
        if (curWeapon is not null && curWeapon.w_actual.id == w_id)
        {
            SetWeaponType(curWeapon);
            curWeapon.m_instance?.SetActive(true);
            return;
        }
        StartInteraction(WeaponChangeTime);
        if (runtime is null) return;
        foreach (var rw in runtime.runtime_weapons)
        {
            if (rw.w_actual.id != w_id) continue;
            if (curWeapon is not null) UnEquipWeapon(curWeapon);
            TakeInHand(rw);
            // A weapon taken in hand always comes with a full magazine; the reserve is untouched.
            rw.curAmmo = rw.w_actual.magazineAmmo;
            return;
        }
    }

    /// <summary>
    /// Cycles to the next weapon the character owns (so cycling never hands out weapons); the magazine
    /// is kept as it was. With nothing else owned the weapon stays in hand.
    /// </summary>
    public void EquipNextRuntimeWeapon()
    {
        var list = runtime?.runtime_weapons;
        if (list is null || list.Count == 0) return;
        int index = curWeapon is null ? -1 : list.IndexOf(curWeapon);
        for (int step = 1; step <= list.Count; step++)
        {
            var next = list[(index + step + list.Count) % list.Count];
            if (!Owns(next)) continue;
            if (next == curWeapon) return;
            StartInteraction(WeaponChangeTime);
            if (curWeapon is not null) UnEquipWeapon(curWeapon);
            TakeInHand(next);
            return;
        }
    }

    /// <summary>
    /// Takes the <paramref name="n"/>-th owned weapon (from 0, in catalogue order) in hand, as the number
    /// keys do; false when there are not that many.
    /// </summary>
    public bool EquipOwnedWeapon(int n)
    {
        if (runtime is null || n < 0) return false;
        foreach (var rw in runtime.runtime_weapons)
        {
            if (!Owns(rw)) continue;
            if (n-- > 0) continue;
            EquipRuntimeWeapon(rw.w_actual.id);
            return true;
        }
        return false;
    }

    /// <summary>Equips <paramref name="w_id"/> only when the character owns it (the selector's buttons); false otherwise.</summary>
    public bool EquipOwnedRuntimeWeapon(int w_id)
    {
        if (ownsWeapon?.Invoke(w_id) == false) return false;
        EquipRuntimeWeapon(w_id);
        return curWeapon?.w_actual.id == w_id;
    }

    public void UnEquipWeapon(RuntimeWeapon rw)
    {
        rw.m_instance?.SetActive(false);
        if (anim is not null && anim.isActiveAndEnabled) anim.SetInteger(hashAnim.weaponType, 0);
    }

    private void TakeInHand(RuntimeWeapon rw)
    {
        rw.m_instance?.SetActive(true);
        a_hook?.EquipWeapon(rw);
        SetWeaponType(rw);
        curWeapon = rw;
        PrepareProjectile(rw);
    }

    private void SetWeaponType(RuntimeWeapon rw)
    {
        if (anim is not null && anim.isActiveAndEnabled) anim.SetInteger(hashAnim.weaponType, (int)rw.w_actual.weaponType);
    }

    /// <summary>One shot attempt at real time t (seconds since start-up); true when a shot went off.</summary>
    public bool ShootWeapon(double t)
    {
        var c = curWeapon;
        if (c is null) return false;
        if (c.curAmmo <= 0)
        {
            Reload();
            return false;
        }
        // Strictly more than the fire rate since the last shot.
        if (t - c.lastFired <= c.w_actual.fireRate) return false;
        c.lastFired = t;
        if (!isAI) CombatStats.shotsFired++;
        RaiseShoot(transform, null, false);
        PublishShot(ShotLoudness);
        c.ShootWeapon();
        a_hook?.RecoilAnim();
        if (!c.w_actual.useGren) HandleShootingLogic(c);
        else ThrowProjectile(c);
        return true;
    }

    /// <summary>The rays of one shot, from the aim pivot towards the aim point with the spread of the moment.</summary>
    public void HandleShootingLogic(RuntimeWeapon c)
    {
        var w = c.w_actual;
        var pivot = a_hook?.aimPivot;
        var origin = pivot is not null
            ? pivot.position + pivot.forward * 0.5f
            : transform.position + new Vector3(0f, 1.4f, 0f) + transform.forward * 0.5f;
        for (int i = 0; i < w.bulletAmount; i++)
        {
            var aim = inp.aimPosition;
            if (inp.targetSpread < 0.1f) inp.targetSpread = 1f;
            float distance = Vector3.Distance(aim, origin);
            float s = w.spread * 0.03f * inp.targetSpread;
            var offset = new Vector3(GameRandom.Range(-s, s), GameRandom.Range(-s, s), GameRandom.Range(-s, s));
            float range = w.range > 0f ? w.range : 1f;
            var direction = aim + offset * (distance / range) - origin;
            // Aim point at the muzzle (pressed against a wall): shoot straight ahead.
            if (!(direction.LengthSquared() > 1e-8f)) direction = pivot?.forward ?? transform.forward;
            var hit = Ballistics.RaycastShoot(origin, direction, w.range, out bool struck, ignoreLayers);
            if (!struck) continue;
            if (!isAI && CombatStats.Counts(hit.collider)) CombatStats.hits++;
            HandleDamage(hit, c);
        }
    }

    /// <summary>Fills the magazine; magazines are unlimited, the reserve only counts what was collected.</summary>
    public void Reload()
    {
        var c = curWeapon;
        if (c is null || c.curAmmo >= c.w_actual.magazineAmmo) return;
        c.curAmmo = c.w_actual.magazineAmmo;
        if (anim is not null && anim.isActiveAndEnabled)
            anim.CrossFadeInFixedTime(c.w_actual.weaponType == WeaponType.rocket ? rpgReload : rifleReload, 0.2f);
        if (c.w_actual.audio.reload.clips.Count > 0) c.w_hook?.PlayAudio(c.w_actual.audio.reload, 1f);
        StartInteraction(ReloadTime);
    }
}
