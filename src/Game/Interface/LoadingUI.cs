/*
 * Builds the loading screen's objects and hands the changing ones to a `LoadingManager` on the
 * same root, which then runs the load and moves the bar, icons, words and cover. Pieces are
 * created from back to front, since later ones draw over earlier ones.
 */
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>The loading screen: a dark picture, a turning icon, the bar and its words, and the black cover that fades.</summary>
public static class LoadingUI
{
    public static LoadingManager Build()
    {
        var root = MenuWidgets.Canvas("Loading", 100);
        MenuWidgets.Backdrop("Backdrop", root.transform, new Color(0.05f, 0.06f, 0.08f, 1f));
        MenuWidgets.Note(root.transform, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(800f, 70f), 52, Accent, "OUTBREAK CITY");

        var icon = Box("Loading Icon", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(44f, 44f), Accent);
        icon.gameObject.AddComponent<RotateLoad>();
        // Shares the turning icon's place and size, and stays hidden until the manager swaps the
        // two at the end of the load.
        var done = Box("Done Icon", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(44f, 44f), new Color(0.45f, 0.95f, 0.45f));
        done.gameObject.SetActive(false);

        var track = Box("Bar", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(640f, 22f), new Color(0.02f, 0.02f, 0.03f, 1f));
        // Inset by 3 on each side, the fill is 634 by 16 in the 640 by 22 track; a `fillAmount` of
        // 0.5 shows 317 of it.
        var fill = RectTransform.Create("Fill", track.transform).Stretch(3f, 3f, 3f, 3f);
        var bar = fill.gameObject.AddComponent<Image>(i =>
        {
            i.color = Accent;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
        var words = MenuWidgets.Note(root.transform, "Words", new Vector2(0.5f, 0.5f), new Vector2(0f, -122f), new Vector2(640f, 36f), 24, LabelColor, "Loading...");

        // Created last so it covers everything. Its first alpha depends on `sceneToLoad`, which
        // must be read here, before the manager's `Start` sets it back to −1.
        var overlay = RectTransform.Create("Fade", root.transform).Stretch();
        // Black from the first frame when there is something to load; clear when the screen is only looked at.
        var cover = overlay.gameObject.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, LoadingManager.sceneToLoad >= 0 ? 1f : 0f); i.raycastTarget = false; });
        return root.AddComponent<LoadingManager>(l =>
        {
            l.loadingIcon = icon.GetComponent<Image>();
            l.loadingDoneIcon = done.GetComponent<Image>();
            l.progressBar = bar;
            l.loadingText = words;
            l.fadeOverlay = cover;
        });
    }
}
