using System.Collections;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

public sealed partial class AIManager
{
    public const float ReactionDelay = 0.3f;

    /// <summary>
    /// Something to react to (a shot at or near it, a blow, its vehicle shot at): after 0.3 seconds the
    /// human flees, fights or shoots as its temperament says. Ignored while it is already reacting.
    /// </summary>
    public void Reaction(Transform fighterPos, Transform? deathPoint, bool shoot, bool getHit)
    {
        if (fear || fighterPos is null || !fighterPos || !gameObject.activeInHierarchy) return;
        var from = (deathPoint is not null && deathPoint ? deathPoint : fighterPos).position;
        if (!getHit && !policeAI && Vector3.DistanceSquared(transform.position, from) > sqrReactDis) return;
        StartRoutine(ReactionIE(fighterPos, from, shoot));
    }

    /// <summary>How far from a killing an officer comes for the killer.</summary>
    public const float PoliceHearing = 60f;

    /// <summary>
    /// Gunfire or a blast at a point, heard within the reaction distance: the human flees, or (a
    /// shooter, and only from the player) shoots back. Officers do not answer shots: in this city
    /// they go for whoever hurts people.
    /// </summary>
    public void Heard(Transform fighter, Vector3 from, bool byPlayer)
    {
        if (fear || dead || !init || policeAI || !gameObject.activeInHierarchy) return;
        if (!byPlayer && aiAgressive == AIAgressive.shooter) return;
        if (Vector3.DistanceSquared(transform.position, from) > sqrReactDis) return;
        StartRoutine(ReactionIE(fighter, from, true));
    }

    /// <summary>Someone was killed at a point by <paramref name="killer"/>: officers in earshot come for him, the others flee.</summary>
    public void SawKilling(Transform killer, Vector3 at)
    {
        if (!policeAI)
        {
            Heard(killer, at, true);
            return;
        }
        if (fear || dead || !init || !gameObject.activeInHierarchy) return;
        if (Vector3.DistanceSquared(transform.position, at) > PoliceHearing * PoliceHearing) return;
        StartRoutine(ReactionIE(killer, at, true));
    }

    private IEnumerator ReactionIE(Transform fighter, Vector3 from, bool shoot)
    {
        yield return new WaitForSeconds(ReactionDelay);
        if (dead || fear || states is null || states.states.isDead || fighter is null || !fighter) yield break;
        var s = states;
        bool onFoot = aiState is not (AIStates.inCar or AIStates.onFire);
        if (shoot)
        {
            if (onFoot)
            {
                if (aiAgressive == AIAgressive.shooter || policeAI)
                {
                    Attack(fighter, AIStates.shoot);
                    fear = true;
                }
                else Flee(from);
            }
            else if (aiState == AIStates.inCar)
            {
                if (aiAgressive == AIAgressive.shooter || policeAI)
                {
                    target = fighter;
                    outShooting = true;
                }
                else if (m_AIVehicle is { } v)
                {
                    // The driver speeds off; whoever sits with him waits it out.
                    v.react = true;
                    v.forwardSpeed = 8f;
                    fear = true;
                }
            }
            yield break;
        }
        if (!onFoot) yield break;
        switch (aiAgressive)
        {
            case AIAgressive.shooter:
                Attack(fighter, AIStates.shoot);
                fear = true;
                break;
            case AIAgressive.puncher:
                Attack(fighter, AIStates.fight);
                break;
            default:
                s.inp.moveDirection = Flat(transform.position - fighter.position);
                fear = true;
                ChangeAIState(AIStates.run);
                break;
        }
    }

    private void Attack(Transform fighter, AIStates state)
    {
        target = fighter;
        ChangeAIState(state);
        if (fighter == GameSession.current.playerTransform) GameSession.current.facts.Publish(new PlayerNoticed(gameObject, false));
    }

    /// <summary>Screams and runs from a point.</summary>
    private void Flee(Vector3 from)
    {
        var s = states!;
        s.PlayAudioShot(s.screamAudio, 1f);
        s.states.isAiming = false;
        s.inp.moveDirection = Vec3.Normalize(Flat(transform.position - from));
        if (s.inp.moveDirection == Vector3.Zero) s.inp.moveDirection = -transform.forward;
        fear = true;
        ChangeAIState(AIStates.run);
    }

    /// <summary>Runs from the player (an officer turns on him instead).</summary>
    public void Run()
    {
        AgentOff();
        if (pl is not null && states is not null) states.inp.moveDirection = Vec3.Normalize(Flat(transform.position - pl.transform.position));
        if (states is not null) states.states.isAiming = false;
        if (policeAI)
        {
            target = pl?.transform;
            fear = true;
            ChangeAIState(AIStates.shoot);
            return;
        }
        target = null;
        fear = true;
        ChangeAIState(AIStates.run);
    }

    /// <summary>The player died: the human stands where it is (one seated stays seated).</summary>
    public void TargetDeath()
    {
        target = null;
        if (aiState is AIStates.inCar or AIStates.taxi) return;
        if (navAgent is { isActiveAndEnabled: true } a) a.ResetPath();
        if (states is not null)
        {
            states.inp.moveDirection = Vector3.Zero;
            states.states.isAiming = states.states.isCrouching = false;
        }
        ChangeAIState(AIStates.stay);
    }

    /// <summary>The player stands again: whoever stood still or was after him walks about again.</summary>
    public void PlayerBack()
    {
        if (!init || dead || !gameObject.activeInHierarchy) return;
        if (aiState is AIStates.inCar or AIStates.taxi or AIStates.mission) return;
        fear = outShooting = false;
        target = null;
        shootDis = BaseShootDistance;
        if (navAgent is not null)
        {
            navAgent.enabled = true;
            navAgent.Warp(transform.position);
        }
        ChangeAIState(AIStates.walk);
    }

    /// <summary>A shooter waits while the player sits in a vehicle (no line of fire is checked then).</summary>
    public void TargetInOutCar(bool inCar)
    {
        if (aiAgressive == AIAgressive.shooter) waitSit = inCar;
    }

    /// <summary>An officer's sighting for a police coordinator: with a list, adds whether he sees; without, he gives up.</summary>
    public void InSight(List<bool>? vis)
    {
        if (vis is not null)
        {
            vis.Add(vision);
            polFlash = true;
            return;
        }
        polFlash = false;
        ChangeAIState(AIStates.walkAway);
    }

    public void Vision() => vision = mag < VisionSqr && !obst;
}
