/*
 * Builds the corner minimap's rectangles and pictures once and hands them to a new Minimap
 * component on the root. From then on Minimap.LateUpdate turns and places them every frame, so the
 * positions given to the arrow and the north letter are only starting points. The layers are made
 * back to front: backing, map disc with its marker layer, then the rim.
 */
using OutbreakCity.Game.Content.Ui;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>The minimap's place on the play screen: a round map in the bottom left corner with a rim, north and the player's arrow.</summary>
public static class MinimapHud
{
    /// <summary>
    /// In canvas units. The marker layer fills this disc, so Minimap takes its scale from it: 100 /
    /// 46, about 2.17 canvas units to a world unit.
    /// </summary>
    public const float Diameter = 200f;

    public static Minimap Build(Transform parent, Texture? picture, float pixelsPerUnit)
    {
        var root = RectTransform.Create("BorderMap", parent).Place(new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(Diameter + 12f, Diameter + 12f), new Vector2(0f, 0f));
        var back = RectTransform.Create("Backing", root.transform).Stretch();
        back.gameObject.AddComponent<Image>(i => { i.sprite = MapIcons.Disc; i.color = new Color(0.05f, 0.06f, 0.08f, 0.85f); i.raycastTarget = false; });
        var disc = RectTransform.Create("Map", root.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Diameter, Diameter));
        var image = disc.gameObject.AddComponent<DiscImage>(d => { d.texture = picture; d.raycastTarget = false; d.color = new Color(0.92f, 0.92f, 0.92f); });
        // Stretched over the disc so that both share one centre, the player's place; Minimap
        // measures every marker's offset from there.
        var markers = RectTransform.Create("Markers", disc.transform).Stretch();
        var ring = RectTransform.Create("Rim", root.transform).Stretch(2f, 2f, 2f, 2f);
        ring.gameObject.AddComponent<Image>(i => { i.sprite = MapIcons.Ring; i.color = new Color(0.1f, 0.11f, 0.13f, 0.95f); i.raycastTarget = false; });
        var arrow = RectTransform.Create("Player", markers.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        arrow.gameObject.AddComponent<Image>(i => { i.sprite = MapIcons.Arrow; i.color = Color.white; i.raycastTarget = false; });
        var north = RectTransform.Create("North", markers.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        Label(north.transform, "N", 16, TextAnchor.MiddleCenter, Accent, "N");
        return root.gameObject.AddComponent<Minimap>(m =>
        {
            m.map = image;
            m.markerLayer = markers;
            m.playerIndicator = arrow;
            m.north = north;
            m.picture = picture;
            m.pixelsPerUnit = pixelsPerUnit;
        });
    }
}
