using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.Ui;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The big map of the pause menu: the whole city, north up, with every marker at its true place as it was
/// when the menu opened. The wheel zooms about the pointer, + and − (and the buttons) double and halve,
/// the mouse drags it about, and a click sets the player's own marker (a click on it takes it away).
/// Zooming runs on real time, so it works on the stopped game.
/// </summary>
public sealed class MapView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public static readonly Color WaypointColor = new(0.95f, 0.3f, 0.9f);
    /// <summary>Pixels the pointer may move between press and release for it to count as a click.</summary>
    public const float ClickSlop = 8f;

    public float _minZoom = 1f, _maxZoom = 5f, _zoomLerpSpeed = 10f, _currentZoom = 1f, _mouseWheelSensitivity = 1f;

    public RectTransform? viewport;
    public RectTransform? content;
    public Minimap? minimap;
    /// <summary>Ground units of the picture: the world's bounds.</summary>
    public AreaRect world = CityLayout.WorldBounds;

    private readonly List<MapMark> marks = new();
    private readonly List<RectTransform> icons = new();
    private RectTransform? playerIcon, waypointIcon;
    private Vector2 zoomAnchor;
    private bool dragging;
    private Vector2 dragStart, contentStart;

    /// <summary>The zoom shown now (it eases towards <see cref="_currentZoom"/>).</summary>
    public float shownZoom => content is null ? 1f : content.transform.localScale.X;

    /// <summary>A zoom in the limits; nonsense (NaN, infinite) reads as the smallest.</summary>
    public float Clamp(float zoom) => float.IsFinite(zoom) ? Math.Clamp(zoom, _minZoom, MathF.Max(_minZoom, _maxZoom)) : _minZoom;

    /// <summary>The zoom buttons and keys: twice or half as near.</summary>
    public void MapBigger(bool bigger)
    {
        _currentZoom = Clamp(_currentZoom * (bigger ? 2f : 0.5f));
        zoomAnchor = Vector2.Zero;
    }

    /// <summary>A wheel turn of <paramref name="wheel"/> (the "Mouse ScrollWheel" axis) about a point of the view (its local units).</summary>
    public void Wheel(float wheel, Vector2 about)
    {
        if (!float.IsFinite(wheel) || wheel == 0f) return;
        _currentZoom = Clamp(_currentZoom * (wheel * _mouseWheelSensitivity + 1f));
        zoomAnchor = about;
    }

    /// <summary>
    /// Where the content goes when its scale changes from <paramref name="from"/> to <paramref name="to"/> so
    /// that the view's point <paramref name="about"/> stays over the same place of the map. A scale of zero or
    /// nonsense leaves the content where it is.
    /// </summary>
    public static Vector2 ZoomAbout(Vector2 position, Vector2 about, float from, float to)
    {
        if (!(from > 1e-6f) || !float.IsFinite(from) || !float.IsFinite(to) || !(to > 0f)) return position;
        return about - (about - position) * (to / from);
    }

    /// <summary>Width over depth of the picture.</summary>
    public float aspect = CityLayout.WorldBounds.width / CityLayout.WorldBounds.depth;
    private Vector3? shownPlayer;
    private float shownYaw;

    /// <summary>Opens on the player at the zoom he had, with the markers of this moment.</summary>
    public void Show(Vector3? player, float playerYaw)
    {
        if (content is null) return;
        minimap?.Snapshot(marks);
        shownPlayer = player;
        shownYaw = playerYaw;
        Fit();
        if (player is { } p) CentreOn(ToContent(p.X, p.Z));
        KeepInside();
    }

    /// <summary>Sizes the picture to fit the view at zoom 1 and lays the markers on it (after the view changed size).</summary>
    public void Fit()
    {
        if (content is null || viewport is null) return;
        viewport.CalculateLayout();
        float w = viewport.rect.width, h = viewport.rect.height;
        if (!(w > 0f) || !(h > 0f)) return;
        var old = content.sizeDelta;
        content.sizeDelta = w / h > aspect ? new Vector2(h * aspect, h) : new Vector2(w, w / aspect);
        if (old.X > 0f) content.anchoredPosition *= content.sizeDelta.X / old.X;
        while (icons.Count < marks.Count) icons.Add(Icon("Marker", MapIcons.Disc, Color.white, 16f));
        for (int i = 0; i < icons.Count; i++)
        {
            bool used = i < marks.Count;
            icons[i].gameObject.SetActive(used);
            if (!used) continue;
            var m = marks[i];
            var img = icons[i].GetComponent<Image>()!;
            img.sprite = Minimap.IconOf(m.kind);
            img.color = Minimap.ColorOf(m.kind);
            icons[i].sizeDelta = Vector2.One * (Minimap.SizeOf(m.kind) + 6f);
            icons[i].anchoredPosition = ToContent(m.x, m.z);
        }
        playerIcon ??= Icon("Player", MapIcons.Arrow, Color.white, 26f);
        playerIcon.gameObject.SetActive(shownPlayer is not null);
        if (shownPlayer is { } p)
        {
            playerIcon.anchoredPosition = ToContent(p.X, p.Z);
            // North up: the arrow turns with the player alone.
            playerIcon.transform.localEulerAngles = new Vector3(0f, 0f, -shownYaw);
        }
        ShowWaypoint();
        playerIcon.transform.SetAsLastSibling();
        content.transform.localScale = new Vector3(Clamp(_currentZoom), Clamp(_currentZoom), 1f);
        KeepInside();
        KeepIconSizes();
    }

    private RectTransform Icon(string name, Sprite? sprite, Color color, float size)
    {
        var r = RectTransform.Create(name, content!.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        r.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color; i.raycastTarget = false; });
        return r;
    }

    /// <summary>A ground point in the content's own units (centre 0, y up), before the zoom.</summary>
    public Vector2 ToContent(float x, float z)
    {
        var size = content?.sizeDelta ?? Vector2.One;
        return new Vector2(((x - world.minX) / world.width - 0.5f) * size.X, ((z - world.minZ) / world.depth - 0.5f) * size.Y);
    }

    /// <summary>The ground point under a point of the content (its own units).</summary>
    public Vector2 ToGround(Vector2 local)
    {
        var size = content?.sizeDelta ?? Vector2.One;
        return new Vector2(world.minX + (local.X / size.X + 0.5f) * world.width, world.minZ + (local.Y / size.Y + 0.5f) * world.depth);
    }

    private void CentreOn(Vector2 local)
    {
        if (content is null) return;
        content.anchoredPosition = -local * Clamp(_currentZoom);
    }

    protected override void Update()
    {
        if (content is null || viewport is null) return;
        if (Input.GetKeyDown(Key.Equals) || Input.GetKeyDown(Key.KeypadPlus)) MapBigger(true);
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadMinus)) MapBigger(false);
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f && viewport.ContainsScreenPoint(Input.mousePosition) && viewport.ScreenToLocal(Input.mousePosition, out var about))
            Wheel(wheel, about);

        float from = content.transform.localScale.X, to = Clamp(_currentZoom);
        if (MathF.Abs(from - to) > 0.001f)
        {
            float k = Math.Clamp(_zoomLerpSpeed * GameTime.unscaledDeltaTime, 0f, 1f);
            float next = from + (to - from) * k;
            if (MathF.Abs(next - to) <= 0.001f) next = to;
            content.anchoredPosition = ZoomAbout(content.anchoredPosition, zoomAnchor, from, next);
            content.transform.localScale = new Vector3(next, next, 1f);
            KeepInside();
            KeepIconSizes();
        }
    }

    /// <summary>The map never leaves a gap at an edge it could cover, and stays centred where it is smaller than the view.</summary>
    private void KeepInside()
    {
        if (content is null || viewport is null) return;
        viewport.CalculateLayout();
        var view = new Vector2(viewport.rect.width, viewport.rect.height);
        var shown = content.sizeDelta * content.transform.localScale.X;
        var p = content.anchoredPosition;
        float Limit(float pos, float map, float v) => map <= v ? 0f : Math.Clamp(pos, -(map - v) * 0.5f, (map - v) * 0.5f);
        content.anchoredPosition = new Vector2(Limit(p.X, shown.X, view.X), Limit(p.Y, shown.Y, view.Y));
    }

    // Markers keep their size on screen whatever the zoom.
    private void KeepIconSizes()
    {
        if (content is null) return;
        float z = content.transform.localScale.X;
        var inverse = new Vector3(1f / MathF.Max(z, 1e-3f), 1f / MathF.Max(z, 1e-3f), 1f);
        foreach (var i in icons) i.transform.localScale = inverse;
        if (playerIcon is not null) playerIcon.transform.localScale = inverse;
        if (waypointIcon is not null) waypointIcon.transform.localScale = inverse;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null || viewport is null || !viewport.ScreenToLocal(e.pressPosition, out dragStart)) return;
        dragging = true;
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content is null || viewport is null || !viewport.ScreenToLocal(e.position, out var now)) return;
        content.anchoredPosition = contentStart + (now - dragStart);
        KeepInside();
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (Vector2.Distance(e.position, e.pressPosition) > ClickSlop || content is null) return;
        content.CalculateLayout();
        if (!content.ScreenToLocal(e.position, out var local)) return;
        Click(local);
    }

    /// <summary>A click at a point of the content: sets the player's marker there, or takes it away when it is clicked.</summary>
    public void Click(Vector2 local)
    {
        if (minimap is null) return;
        var ground = ToGround(local);
        if (ground.X < world.minX || ground.X > world.maxX || ground.Y < world.minZ || ground.Y > world.maxZ) return;
        if (minimap.waypoint is { } w && waypointIcon is not null)
        {
            float near = 14f / MathF.Max(shownZoom, 1e-3f);
            if (Vector2.Distance(ToContent(w.X, w.Z), local) < near) { minimap.SetWaypoint(null); ShowWaypoint(); return; }
        }
        minimap.SetWaypoint(new Vector3(ground.X, 0f, ground.Y));
        ShowWaypoint();
        GameSession.current.sounds?.Click();
    }

    private void ShowWaypoint()
    {
        if (content is null) return;
        var w = minimap?.waypoint;
        if (w is null) { waypointIcon?.gameObject.SetActive(false); return; }
        waypointIcon ??= Icon("Waypoint", MapIcons.Pin, WaypointColor, 26f);
        waypointIcon.gameObject.SetActive(true);
        waypointIcon.anchoredPosition = ToContent(w.Value.X, w.Value.Z);
        KeepIconSizes();
    }
}
