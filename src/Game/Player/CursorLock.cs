namespace OutbreakCity.Game.Player;

/// <summary>
/// On foot the mouse looks around: the cursor is captured when play starts and on a click into
/// the world. Escape pauses the game, and the pause menu lets the cursor go; while the game is
/// stopped a click never captures it.
/// </summary>
public sealed class CursorLock : Component
{
    protected override void Start() => Input.cursorLocked = true;

    protected override void Update()
    {
        if (GameTime.timeScale <= 0f) return;
        if (!Input.cursorLocked && (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) && !UISystem.IsPointerOverInterface())
            Input.cursorLocked = true;
    }

    protected override void OnDisable() => Input.cursorLocked = false;
}
