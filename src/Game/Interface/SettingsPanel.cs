/*
 * Builds the in-game settings panel and holds the pieces that the main menu's variant shares with
 * it. Frame makes the box and title, and Controls makes the eight rows and returns them together
 * as Rows. Build then shows the current values, gives the controls to Settings and calls its Init,
 * which has to come after the fields are set. Handlers are attached while the rows are made, so
 * starting values are set with SetValueWithoutNotify to keep them from counting as the player's
 * changes.
 */
using System.Globalization;
using static OutbreakCity.Game.Interface.HudWidgets;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>The settings panel: quality, render distance, traffic and zombie counts, volumes and look sensitivity.</summary>
public static partial class SettingsPanel
{
    /// <summary>
    /// Ends of the volume and sensitivity sliders. Volumes are in decibels: 0 is the full level and
    /// -40 a hundredth of its amplitude.
    /// </summary>
    public const float MinDb = -40f, MaxDb = 0f, MinSens = 0.005f, MaxSens = 0.08f;
    public const int MaxZombies = 40, MaxTraffic = 40;
    public const float MinRender = Settings.MinRender, MaxRender = Settings.MaxRender;

    public static GameObject Build(Settings settings, Transform parent)
    {
        var panel = Frame(parent);
        // Handlers are matched by position, and six of them are Action<float>, so the order must
        // follow the parameters of Controls.
        var c = Controls(panel.transform, settings.GraphLevelBtn, settings.Gearbox, settings.RenderDistance, settings.TrafficVehicle, settings.TrafficPeopleBtn,
            settings.SFXVolume, settings.MusicVolume, settings.TouchSensitivity);
        var (graph, gearbox, render, traffic, zombies, sfx, music, sens) = (c.graph, c.gearbox, c.render, c.traffic, c.zombies, c.sfx, c.music, c.sens);
        graph.SetValueWithoutNotify(QualityLevel.current);
        // Shows the running game's vehicle limit, or 20 when there is no GameManager.
        traffic.SetValueWithoutNotify(GameManager.instance?.maxVehicle ?? 20);

        TextButton(panel.transform, "Cancel", new Vector2(0.5f, 0f), new Vector2(-90f, 18f), new Vector2(160f, 42f), "Cancel", settings.Cancel, new Vector2(0.5f, 0f));
        TextButton(panel.transform, "OK", new Vector2(0.5f, 0f), new Vector2(90f, 18f), new Vector2(160f, 42f), "OK", settings.SaveChange, new Vector2(0.5f, 0f));

        settings.settings = panel.gameObject;
        settings.graph = graph;
        settings.humTraf = zombies;
        settings.rend = render;
        settings.gearbox = gearbox;
        settings.SFX = sfx;
        settings.music = music;
        settings.sens = sens;
        // The stored values, shown now that the controls exist.
        settings.Init();
        // Set after Init, so the stored volumes are what these two sliders show in the end,
        // whatever Init put there.
        sfx.SetValueWithoutNotify(SaveKeys.SFX.Get());
        music.SetValueWithoutNotify(SaveKeys.Music.Get());
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The panel and its title.</summary>
    private static RectTransform Frame(Transform parent)
    {
        var panel = Box("Settings", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 572f), Panel);
        // Lets the panel itself catch the pointer, so clicks between the controls do not fall
        // through to what lies behind.
        panel.GetComponent<Image>()!.raycastTarget = true;
        var title = RectTransform.Create("Title", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(600f, 46f), new Vector2(0.5f, 1f));
        Label(title.transform, "Text", 34, TextAnchor.MiddleCenter, Accent, "Settings");
        return panel;
    }

    /// <summary>
    /// Lets Controls return all the rows by name, so each caller picks the ones its menu needs.
    /// </summary>
    private readonly record struct Rows(Dropdown graph, Dropdown gearbox, Slider render, Slider traffic, Slider zombies, Slider sfx, Slider music, Slider sens);

    /// <summary>The rows of both settings panels, each control handing its value to the given handler.</summary>
    private static Rows Controls(Transform panel, Action<int> graphChanged, Action<int> gearboxChanged, Action<float> render, Action<float> traffic,
        Action<float> zombies, Action<float> sfx, Action<float> music, Action<float> sens)
    {
        // Counts the rows down the panel. C# evaluates arguments from left to right, so the calls
        // inside new Rows take 2 + 1 = 3 up to 7 in the order written; moving one moves its row on
        // screen.
        int row = 0;
        var graph = Choice(panel, "Quality", row++, QualityLevel.Names, graphChanged);
        var gearbox = Choice(panel, "Gearbox", row++, Settings.GearboxNames, gearboxChanged);
        var renderSlider = SliderRow(panel, "Render distance", row++, MinRender, MaxRender, true, render, v => ((int)v).ToString(CultureInfo.InvariantCulture));
        // A starting value only, set quietly because the handler is already attached.
        renderSlider.SetValueWithoutNotify(MaxRender);
        return new Rows(graph, gearbox, renderSlider,
            SliderRow(panel, "Traffic", row++, 0f, MaxTraffic, true, traffic, Whole),
            SliderRow(panel, "Zombies", row++, 0f, MaxZombies, true, zombies, Whole),
            SliderRow(panel, "Effects volume", row++, MinDb, MaxDb, false, sfx, Db),
            SliderRow(panel, "Music volume", row++, MinDb, MaxDb, false, music, Db),
            SliderRow(panel, "Look sensitivity", row++, MinSens, MaxSens, false, sens, v => v.ToString("0.000", CultureInfo.InvariantCulture)));
    }

    /// <summary>A row with a list to choose from.</summary>
    private static Dropdown Choice(Transform panel, string name, int row, IEnumerable<string> options, Action<int> changed)
    {
        var at = Row(panel, name, row);
        at.gameObject.AddComponent<Image>(i => i.color = ButtonColor);
        var caption = Label(at.transform, "Caption", 22, TextAnchor.MiddleLeft, LabelColor);
        // The options are copied into a list of the dropdown's own, so the shared arrays of names
        // are not handed out.
        var d = at.gameObject.AddComponent<Dropdown>(d => { d.options = new List<string>(options); d.captionText = caption; });
        d.onValueChanged += changed;
        return d;
    }

    /// <summary>
    /// The cast drops any fraction (3.9 would read 3), which suits only sliders made with whole
    /// set.
    /// </summary>
    private static string Whole(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Rounds to whole decibels: -12.6 reads "-13 dB".
    /// </summary>
    private static string Db(float v) => v.ToString("0", CultureInfo.InvariantCulture) + " dB";

    /// <summary>The control of one row, right of its name.</summary>
    private static RectTransform Row(Transform panel, string name, int row)
    {
        // Row 0 starts 76 below the top and row 7 at 76 + 364 = 440, ending at 480. The bottom
        // buttons start at 572 - 60 = 512, so a ninth row, from 492 to 532, would run into them
        // unless Frame is made taller.
        float y = -76f - row * 52f;
        var label = RectTransform.Create(name + " Label", panel).Place(new Vector2(0f, 1f), new Vector2(30f, y), new Vector2(230f, 40f), new Vector2(0f, 1f));
        Label(label.transform, "Text", 22, TextAnchor.MiddleLeft, LabelColor, name);
        return RectTransform.Create(name, panel).Place(new Vector2(0f, 1f), new Vector2(270f, y), new Vector2(280f, 40f), new Vector2(0f, 1f));
    }

    private static Slider SliderRow(Transform panel, string name, int row, float min, float max, bool whole, Action<float> changed, Func<float, string> shown)
    {
        var at = Row(panel, name, row);
        var slider = HudWidgets.Slider(at.transform, "Slider", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(280f, 14f), min, max, whole, Accent);
        // Measured from the control's own position, with the same anchor and pivot, so it follows
        // if Row moves. It spans 560 to 660 of the panel's 680.
        var valueRt = RectTransform.Create(name + " Value", panel).Place(new Vector2(0f, 1f), at.anchoredPosition + new Vector2(290f, 0f), new Vector2(100f, 40f), new Vector2(0f, 1f));
        var value = valueRt.gameObject.AddComponent<SliderReadout>(r => { r.slider = slider; r.format = shown; });
        value.text = Label(valueRt.transform, "Text", 20, TextAnchor.MiddleLeft, LabelColor);
        // Attached last, so nothing that happens while the slider is set up reaches the handler.
        slider.onValueChanged += changed;
        return slider;
    }
}
