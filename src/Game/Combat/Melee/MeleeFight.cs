using OutbreakCity.Game.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// Hears the punch clips' events on a character's model: the player's blows arm a limb that hurts
/// what it touches, an AI's blow is a short ray straight ahead.
/// </summary>
public sealed class MeleeFight : Component, IAnimationEventReceiver
{
    /// <summary>The limbs that land blows, by the number an attack clip names.</summary>
    public const int RightHandLimb = 0, LeftHandLimb = 1, RightFootLimb = 2;
    /// <summary>What an AI blow costs a vehicle.</summary>
    public const float VehicleBlowDamage = 10f;
    /// <summary>The player's body and vehicles: what an AI blow can reach.</summary>
    public const int BlowLayers = (1 << Layers.Player) | (1 << Layers.Vehicles);

    public StatesManager? states;
    /// <summary>Reach of an AI blow.</summary>
    public float zomDistance = 2f;
    /// <summary>The player's striking limbs, by the events' limb number.</summary>
    public PunchHit?[] limbs = [];

    /// <summary>The fight on a character's model; the player gets trigger limbs on both hands and the right foot.</summary>
    public static MeleeFight AddTo(StatesManager owner, GameObject model)
    {
        var fight = model.GetComponent<MeleeFight>() ?? model.AddComponent<MeleeFight>();
        fight.states = owner;
        if (owner.isAI || fight.limbs.Length > 0) return fight;
        var avatar = model.GetComponent<Animator>()?.avatar;
        if (avatar is null) return fight;
        var limbs = new PunchHit?[3];
        limbs[RightHandLimb] = PunchHit.AddTo(avatar[HumanBone.RightHand], owner);
        limbs[LeftHandLimb] = PunchHit.AddTo(avatar[HumanBone.LeftHand], owner);
        limbs[RightFootLimb] = PunchHit.AddTo(avatar[HumanBone.RightFoot], owner);
        fight.limbs = limbs;
        return fight;
    }

    protected override void Start() => states ??= GetComponentInParent<StatesManager>();

    public void OnAnimationEvent(string functionName, int intParameter)
    {
        switch (functionName)
        {
            case "CheckForHit": CheckForHit(intParameter); break;
            case "HitDis": HitDis(intParameter); break;
            case "PlaySFX": PlaySFX(); break;
        }
    }

    /// <summary>The blow connects now.</summary>
    public void CheckForHit(int num)
    {
        if (states is null) return;
        if (!states.isAI)
        {
            Limb(num)?.HitTrue();
            return;
        }
        var t = transform;
        if (!Physics.Raycast(t.position + Vector3.UnitY, t.forward, out var h, zomDistance, BlowLayers, QueryTriggerInteraction.Ignore)) return;
        var hitT = h.collider.transform;
        var victim = hitT.GetComponentInParent<StatesManager>();
        if (victim is not null && victim != states)
        {
            SpawnBlood(hitT);
            if (states.curWeapon is { } w) victim.GetHit(w, false, t.position);
            return;
        }
        hitT.root.GetComponent<IVehicleHit>()?.HitVehicle(VehicleBlowDamage, t, false, true);
    }

    /// <summary>The blow is over.</summary>
    public void HitDis(int num)
    {
        if (states is not null && !states.isAI) Limb(num)?.HitFalse();
    }

    /// <summary>Every limb back to rest (a death cuts a swing short before its end event).</summary>
    public void DisarmAll()
    {
        foreach (var limb in limbs) limb?.HitFalse();
    }

    public void PlaySFX() => states?.PunchSound();

    private PunchHit? Limb(int num) => num >= 0 && num < limbs.Length ? limbs[num] : null;

    /// <summary>Blood above the victim's feet, looking along its local position.</summary>
    internal static void SpawnBlood(Transform victim)
    {
        var look = victim.localPosition;
        var rot = look.LengthSquared() < 1e-8f || MathF.Abs(Vector3.Dot(Vector3.Normalize(look), Vector3.UnitY)) > 0.99f
            ? Quaternion.Identity
            : Quat.LookRotation(look, Vector3.UnitY);
        ObjectPooler.Spawn(EffectPrefabs.Blood, victim.position + new Vector3(0f, 1.5f, 0f), rot);
    }
}
