using System.Numerics;

namespace OutbreakCity.Game.Player;

/// <summary>Right-hand hold offset of one weapon on the aim pivot.</summary>
public sealed class IKPositions
{
    public Vector3 pos;
    public Vector3 rot;
    public IKPositions() { }
    public IKPositions(Vector3 pos, Vector3 rot) { this.pos = pos; this.rot = rot; }
}

/// <summary>Bends the animated body towards the aim: look-at, hands on the weapon, recoil.</summary>
public sealed partial class AnimatorHook : Component
{
    public Animator? anim;
    public StatesManager? states;
    public float m_h_weight, o_h_weight, l_weight, b_weight;
    public Transform? rh_target, lh_target, shoulder, aimPivot;
    public Vector3 lookDir;
    public bool OnIdleDisableOh;
    public bool disable_o_h, disable_m_h;
    public bool meleeWeapon;
    public bool init;
    public float recoilT;
    public Vector3 offsetPosition, offsetRotation;
    public Vector3 basePosition, baseRotation;
    public bool recoilIsInit;
}
