/*
 * Holds the tuning values and running state of the on-foot camera rig. Init ties it to a character
 * and swaps the flag objects for the player's own, so input and camera read the same values. Each
 * physics step then turns look input into yaw, pitch and follow, while each frame handles walls,
 * the target view and water.
 */
using System.Numerics;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

/// <summary>Camera constants of the on-foot rig.</summary>
public sealed class CameraValues
{
    public float turnSmooth = 0.1f;
    public float moveSpeed = 9f;
    public float aimSpeed = 25f;
    public float y_rotate_speed = 8f, x_rotate_speed = 8f;
    /// <summary>
    /// Degrees of pitch, positive looking down; PitchLimit replaces the upper bound with 20 for
    /// weapon ids 17 and 18.
    /// </summary>
    public float minAngle = -35f, maxAngle = 35f;
    public float normalZ = -3f, normalX = 0.5f, normalY = 1.6f;
    // Far enough back that the hero stays on screen beside the crosshair, not a shoulder filling the view.
    public float aimZ = -1.8f, aimX = 0.75f;
    public float crouchY = 1.1f;
    public float scopeZ = 0.4f, scopeX = 0.3f, scopeY = 1.6f, scopeFOV = 18f;
    public float normalFOV = 60f;
    public float adaptSpeed = 9f;
}

/// <summary>The on-foot third-person camera rig: yaw → pivot → camTrans → camObst → camera.</summary>
public sealed partial class CameraHandler : Component
{
    public static CameraHandler? singleton;

    public Transform? camObst, camTrans, pivot;
    public Camera? mainCamera;
    public Transform? target;
    public Transform? mTransform;
    public BoolVariable isLeftPivot = new(), isAiming = new(), isCrouching = new(), isScope = new();
    public int normalMask = ~0, scopeMask = ~(1 << Layers.ScopeParts);
    public GameObject? scopeImage, crouchBut, sprintBut, crosshair;
    public FloatVariable grenadeVerticalAngleInput = new(), grenadeHorizontalAngleInput = new();
    public float rotateSpeed = 0.023f;
    public float offsetSpeed = 2f;
    public bool mouse = true;
    public float delta;
    public float mouseX, mouseY;
    public float smoothX, smoothY, smoothXvelocity, smoothYvelocity;
    public float lookAngle, tiltAngle;
    public bool dead;
    /// <summary>
    /// Real seconds left of the target view; while above zero on a living hero, the physics step
    /// drops look input and leaves the rig alone.
    /// </summary>
    public float t;
    public Transform? anotherTarget;
    /// <summary>
    /// Set while the target view runs, so that its ending is carried out once, on the frame the
    /// time runs out.
    /// </summary>
    public bool re;
    public CameraValues values = new();
    public readonly RaycastHit[] _hits = new RaycastHit[64];
    public float waterLevel = -1f;
    public bool isUnderwater;
    public float timeOffset;
    public InputHandler? input;

    public float LookAngle { get => lookAngle; set => lookAngle = value; }
    public float TiltAngle { get => tiltAngle; set => tiltAngle = value; }
}
