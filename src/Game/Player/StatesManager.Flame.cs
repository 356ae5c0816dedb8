using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    /// <summary>The flame-thrower's shot gate at real time t; true when a shot went off (no ray is cast).</summary>
    public bool ShootFlame(double t)
    {
        var c = curWeapon;
        // The input keeps reading buttons over a paused game; the fire must not.
        if (c is null || states.isDead || PauseService.isPaused) return false;
        if (c.curAmmo <= 0)
        {
            Reload();
            return false;
        }
        if (t - c.lastFired <= c.w_actual.fireRate) return false;
        c.lastFired = t;
        c.curAmmo -= 1;
        if (!isAI) CombatStats.shotsFired++;
        RaiseShoot(transform, null, false);
        PublishShot(FlameLoudness);
        c.PlayAudio();
        Flames(c)?.Fire(t, c.w_actual.fireRate);
        return true;
    }

    /// <summary>The spray of a flame-thrower in hand, made on first use at its muzzle.</summary>
    private FlameDamage? Flames(RuntimeWeapon c)
    {
        var model = c.m_instance;
        if (model is null) return null;
        var f = model.GetComponentInChildren<FlameDamage>(true);
        if (f is not null) return f;
        var nozzle = model.transform.FindDeep("muzzle") ?? model.transform;
        return FlameDamage.AddTo(nozzle, this);
    }

    /// <summary>A thrown or launched weapon taken in hand gets its path preview, tied to the camera's aim.</summary>
    private void PrepareProjectile(RuntimeWeapon rw)
    {
        if (!rw.w_actual.useGren || rw.m_instance is not { } model) return;
        var path = model.GetComponent<BulletPath>() ?? model.AddComponent<BulletPath>(p => p.bullet = BulletObject.For(rw.w_actual.weaponType));
        if (GetComponent<InputHandler>() is { } input)
        {
            if (input.p_references is not null) path.isAiming = input.p_references.isAiming;
            if (input.camHandler is { } cam)
            {
                path.grenadeVerticalAngleInput = cam.grenadeVerticalAngleInput;
                path.grenadeHorizontalAngleInput = cam.grenadeHorizontalAngleInput;
            }
        }
        path.aim ??= model.transform.FindDeep("muzzle") ?? model.transform;
        // No guide while the launcher reloads or the hands are busy: there is nothing to throw yet.
        path.ready ??= () => !states.isInteracting && rw.curAmmo > 0;
    }

    /// <summary>A thrown or launched weapon's shot: the projectile leaves along the previewed path.</summary>
    private void ThrowProjectile(RuntimeWeapon c)
    {
        if (c.m_instance is null) return;
        PrepareProjectile(c);
        c.m_instance.GetComponent<BulletPath>()?.ShootGrenade();
    }
}
