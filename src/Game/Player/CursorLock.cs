namespace OutbreakCity.Game.Player;

/// <summary>
/// On foot the mouse looks around: the cursor is captured when play starts and on a click into
/// the world, and Escape lets it go (to click the interface or leave the window).
/// </summary>
public sealed class CursorLock : Component
{
    protected override void Start() => Input.cursorLocked = true;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) { Input.cursorLocked = false; return; }
        if (!Input.cursorLocked && (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) && !UISystem.IsPointerOverInterface())
            Input.cursorLocked = true;
    }

    protected override void OnDisable() => Input.cursorLocked = false;
}
