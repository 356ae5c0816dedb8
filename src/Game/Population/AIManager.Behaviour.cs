using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class AIManager
{
    /// <summary>Squared reach of a punch (about 1.61 units).</summary>
    public const float PunchSqr = 2.6f;
    /// <summary>Squared distance within which an officer sees his target (20 units).</summary>
    public const float VisionSqr = 400f;
    /// <summary>A walker picks his next goal this far off, on the pavements.</summary>
    public const float WanderRadius = 60f, WanderSnap = 8f;
    /// <summary>What blocks a step: the world, people, vehicles.</summary>
    public const int BlockLayers = (1 << Layers.World) | (1 << Layers.Characters) | (1 << Layers.Vehicles);
    /// <summary>Squared speed of a car that runs a human over (10 units a second).</summary>
    public const float RunOverSqrSpeed = 100f;

    private static readonly RaycastHit[] rayHits = new RaycastHit[16];

    private void AimPosition()
    {
        var inp = states!.inp;
        if (target is not null)
        {
            inp.aimPosition = target.position + Vector3.UnitY;
            inp.rotateDirection = target.position - transform.position;
        }
        else inp.aimPosition = transform.position + transform.forward * 30f + Vector3.UnitY;
    }

    private void UpdateDirection()
    {
        var inp = states!.inp;
        if (navAgent is { isActiveAndEnabled: true } agent) inp.moveDirection = agent.desiredVelocity;
        else if (target is not null) inp.moveDirection = states.states.isAiming ? Vector3.Zero : dir;
    }

    /// <summary>Walking about: a new goal on the pavements whenever the walk has (nearly) stopped.</summary>
    private void MuckAbout()
    {
        if (navAgent is not { isActiveAndEnabled: true } agent) return;
        if (agent.desiredVelocity.Length() >= 0.3f) return;
        agent.SetDestination(GetRandomTargetPoint());
    }

    /// <summary>A point of the pavements some way off (the point drawn when none is near).</summary>
    public Vector3 GetRandomTargetPoint()
    {
        var c = GameRandom.insideUnitCircle * WanderRadius;
        var at = transform.position + new Vector3(c.X, 0f, c.Y);
        if (NavMesh.active is { } mesh && mesh.SamplePosition(at, out var hit, WanderSnap, 1)) return hit.position;
        return at;
    }

    /// <summary>
    /// Steps round what is just ahead: a wall or someone straight on, ahead-left or ahead-right bends
    /// the way to the free side. Running and walking away, the bends add up while the obstacle stays,
    /// but only so far (about sixty degrees off the way it set out) and they ease off once clear, so
    /// the human rounds the wall instead of turning back.
    /// </summary>
    private void CheckBlock()
    {
        var s = states!;
        var origin = transform.position + 0.5f * Vector3.UnitY;
        var right = transform.right;
        bool ahead = Blocked(origin, transform.forward);
        bool left = Blocked(origin, Vec3.Normalize(transform.TransformDirection(new Vector3(-1f, 0f, 1f))));
        var offset = Vector3.Zero;
        if (ahead)
        {
            offset = -right;
            if (left)
            {
                offset = right;
                if (Blocked(origin, Vec3.Normalize(transform.TransformDirection(new Vector3(1f, 0f, 1f))))) offset = 2f * right;
            }
        }
        else
        {
            bool rightBlocked = Blocked(origin, Vec3.Normalize(transform.TransformDirection(new Vector3(1f, 0f, 1f))));
            if (left) offset += right;
            if (rightBlocked) offset -= right;
        }
        if (aiState is AIStates.run or AIStates.walkAway)
        {
            steer = offset == Vector3.Zero ? steer * SteerEase : Vec3.ClampMagnitude(steer + offset * SteerGain, MaxSteer);
            var way = Flat(fleeBase + steer);
            if (way.LengthSquared() > 1e-6f) s.inp.moveDirection = Vector3.Normalize(way);
            return;
        }
        // Fighting or shooting the way is set afresh each frame: the bend lasts this frame only.
        if (offset != Vector3.Zero) s.inp.moveDirection += offset;
    }

    /// <summary>How much one frame's bend adds, the most the bends may add up to, and how fast they fade once clear.</summary>
    public const float SteerGain = 0.25f, MaxSteer = 1.75f, SteerEase = 0.96f;
    private Vector3 fleeBase, steer;

    private bool Blocked(Vector3 origin, Vector3 direction) => RayNotSelf(origin, direction, 1f, BlockLayers, out _);

    /// <summary>A ray that passes through the caster's own body (it starts inside its capsule).</summary>
    private bool RayNotSelf(Vector3 origin, Vector3 direction, float length, int mask, out RaycastHit nearest)
    {
        nearest = default;
        int n = Physics.RaycastAll(origin, direction, rayHits, length, mask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        bool any = false;
        var own = transform;
        for (int i = 0; i < n; i++)
        {
            var h = rayHits[i];
            rayHits[i] = default;
            if (h.collider is null || h.collider.transform.IsChildOf(own)) continue;
            if (h.distance >= best) continue;
            best = h.distance;
            nearest = h;
            any = true;
        }
        return any;
    }

    /// <summary>Within reach of the target: stands, raises the fists and punches, the first time after a second, then every 2.5 to 3.5.</summary>
    private void AIPunch()
    {
        var s = states!;
        var a = s.anim is { } an && an.isActiveAndEnabled ? an : null;
        if (target is not null && mag < PunchSqr)
        {
            s.states.isAiming = true;
            if (p > rr)
            {
                a?.SetFloat(s.hashAnim.punchRandom, GameRandom.Range(0, 5));
                a?.SetBool(s.hashAnim.punch, true);
                rr = GameRandom.Range(2.5f, 3.5f);
                p = 0f;
            }
            else
            {
                a?.SetBool(s.hashAnim.punch, false);
                p += delta;
            }
            return;
        }
        s.states.isAiming = false;
        a?.SetBool(s.hashAnim.punch, false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!init || dead || states is null || states.states.isDead || states.curState != CharState.normal) return;
        var vehicle = collision.collider.GetComponentInParent<AIVehicle>();
        if (vehicle is null && !collision.collider.CompareTag(Tags.Vehicle)) return;
        if (vehicle is not null && transform.IsChildOf(vehicle.transform)) return;
        var v = collision.rigidbody?.velocity ?? Vector3.Zero;
        if (v.LengthSquared() <= RunOverSqrSpeed) return;
        bool fromGG = vehicle is { vehicleStatus: VehicleStatus.Player };
        if (states.rigid is { } rb) rb.velocity = v * 0.7f + Vector3.UnitY * 2f;
        states.ExplosionHit(200f, fromGG, true, true);
    }
}
