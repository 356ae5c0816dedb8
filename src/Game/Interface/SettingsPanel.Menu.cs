/*
 * Builds the main menu's variant of the settings panel from the frame and rows shared with the
 * other half of the class, and leaves it hidden.
 */
using OutbreakCity.Game.Progress;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

public static partial class SettingsPanel
{
    /// <summary>The main menu's settings: the same rows, each stored at once; a button to the controls, one back.</summary>
    public static GameObject BuildMenu(SettingsMenu menu, Transform parent, Action openControls)
    {
        var panel = Frame(parent);
        // The handlers go by position and several share a type, so a swapped pair would still
        // compile.
        var c = Controls(panel.transform, menu.GraphLevel, menu.Gearbox, menu.RenderDistance, menu.TrafficVehicle, menu.TrafficPeople,
            menu.SFXVolume, menu.MusicVolume, menu.TouchSensitivity);
        // Sets only what the slider shows; TrafficVehicle is not called.
        c.traffic.SetValueWithoutNotify(4f);
        TextButton(panel.transform, "Controls", new Vector2(0.5f, 0f), new Vector2(-90f, 18f), new Vector2(160f, 42f), "Controls", openControls, new Vector2(0.5f, 0f));
        // Only hides the panel: nothing is saved or undone here.
        TextButton(panel.transform, "Back", new Vector2(0.5f, 0f), new Vector2(90f, 18f), new Vector2(160f, 42f), "Back", () => panel.gameObject.SetActive(false), new Vector2(0.5f, 0f));

        menu.graph = c.graph;
        menu.gearbox = c.gearbox;
        menu.rend = c.render;
        menu.humTraf = c.zombies;
        menu.SFX = c.sfx;
        menu.music = c.music;
        menu.sens = c.sens;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
