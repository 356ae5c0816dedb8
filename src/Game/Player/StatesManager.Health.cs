using System.Collections;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    public const int KillScore = 15, HeadshotScore = 25;
    /// <summary>Health one touch of fire costs (armour does not help).</summary>
    public const int BurnDamage = 8;
    public const float BurnTick = 0.2f;

    /// <summary>Armour absorbs first; health may go below zero. Negative damage does nothing.</summary>
    public void ApplyDamage(int n)
    {
        if (n <= 0) return;
        if (curArmor > 0)
        {
            if (n <= curArmor)
            {
                curArmor -= n;
                return;
            }
            n -= curArmor;
            curArmor = 0;
        }
        curHealth -= n;
    }

    /// <summary>What one shot ray of this character does to what it hit.</summary>
    public void HandleDamage(RaycastHit h, RuntimeWeapon c)
    {
        if (h.collider is null) return;
        var target = h.collider.GetComponentInParent<StatesManager>();
        var facing = ImpactRotation(h.normal);
        if (target is null)
        {
            var vehicle = h.collider.transform.root.GetComponent<IVehicleHit>();
            if (vehicle is not null) vehicle.HitVehicle(c.w_actual.damage, transform, !isAI, false);
            else h.collider.GetComponentInParent<IKnockable>()?.Hit();
            ObjectPooler.Spawn(EffectPrefabs.Hit, h.point, facing);
            return;
        }
        ObjectPooler.Spawn(EffectPrefabs.Blood, h.point, facing);
        target.GetHit(c, !isAI, h.point);
        // A human struck by a shot answers the shooter: flees, fights or shoots back.
        target.GetComponent<IHumanController>()?.Reaction(transform, null, true, true);
    }

    /// <summary>Looking out of the surface; a normal straight up or down keeps a usable up axis.</summary>
    private static Quaternion ImpactRotation(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var up = MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Quat.LookRotation(normal, up);
    }

    /// <summary>A weapon hit at a world point.</summary>
    public void GetHit(RuntimeWeapon c, bool fromGG, Vector3 hit)
    {
        if (godMod || states.isDead) return;
        var w = c.w_actual;
        // Banker's rounding: an exact half goes to the even neighbour.
        int n = Mathf.RoundToInt(w.damage + GameRandom.Range(-w.randomDamage, w.randomDamage));
        ApplyDamage(n);
        RaiseHit(w.id);
        if (CheckDeath(fromGG, true, hit, w.id))
        {
            if (isAI) ListScore(diedByHeadshot ? HeadshotScore : KillScore);
            return;
        }
        Hurt();
        if (GameRandom.Range(0, 8) > 2) PlayAudioShot(hitAudio, 1f);
        HurtAnimation();
    }

    private bool IsHeadshot(Vector3 hit)
    {
        if (aiManager is null || cc is null) return false;
        if (hit.Y < transform.position.Y + cc.height + aiManager.headHeight) return false;
        aiManager.head?.SetActive(false);
        ObjectPooler.Spawn(EffectPrefabs.HeadShot, hit, transform.rotation);
        return true;
    }

    /// <summary>Damage not tied to a weapon: explosions, impacts, falls, water.</summary>
    public void ExplosionHit(float damage, bool fromGG, bool realExpl, bool rig)
    {
        if (godMod && realExpl) return;
        if (!float.IsFinite(damage)) return;
        ApplyDamage(Mathf.RoundToInt(damage));
        RaiseHit(PlayerWeaponId());
        if (CheckDeath(fromGG, rig))
        {
            if (isAI && realExpl) ListScore(KillScore);
            return;
        }
        // A body already dead feels nothing: no flash, no cry, no flinch.
        if (states.isDead) return;
        Hurt();
        if (GameRandom.Range(0, 5) > 2) PlayAudioShot(hitAudio, 1f);
        HurtAnimation();
    }

    private void HurtAnimation()
    {
        if (anim is null || !anim.isActiveAndEnabled) return;
        anim.SetFloat(hashAnim.damageRandom, GameRandom.Range(0, 3));
        anim.SetTrigger(hashAnim.damage);
    }

    private static void ListScore(int score) => GameSession.current.facts.Publish(new ScoreEarned(score));

    // The weapon the player holds: a blast or a fall counts as his.
    private static int PlayerWeaponId() =>
        GameSession.current.player?.GetComponent<StatesManager>()?.curWeapon?.w_actual.id ?? 0;

    // The player lives and is hurt: the screen flashes red.
    private void Hurt()
    {
        if (!isAI) GameSession.current.facts.Publish(new PlayerHurt(curHealth, curArmor));
    }

    /// <summary>One touch of fire: queues a burn tick, starting the burning when none runs.</summary>
    public void FlameHit()
    {
        if (godMod) return;
        fl++;
        if (flame || !gameObject.activeInHierarchy) return;
        flame = true;
        PlayAudioShot(flameAudio, 1f);
        StartRoutine(Burning());
    }

    private IEnumerator Burning()
    {
        flame = true;
        flameParticle?.Play();
        while (fl > 0)
        {
            if (!states.isDead)
            {
                curHealth -= BurnDamage;
                if (CheckDeath(true, true) && isAI) ListScore(KillScore);
            }
            aiManager?.ChangeAIState(ZombieState.onFire);
            StartInteraction(BurnTick);
            if (anim is not null && anim.isActiveAndEnabled) anim.SetBool(hashAnim.flame, true);
            fl--;
            yield return new WaitForSeconds(BurnTick);
        }
        flameParticle?.Stop();
        aiManager?.ChangeAIState(GameRandom.Range(0, 2) == 0 ? ZombieState.run : ZombieState.walk);
        if (anim is not null && anim.isActiveAndEnabled) anim.SetBool(hashAnim.flame, false);
        flame = false;
    }

    /// <summary>The last death of this character was a headshot.</summary>
    public bool diedByHeadshot { get; private set; }

    /// <summary>
    /// Performs the death when health is gone; true when the character died now. The killing hit's
    /// point, when there is one, decides a headshot; its weapon goes into the kill's fact.
    /// </summary>
    public bool CheckDeath(bool fromGG, bool rig, Vector3? hit = null, int weaponId = 0)
    {
        if (curHealth > 0 || states.isDead) return false;
        PlayAudioShot(deathAudio, 1f);
        states.isDead = true;
        if (a_hook is not null) a_hook.enabled = false;
        if (anim is not null) anim.enabled = false;
        shadow?.SetActive(false);
        if (flameParticle is not null && pelColPos is not null) flameParticle.transform.SetParent(pelColPos, true);
        if (rig)
        {
            var at = transform.position;
            EnableRagdoolActual();
            transform.position = at;
        }
        if (isAI)
        {
            if (fromGG) CombatStats.kills++;
            diedByHeadshot = hit is { } at && IsHeadshot(at);
            PublishKill(fromGG, diedByHeadshot, weaponId, inVehicle: false);
            aiManager?.AIDeath();
            RaiseDeath(fromGG);
        }
        else
        {
            // Never credited to the player: the player's own death is not "from GG".
            RaiseDeath(false);
            GetComponent<InputHandler>()?.camHandler?.DeathCamera(DeathViewDistance);
            GameSession.current.facts.Publish(new PlayerDied(inVehicle: false));
        }
        return true;
    }

    internal void PublishKill(bool fromGG, bool headshot, int weaponId, bool inVehicle)
    {
        var session = GameSession.current;
        session.facts.Publish(new CharacterKilled(gameObject, aiManager is not null, headshot, weaponId, fromGG,
            fromGG ? session.player : null, inVehicle));
    }

    /// <summary>Puts the character at a pose at once, at rest, its fall forgotten.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (rigid is not null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.position = position;
            rigid.rotation = rotation;
        }
        else transform.SetPositionAndRotation(position, rotation);
        isFalling = false;
    }

    public void TakeArmor(int value) => curArmor = Math.Min(curArmor + value, maxArmor);
    public void TakeHeal(int value) => curHealth = Math.Min(curHealth + value, maxHealth);
}
