using System.Collections;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class ZombieAI
{
    /// <summary>What the view cone looks for: the player's body and vehicles.</summary>
    public const int SightLayers = (1 << Layers.Player) | (1 << Layers.Vehicles);
    public const float EyeHeight = 1.5f;
    /// <summary>Beyond this (squared: 30 units) a zombie turned by a sound comes running.</summary>
    public const float FarCallSqr = 900f;

    private static readonly Collider[] seenBuffer = new Collider[32];

    /// <summary>
    /// One look round: the player's body, or the vehicle he drives, within the view radius and inside
    /// the cone, with no wall between. Seen, the zombie screams and goes for the player.
    /// </summary>
    public void FindVisibleTargets()
    {
        if (dead || already) return;
        var eye = transform.position + EyeHeight * Vector3.UnitY;
        int n = Physics.OverlapSphere(transform.position, viewRadius, seenBuffer, SightLayers, QueryTriggerInteraction.Ignore);
        bool seen = false;
        for (int i = 0; i < n; i++)
        {
            var c = seenBuffer[i];
            seenBuffer[i] = null!;
            if (seen || c is null || !c) continue;
            // A parked or passing car is no sign of the player; the one he drives is.
            if (c.gameObject.layer == Layers.Vehicles && c.GetComponentInParent<AIVehicle>() is not { vehicleStatus: VehicleStatus.Player }) continue;
            var to = c.transform.position - transform.position;
            float distance = to.Length();
            if (distance < 1e-4f) continue;
            to /= distance;
            if (Vec3.Angle(transform.forward, to) >= viewAngle / 2f) continue;
            if (Physics.Raycast(eye, to, distance, 1 << Layers.World, QueryTriggerInteraction.Ignore)) continue;
            seen = true;
        }
        if (seen) Notice();
    }

    private void Notice()
    {
        var player = GameSession.current.playerTransform;
        if (player is null) return;
        already = true;
        Chase(player);
        states?.PlayAudioShot(states.screamAudio, 1f);
        if (navAgent is { isActiveAndEnabled: true } a) a.SetDestination(player.position);
        ChangeAIState(GameRandom.Range(0, 3) == 0 ? ZombieState.run : ZombieState.walk);
        GameSession.current.facts.Publish(new PlayerNoticed(gameObject, true));
    }

    /// <summary>
    /// A blow or a noise: <paramref name="fighterPos"/> caused it; unless the zombie itself was struck,
    /// it hears only within its reaction radius of the death point (or of the fighter).
    /// </summary>
    public void Reaction(Transform fighterPos, Transform? deathPoint, bool getHit)
    {
        if (fighterPos is null || !fighterPos) return;
        var from = (deathPoint is not null && deathPoint ? deathPoint : fighterPos).position;
        React(fighterPos, from, getHit ? float.PositiveInfinity : reactionDistance);
    }

    /// <summary>A sound at a point heard as far as <paramref name="range"/>: the zombie turns on <paramref name="fighter"/>.</summary>
    public void React(Transform fighter, Vector3 from, float range)
    {
        if (already || dead || !init || !gameObject.activeInHierarchy) return;
        if (Vector3.DistanceSquared(transform.position, from) > range * range) return;
        reactions.RemoveAll(r => r.isDone);
        reactions.Add(StartRoutine(ReactionIE(fighter)));
    }

    private IEnumerator ReactionIE(Transform fighter)
    {
        yield return new WaitForSeconds(ReactionDelay);
        if (dead || states is { states.isDead: true } || aiState is not (ZombieState.stay or ZombieState.walk)) yield break;
        if (already || fighter is null || !fighter) yield break;
        if (GameRandom.Range(0, 4) == 0) states?.PlayAudioShot(states.screamAudio, 1f);
        already = true;
        Chase(fighter);
        if (navAgent is { isActiveAndEnabled: true } a) a.SetDestination(fighter.position);
        // Called from afar it comes running; close by, one in three runs.
        bool far = Vector3.DistanceSquared(transform.position, fighter.position) > FarCallSqr;
        if (far || GameRandom.Range(0, 3) == 0) ChangeAIState(ZombieState.run);
        GameSession.current.facts.Publish(new PlayerNoticed(gameObject, true));
    }
}
