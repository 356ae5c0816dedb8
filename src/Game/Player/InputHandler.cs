
namespace OutbreakCity.Game.Player;

/// <summary>Turns the player's controls into the character's input and drives its two ticks.</summary>
public sealed partial class InputHandler : Component
{
    public float horizontal, vertical;
    public bool aimInput, sprintInput, shootInput, reloadInput, crouchInput, switchInput;
    public bool isInit;
    public float delta;
    public bool idle;
    public float t;
    public float r;
    public bool alwaysAiming;
    /// <summary>Desktop mode: mouse and keyboard. The desktop build plays this way.</summary>
    public bool mouse = true;
    public StatesManager? states;
    public CameraHandler? camHandler;
    public PlayerReferences? p_references;
    public IPlayerProgress? p_manager;
    public bool shootActual;
    public bool oneShot;
    public bool canInput = true;

    public float Horizontal => horizontal;
    public float Vertical => vertical;
}
