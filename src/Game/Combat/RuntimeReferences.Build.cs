using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

public sealed partial class RuntimeReferences
{
    /// <summary>
    /// One carried weapon from a catalogue entry and its model instance, put away in the right hand
    /// (on <paramref name="fallbackParent"/> when the rig has no right hand).
    /// </summary>
    public RuntimeWeapon WeaponToRuntimeWeapon(Weapon w, GameObject go, Animator? anim, Transform? fallbackParent = null)
    {
        var rw = new RuntimeWeapon
        {
            w_actual = w,
            curAmmo = w.magazineAmmo,
            curCarrying = w.maxAmmo,
            m_instance = go,
            w_hook = go.GetComponent<WeaponHook>() ?? go.AddComponent<WeaponHook>(),
        };
        go.SetActive(false);
        var hand = anim?.GetBoneTransform(HumanBone.RightHand) ?? fallbackParent;
        if (hand is not null) go.transform.SetParent(hand, false);
        go.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        go.transform.localScale = Vector3.One;
        // The scope view hides the model's parts through their layer.
        if (w.scope && go.transform.childCount > 0)
            foreach (var part in go.transform.GetChild(0).Children) part.gameObject.layer = Layers.ScopeParts;
        rw.w_hook.Init();
        runtime_weapons.Add(rw);
        return rw;
    }
}
