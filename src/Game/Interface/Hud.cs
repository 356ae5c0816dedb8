using OutbreakCity.Game.Content.Ui;
using static OutbreakCity.Game.Interface.HudWidgets;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The in-game HUD at the 1280×720 reference: health and armour (top left) with the stamina meter,
/// cash and kills (top right), rounds above the weapon button, the score popups that fly to the cash,
/// the settings and help buttons. Every readout sits on a dark backing or has a shadow, so it reads by day and by night.
/// </summary>
public static class Hud
{
    /// <summary>Visible width of the bars; the pictures are wider so the fills of a full bar (¼ and ⅛) fill the frame.</summary>
    public const float BarWidth = 264f;

    // Only keys that do something: a key joins this list with the feature that reads it.
    public static readonly string[] Controls =
    [
        "W A S D  -  move     Mouse  -  look",
        "Left button  -  shoot     Right button  -  aim",
        "Shift  -  sprint     C / Ctrl  -  crouch     R  -  reload",
        "Q  -  weapons     Tab / wheel  -  next     1-9, 0  -  pick one",
        "E / F  -  get in and out",
        "Driving: W / S  -  throttle, brake     A / D  -  steer",
        "Space  -  hand brake     Shift  -  boost     H  -  horn     V  -  view     L  -  police lights",
        "Helicopter: Space / Ctrl  -  up, down     W A S D, Z / X  -  fly",
        "Tank: W A S D  -  drive     mouse  -  aim     click  -  fire     Tab  -  launcher",
        "M  -  map     Esc  -  pause (and free the cursor)     F11  -  full screen     F12  -  screenshot",
        "F10 / O  -  settings     F1  -  this help",
    ];

    private static readonly Color HealthColor = new(0.86f, 0.16f, 0.14f), ArmorColor = new(0.3f, 0.6f, 1f),
        StaminaColor = new(0.98f, 0.82f, 0.25f), CashColor = new(0.45f, 0.95f, 0.45f), Track = new(0.02f, 0.02f, 0.03f, 0.85f);

    private static readonly Lazy<AudioClip> moneyClip = new(UiSounds.Money), winClip = new(UiSounds.MissionWon);

    /// <summary>The HUD; with the player given, his red flash when hurt is on him and draws under the rest.</summary>
    public static GameObject Build(GameManager gm, PlayerManager pm, Settings? settings, GameObject? player = null)
    {
        var root = new GameObject("HUD");
        root.AddComponent<Canvas>(c => { c.sortOrder = 10; c.matchWidthOrHeight = 1f; });
        if (player is not null)
        {
            var blood = BloodScreen.BuildPicture(root.transform);
            player.AddComponent<BloodScreen>(b => b.gridBlood = blood);
        }

        var tps = RectTransform.Create("TPS_UI", root.transform).Stretch().gameObject;
        var health = RectTransform.Create("HealthBar", root.transform).Stretch().gameObject;
        var status = RectTransform.Create("Status", root.transform).Stretch().gameObject;

        // Health and armour.
        var back = Box("Bars", health.transform, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(BarWidth + 16f, 50f), Backing, new Vector2(0f, 1f));
        pm.clipMoney ??= moneyClip.Value;
        pm.clipWin ??= winClip.Value;
        pm.healthBar = Bar(back.transform, "Health", -8f, 22f, 4f, HealthColor);
        pm.armorBar = Bar(back.transform, "Armor", -34f, 8f, 8f, ArmorColor);

        // Stamina, shown while sprinting and until it has refilled.
        var staminaRt = RectTransform.Create("Sprint", tps.transform).Place(new Vector2(0f, 1f), new Vector2(20f, -76f), new Vector2(BarWidth + 16f, 16f), new Vector2(0f, 1f));
        staminaRt.gameObject.AddComponent<Image>(i => { i.color = Backing; i.raycastTarget = false; });
        pm.sprintUI.canvasSp = staminaRt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var stamina = HudWidgets.Slider(staminaRt.transform, "Meter", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(BarWidth, 6f), 0f, 1f, false, StaminaColor);
        stamina.interactable = false;
        stamina.value = 1f;
        pm.sprintUI.sliderSp = stamina;
        staminaRt.gameObject.SetActive(false);

        // Cash and kills.
        var cashBox = Box("Cash", status.transform, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(230f, 52f), Backing, new Vector2(1f, 1f));
        pm.moneyText = Label(cashBox.transform, "Money", 36, TextAnchor.MiddleRight, CashColor, "$0");
        // The right-hand column: cash, kills, help and settings, all flush with the same edge.
        var kills = Box("Kills", status.transform, new Vector2(1f, 1f), new Vector2(-20f, -84f), new Vector2(130f, 40f), Backing, new Vector2(1f, 1f));
        Label(kills.transform, "Title", 16, TextAnchor.MiddleLeft, LabelColor, "KILLS");
        pm.zombieText = Label(kills.transform, "Count", 26, TextAnchor.MiddleRight, Accent, "0");
        pm.zombiePanel = kills;

        // Rounds of the weapon in hand: shown once, on the weapon button when there is one.
        if (pm.ammoText is null)
        {
            var ammo = RectTransform.Create("Ammo", tps.transform).Place(new Vector2(1f, 0f), new Vector2(-24f, 118f), new Vector2(150f, 40f), new Vector2(1f, 0f));
            pm.ammoText = Label(ammo.transform, "Rounds", 30, TextAnchor.MiddleCenter, LabelColor);
            pm.ammoText.text = "";
        }

        // Score popups: they start under the middle of the screen's top and fly into the cash.
        var layer = RectTransform.Create("Scores", status.transform).Stretch();
        var template = RectTransform.Create("Floating Score", layer.transform).Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(220f, 46f));
        Label(template.transform, "Score", 32, TextAnchor.MiddleCenter, CashColor);
        template.gameObject.SetActive(false);
        gm.floatingScore = template;
        gm.origin = RectTransform.Create("Score Origin", layer.transform).Place(new Vector2(1f, 1f), new Vector2(-460f, -230f), new Vector2(10f, 10f));
        gm.target = RectTransform.Create("Score Target", layer.transform).Place(new Vector2(1f, 1f), new Vector2(-115f, -46f), new Vector2(10f, 10f));

        // Help.
        var help = BuildHelp(root.transform);
        gm.helpPanel = help;
        root.AddComponent<HudKeys>(k => k.helpPanel = help);
        TextButton(tps.transform, "Help Button", new Vector2(1f, 1f), new Vector2(-20f, -136f), new Vector2(130f, 34f), "Help  F1", () => help.SetActive(!help.activeSelf), new Vector2(1f, 1f));

        if (settings is not null)
        {
            SettingsPanel.Build(settings, root.transform);
            TextButton(tps.transform, "Settings Button", new Vector2(1f, 1f), new Vector2(-20f, -176f), new Vector2(130f, 34f), "Settings  F10", settings.OpenSettings, new Vector2(1f, 1f));
        }

        gm.TPS_UI = tps;
        gm.HealthBar = health;
        return root;
    }

    /// <summary>A bar filled from the left: its picture is <paramref name="widthTimes"/> frames wide, so a fill of 1/times fills the frame.</summary>
    private static Image Bar(Transform parent, string name, float y, float height, float widthTimes, Color color)
    {
        var frame = RectTransform.Create(name, parent).Place(new Vector2(0f, 1f), new Vector2(8f, y), new Vector2(BarWidth, height), new Vector2(0f, 1f));
        frame.gameObject.AddComponent<Image>(i => { i.color = Track; i.raycastTarget = false; });
        frame.gameObject.AddComponent<RectMask>();
        var picture = RectTransform.Create("Fill", frame.transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarWidth * widthTimes, height), new Vector2(0f, 0.5f));
        return picture.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
    }

    private static GameObject BuildHelp(Transform parent)
    {
        const float top = 66f, lineStep = 36f, foot = 64f;
        var panel = Box("Help", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, top + Controls.Length * lineStep + foot), Panel);
        panel.GetComponent<Image>()!.raycastTarget = true;
        var title = RectTransform.Create("Title", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(600f, 44f), new Vector2(0.5f, 1f));
        Label(title.transform, "Text", 32, TextAnchor.MiddleCenter, Accent, "Controls");
        for (int i = 0; i < Controls.Length; i++)
        {
            var line = RectTransform.Create("Line", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -top - i * lineStep), new Vector2(640f, 34f), new Vector2(0.5f, 1f));
            Label(line.transform, "Text", 21, TextAnchor.MiddleLeft, LabelColor, Controls[i]);
        }
        TextButton(panel.transform, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(140f, 36f), "Close", () => panel.gameObject.SetActive(false), new Vector2(0.5f, 0f));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
