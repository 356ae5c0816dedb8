using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Progress;

public sealed partial class Settings
{
    /// <summary>Keys that open and close the panel on the desktop.</summary>
    public static readonly Key[] PanelKeys = [Key.F10, Key.O];

    private bool cursorWasLocked;

    protected override void Update()
    {
        foreach (var k in PanelKeys)
            if (Input.GetKeyDown(k))
            {
                if (isOpen) SaveChange();
                else OpenSettings();
                return;
            }
        // Escape belongs to the screen's back stack, which cancels the panel when it is on top.
    }

    /// <summary>Opens the panel: the game stops and the cursor is free to use it.</summary>
    public void OpenSettings()
    {
        if (isOpen) return;
        mHumTraf = humTraf?.value ?? SaveKeys.TrP.Get();
        mGraph = graph?.value ?? QualityLevel.current;
        settings?.SetActive(true);
        cursorWasLocked = Input.cursorLocked;
        Input.cursorLocked = false;
        PauseService.Pause(PauseReason.Settings);
        GameSession.current.sounds?.Click();
    }

    /// <summary>Confirms: the quality and the zombie count shown take effect.</summary>
    public void SaveChange()
    {
        if (graph is not null) GraphLevel(graph.value);
        if (humTraf is not null) TrafficPeople(humTraf.value);
        Close();
    }

    /// <summary>Closes without taking the quality or zombie count shown.</summary>
    public void Cancel()
    {
        graph?.SetValueWithoutNotify(mGraph);
        humTraf?.SetValueWithoutNotify(mHumTraf);
        Close();
    }

    private void Close()
    {
        if (graph is { expanded: true }) graph.Hide();
        bool wasOpen = isOpen;
        settings?.SetActive(false);
        if (wasOpen)
        {
            PauseService.Resume(PauseReason.Settings);
            Input.cursorLocked = cursorWasLocked;
        }
        GameSession.current.sounds?.Click();
    }

    protected override void OnDisable()
    {
        // A scene change with the panel open must not leave the game stopped.
        if (isOpen) PauseService.Resume(PauseReason.Settings);
    }
}
