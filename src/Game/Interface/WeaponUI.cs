using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The on-foot weapon interface: the weapon button (bottom right) with the picture and rounds of the
/// weapon in hand, the four-page selector it opens, and the crosshair's bloom.
/// </summary>
public static class WeaponUI
{
    /// <summary>Which selector page each weapon is on, in page order.</summary>
    public static readonly int[][] Pages =
    [
        [WeaponCatalog.FistsId],
        [WeaponCatalog.PistolId, WeaponCatalog.RevolverId],
        [WeaponCatalog.UziId, WeaponCatalog.ScorpId, WeaponCatalog.Apc9Id, WeaponCatalog.ShotgunId, WeaponCatalog.M16Id, WeaponCatalog.Ak47Id],
        [WeaponCatalog.SniperId, WeaponCatalog.GrenadeId, WeaponCatalog.RpgId, WeaponCatalog.FlameId, WeaponCatalog.MinigunId],
    ];

    private static readonly string[] pageTitles = ["Melee", "Pistols", "Light", "Heavy"];
    private static readonly Color panelColor = new(0.08f, 0.09f, 0.1f, 0.78f), buttonColor = new(0.2f, 0.22f, 0.25f, 0.92f),
        tabColor = new(0.28f, 0.3f, 0.34f, 0.95f), label = new(0.92f, 0.93f, 0.95f);

    /// <summary>
    /// Builds the interface for <paramref name="player"/>; the selector's slots are linked into
    /// <paramref name="manager"/>'s weapon slots, and the crosshair's bloom drives the camera's
    /// crosshair picture when <paramref name="cam"/> has one.
    /// </summary>
    public static AnimationWeapon Build(InputHandler player, PlayerManager? manager, CameraHandler? cam)
    {
        manager ??= player.p_manager as PlayerManager ?? PlayerManager.inst;
        var root = new GameObject("Weapon HUD");
        root.AddComponent<Canvas>(c => { c.sortOrder = 5; c.matchWidthOrHeight = 1f; });
        var states = player.states ?? player.GetComponent<StatesManager>();

        root.AddComponent<Crosshair>(c =>
        {
            c.player = player;
            c.cross = cam?.crosshair?.GetComponent<RectTransform>();
        });

        // The weapon button.
        var button = Box("Weapon Button", root.transform, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(150f, 90f), new Vector2(1f, 0f), panelColor);
        var picture = Icon(button.transform, new Vector2(0.5f, 0.58f), new Vector2(120f, 60f), WeaponModels.Icon(WeaponCatalog.FistsId));
        var ammo = Label(button.transform, "Rounds", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(140f, 24f), 18, new Vector2(0.5f, 0f));
        // The one rounds readout of the screen: the progress readout writes the same count here.
        if (manager is not null) manager.ammoText ??= ammo;

        var panel = Box("Selector", root.transform, new Vector2(1f, 0f), new Vector2(-190f, 24f), new Vector2(560f, 250f), new Vector2(1f, 0f), panelColor);
        var selector = button.AddComponent<AnimationWeapon>(a =>
        {
            a.curWeap = picture;
            a.fist = WeaponModels.Icon(WeaponCatalog.FistsId);
            a.panel = panel;
            a.player = states;
            a.ammoText = ammo;
            a.clickClip = Clicks.plain.Value;
            a.weaponClickClip = Clicks.weapon.Value;
            a.source = button.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 0f; });
        });
        button.AddComponent<Button>().onClick += () => selector.WeaponType(true);

        manager?.EnsureSlots();
        Action[] openPage = [selector.Melee, selector.Pistols, selector.Light, selector.Heavy];
        for (int p = 0; p < Pages.Length; p++)
        {
            var tab = Box(pageTitles[p], panel.transform, new Vector2(0f, 1f), new Vector2(10f + p * 137f, -10f), new Vector2(130f, 40f), new Vector2(0f, 1f), tabColor);
            Label(tab.transform, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 40f), 20).text = pageTitles[p];
            tab.AddComponent<Button>().onClick += openPage[p];

            var page = RectTransform.Create(pageTitles[p] + " Page", panel.transform).Stretch(10f, 10f, 10f, 60f).gameObject;
            selector.pages[p] = page;
            for (int i = 0; i < Pages[p].Length; i++)
            {
                int id = Pages[p][i];
                var slot = WeaponButton(page.transform, id, i, states, selector);
                if (manager?.Slot(id) is { } s)
                {
                    s.weapUI = slot;
                    slot.SetActive(s.have);
                }
            }
            page.SetActive(false);
        }
        panel.SetActive(false);
        if (manager is not null) manager.weaponSelector = selector;
        return selector;
    }

    /// <summary>One weapon's button: its picture and name; four to a row.</summary>
    private static GameObject WeaponButton(Transform page, int id, int index, StatesManager? states, AnimationWeapon selector)
    {
        // Placed where it stands with every weapon owned; the selector closes the gaps when it opens a page.
        var at = new Vector2(index % 4 * selector.gridStep.X, -(index / 4) * selector.gridStep.Y);
        var go = Box(WeaponCatalog.Create(id).name, page, new Vector2(0f, 1f), at, new Vector2(128f, 84f), new Vector2(0f, 1f), buttonColor);
        Icon(go.transform, new Vector2(0.5f, 0.6f), new Vector2(108f, 54f), WeaponModels.Icon(id));
        Label(go.transform, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(128f, 22f), 16, new Vector2(0.5f, 0f)).text = go.name;
        var wb = go.AddComponent<WeaponUIButton>(b =>
        {
            b.weaponID = id;
            b.sprite = WeaponModels.Icon(id);
            b.player = states;
            b.animWeapon = selector;
        });
        go.AddComponent<Button>().onClick += wb.Click;
        return go;
    }

    private static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot, Color color) =>
        HudWidgets.Box(name, parent, anchor, at, size, color, pivot, pointer: true).gameObject;

    private static Image Icon(Transform parent, Vector2 anchor, Vector2 size, Sprite sprite)
    {
        var r = RectTransform.Create("Picture", parent).Place(anchor, Vector2.Zero, size);
        return r.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.preserveAspect = true; i.raycastTarget = false; });
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, int fontSize, Vector2? pivot = null) =>
        HudWidgets.PlacedLabel(parent, name, anchor, at, size, fontSize, label, pivot);

    private static class Clicks
    {
        public static readonly Lazy<AudioClip> plain = new(SoundRecipes.Click);
        // A weapon taken up: the click with a low metallic knock under it.
        public static readonly Lazy<AudioClip> weapon = new(() => WeaponSounds.Empty(WeaponCatalog.M16Id)[0]);
    }
}
