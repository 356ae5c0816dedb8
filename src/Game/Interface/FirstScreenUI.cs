/*
 * Builds the opening screen's objects in code and returns the ScreenFader that runs it. Build lays
 * down a black backdrop, the logo and two lines of text, then an opaque privacy cover holding the
 * notice and its two buttons. The fader is given the logo's picture, the group around the words
 * and the cover, and the buttons report back to it through Accept and Renouncement.
 */
using OutbreakCity.Game.Content.Ui;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>The first screen: black, the logo in the middle, and the privacy notice until it is answered.</summary>
public static class FirstScreenUI
{
    public static ScreenFader Build()
    {
        var root = MenuWidgets.Canvas("First Screen", 20);
        MenuWidgets.Backdrop("Black", root.transform, Color.black);

        var logo = RectTransform.Create("Logo", root.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(Logo.Width * 1.4f, Logo.Height * 1.4f));
        var picture = logo.gameObject.AddComponent<Image>(i => { i.sprite = new Sprite(Logo.Build()); i.raycastTarget = false; });
        var words = RectTransform.Create("Words", root.transform).Stretch();
        // One group around both lines lets the fader handle them as a unit.
        var group = words.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        MenuWidgets.Note(words.transform, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(800f, 70f), 56, Accent, "OUTBREAK CITY");
        MenuWidgets.Note(words.transform, "Line", new Vector2(0.5f, 0.5f), new Vector2(0f, -205f), new Vector2(800f, 34f), 22, MenuWidgets.Muted, "Survive the city.");

        var cover = MenuWidgets.Backdrop("Privacy", root.transform, new Color(0.03f, 0.04f, 0.06f, 1f));
        var box = MenuWidgets.Panel("Box", cover.transform, new Vector2(760f, 360f), "Your privacy");
        var text = MenuWidgets.Note(box.transform, "Notice", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 150f), 21, LabelColor,
            "Outbreak City may show advertisements.\nMay they be chosen for you from how you play?\nYou can change your answer at any time under Privacy in the main menu.");
        text.wrap = true;
        // The fader has to exist before the buttons, because they are bound to its methods as they
        // are made.
        var fader = root.AddComponent<ScreenFader>(f => { f.image = picture; f.words = group; f.panelPrivacy = cover.gameObject; });
        var focus = MenuWidgets.Focus(cover.gameObject, horizontal: true);
        MenuWidgets.Item(box.transform, focus, "Accept", new Vector2(0.5f, 0f), new Vector2(-120f, 80f), new Vector2(200f, 50f), fader.Accept);
        MenuWidgets.Item(box.transform, focus, "Decline", new Vector2(0.5f, 0f), new Vector2(120f, 80f), new Vector2(200f, 50f), fader.Renouncement);
        // Hidden last, once its contents are built; the fader holds the reference needed to show
        // it.
        cover.gameObject.SetActive(false);
        return fader;
    }
}
