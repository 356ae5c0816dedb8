/*
 * Plain data that the player's input, character, camera and interface pass between them. Each
 * frame InputHandler turns buttons into ControllerStates flags and copies aiming and crouching
 * into PlayerReferences for the camera. Its physics step writes movement into InputVariables
 * before it ticks the character.
 */
using System.Numerics;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

/// <summary>Input values the character's driver (the player's input, an AI) writes each tick.</summary>
public sealed class InputVariables
{
    public float horizontal, vertical;
    /// <summary>
    /// Sum of both axes' magnitudes capped at 1, so 0.6 and 0.7 give 1, not 1.3.
    /// </summary>
    public float moveAmount;
    public Vector3 moveDirection;
    public Vector3 aimPosition;
    public Vector3 rotateDirection;
    /// <summary>
    /// A hundredth of the crosshair width, set just before a shot: 80 at rest gives 0.8, 180 while
    /// moving gives 1.8.
    /// </summary>
    public float targetSpread;
}

public sealed class ControllerStates
{
    /// <summary>
    /// For the player, isInteracting blocks aiming, sprinting, firing and weapon changes, and
    /// isDead stops the input's ticks.
    /// </summary>
    public bool isAiming, isCrouching, isRunning, isInteracting, isDead;
}

/// <summary>Movement speeds of one kind of character, units per second.</summary>
public sealed class ControllerStats
{
    public float moveSpeed = 4f;
    public float sprintSpeed = 6f;
    public float crounhSpeed = 2f;
    public float aimSpeed = 2f;
    public float rotateSpeed = 8f;
}

/// <summary>Animator parameter ids, computed once from their names.</summary>
public sealed class HashContainer
{
    public readonly int vertical = Animator.StringToHash("vertical");
    public readonly int horizontal = Animator.StringToHash("horizontal");
    public readonly int crouch = Animator.StringToHash("crouch");
    public readonly int aiming = Animator.StringToHash("aiming");
    public readonly int sprint = Animator.StringToHash("sprint");
    public readonly int weaponType = Animator.StringToHash("weaponType");
    public readonly int damageRandom = Animator.StringToHash("damageRandom");
    public readonly int damage = Animator.StringToHash("damage");
    public readonly int deathRandom = Animator.StringToHash("deathRandom");
    public readonly int death = Animator.StringToHash("death");
    public readonly int punch = Animator.StringToHash("punch");
    public readonly int punchRandom = Animator.StringToHash("punchRandom");
    public readonly int flame = Animator.StringToHash("Flame");
    public readonly int falling = Animator.StringToHash("Falling");
}

/// <summary>The player's flags shared by input, camera and interface.</summary>
public sealed class PlayerReferences
{
    public BoolVariable isAiming = new(), isScope = new(), isLeftPivot = new(), isCrouching = new();
    public Vector2Variable targetSpread = new();

    public void Init()
    {
        // Writes into the existing objects instead of replacing them, so a camera sharing them
        // sees the reset.
        isAiming.value = false;
        isLeftPivot.value = false;
        isCrouching.value = false;
        targetSpread.value = new Vector2(80, 80);
    }
}

/// <summary>The stamina meter held by the player manager.</summary>
public sealed class Sprint
{
    public CanvasGroup? canvasSp;
    public Slider? sliderSp;
    /// <summary>
    /// The player sprints only while this is true; with no meter at all, sprinting is allowed.
    /// </summary>
    public bool canSp = true;
}

public delegate void ShootDelegate(Transform target, Transform? point, bool getHit);
public delegate void DeathDelegate(bool fromGG);
public delegate void HitDelegate(int weapID);
