using OutbreakCity.Game.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// A striking limb of the player: a small trigger that is live between a blow's connect and end
/// events and hurts the first character it touches, once per swing.
/// </summary>
public sealed class PunchHit : Component
{
    public const float Radius = 0.12f, Length = 0.3f;

    /// <summary>The limb is live.</summary>
    public bool hit;
    public StatesManager? states;
    public CapsuleCollider? cc;

    /// <summary>A disarmed limb on the bone (nothing without a bone).</summary>
    public static PunchHit? AddTo(Transform? bone, StatesManager owner)
    {
        if (bone is null) return null;
        var go = bone.gameObject;
        var col = go.AddComponent<CapsuleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = Radius;
            c.height = Length;
            c.direction = 1;
            c.center = new Vector3(0f, -0.05f, 0f);
            c.enabled = false;
        });
        return go.AddComponent<PunchHit>(p => { p.states = owner; p.cc = col; });
    }

    protected override void Start()
    {
        states ??= GetComponentInParent<StatesManager>();
        cc ??= GetComponent<CapsuleCollider>();
    }

    public void HitTrue()
    {
        hit = true;
        if (cc is not null) cc.enabled = true;
    }

    public void HitFalse()
    {
        hit = false;
        if (cc is not null) cc.enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!hit || states is null || states.states.isDead) return;
        var victim = other.GetComponentInParent<StatesManager>();
        if (victim is null || victim == states || victim.curState == CharState.car) return;
        MeleeFight.SpawnBlood(victim.transform);
        if (states.curWeapon is { } w) victim.GetHit(w, !states.isAI, transform.position);
        // A zombie turns on whoever struck it; a human flees, fights back or shoots.
        victim.GetComponent<IZombieController>()?.Reaction(states.transform, null, true);
        victim.GetComponent<IHumanController>()?.Reaction(states.transform, null, false, true);
        // One victim per swing.
        hit = false;
    }
}
