using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class AIManager
{
    /// <summary>How far the line of fire is checked.</summary>
    public const float LineOfFire = 50f;
    /// <summary>A human fires at a third of the weapon's rate.</summary>
    public const float FireRateFactor = 3f;
    /// <summary>Everything but ragdolls and the layers no shot sees.</summary>
    public static readonly int FireLayers = LayerMask.AllExcept(Layers.Ragdoll, 15, 17);

    /// <summary>
    /// Shooting at the target: with a clear line of fire and the target within the shooting distance
    /// it aims and fires at a third of its weapon's rate; out of range the distance eases back. Having
    /// started, it keeps shooting a few units further (never less than the base distance, never more
    /// than one step above it).
    /// </summary>
    private void AIShoot()
    {
        var s = states!;
        if (!waitSit && target is not null && LineBlocked())
        {
            s.states.isAiming = s.states.isCrouching = false;
            obst = true;
            return;
        }
        obst = false;
        float baseDis = BaseShootDistance, step = ShootStep;
        if (target is not null && mag < shootDis * shootDis)
        {
            if (shootDis <= baseDis) shootDis = baseDis + step;
            s.states.isAiming = true;
            var w = s.curWeapon;
            if (w is null) return;
            if (w.curAmmo <= 0)
            {
                s.Reload();
                return;
            }
            double now = GameTime.realtimeSinceStartup;
            if (now - w.lastFired > FireRateFactor * w.w_actual.fireRate && !s.states.isInteracting)
            {
                w.lastFired = now;
                w.ShootWeapon();
                s.a_hook?.RecoilAnim();
                AIHandleShootingLogic(w);
                GameSession.current.facts.Publish(new ShotFired(transform.position, StatesManager.ShotLoudness, false, gameObject));
                if (GameRandom.Range(0, 10) == 9) s.states.isCrouching = !s.states.isCrouching;
            }
            return;
        }
        s.states.isAiming = s.states.isCrouching = false;
        if (shootDis > baseDis) shootDis = MathF.Max(baseDis, shootDis - step);
        else shootDis = baseDis;
    }

    /// <summary>Something other than the player (or the vehicle he drives) stands between the eyes and the target.</summary>
    private bool LineBlocked()
    {
        if (!RayNotSelf(transform.position + heightHead, dir, LineOfFire, FireLayers, out var hit)) return false;
        var root = hit.collider.transform.root;
        if (root.CompareTag(Tags.Player)) return false;
        if (root.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.Player }) return false;
        return true;
    }

    /// <summary>The rays of one shot from just before the eyes towards the target, missing more the further it is.</summary>
    public void AIHandleShootingLogic(RuntimeWeapon c)
    {
        var s = states!;
        var w = c.w_actual;
        var origin = transform.position + heightHead + dir;
        float range = w.range > 0f ? w.range : 1f;
        for (int i = 0; i < w.bulletAmount && target is not null; i++)
        {
            var aim = target.position + heightHead;
            float spread = w.spread * (policeAI ? 0.1f : 0.2f);
            var miss = new Vector3(GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread));
            aim += miss * (Vector3.Distance(origin, aim) / range);
            var hit = Ballistics.RaycastShoot(origin, aim - origin, range, out bool struck, s.ignoreEnemiesLayers);
            if (!struck || hit.collider is null) continue;
            if (hit.collider.GetComponentInParent<StatesManager>() is { } victim)
            {
                ObjectPooler.Spawn(EffectPrefabs.Blood, hit.point, Quaternion.Identity);
                victim.GetHit(c, false, hit.point);
                continue;
            }
            if (hit.collider.transform.root.GetComponent<IVehicleHit>() is { } vehicle)
            {
                vehicle.HitVehicle(w.damage, null, false, false);
                var normal = hit.normal.LengthSquared() > 1e-8f ? hit.normal : Vector3.UnitY;
                var up = MathF.Abs(Vector3.Dot(Vec3.Normalize(normal), Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
                ObjectPooler.Spawn(EffectPrefabs.Hit, hit.point, Quat.LookRotation(normal, up));
            }
        }
    }
}
