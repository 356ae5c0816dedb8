using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.Ui;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Interface;

/// <summary>One marker as the big map shows it: the true place, north up.</summary>
public readonly record struct MapMark(int kind, float x, float z);

/// <summary>
/// The round minimap in the corner, drawn from the city's map picture: centred on the player and turned so
/// the view is always up, with markers for enemies, the base, mission targets, the player's cars and the
/// player's own marker; a marker farther than the rim is pinned to it in its true direction. It keeps the
/// marked objects for the big map too.
/// </summary>
public sealed class Minimap : Component, IMapMarkers
{
    /// <summary>Units from the centre to the rim.</summary>
    public const float Radius = 46f, RadiusSq = Radius * Radius;
    /// <summary>Heights of the map layer: the player's marker and pinned markers, the others below them.</summary>
    public const float PlayerY = -80f, MarkerY = -90f;
    /// <summary>A marker the player set is done with once he is this near it.</summary>
    public const float WaypointReached = 10f;

    public static Minimap? inst { get; private set; }

    public Transform? player;
    /// <summary>The picture of the city in the disc.</summary>
    public DiscImage? map;
    /// <summary>Where the marker pictures live (the disc's rectangle).</summary>
    public RectTransform? markerLayer;
    public RectTransform? playerIndicator;
    public RectTransform? north;
    public Camera? cam;
    /// <summary>The city's map picture and its scale, pixels per unit (see <see cref="CityMap"/>).</summary>
    public Texture? picture;
    public float pixelsPerUnit = 0.5f;

    public readonly List<GameObject> objs = new();
    public readonly List<RectTransform> objsIcons = new();
    public readonly List<int> kinds = new();
    /// <summary>The point the player set on the big map, if any.</summary>
    public Vector3? waypoint { get; private set; }
    private RectTransform? waypointIcon;
    private GameObject? lastVehicle;

    protected override void Awake()
    {
        inst = this;
        var session = GameSession.current;
        session.Set<IMapMarkers>(this);
        session.facts.Subscribe<VehicleEntered>(e => { lastVehicle = e.vehicle; RemoveObject(e.vehicle); }, this);
        session.facts.Subscribe<VehicleLeft>(_ => LeftVehicle(), this);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
        if (GameSession.current.Get<IMapMarkers>() == this) GameSession.current.Set<IMapMarkers>(null);
    }

    // ---- marking ---------------------------------------------------------------------------

    public static Sprite? IconOf(int kind) => kind switch
    {
        MapMarks.Enemy => MapIcons.Disc,
        MapMarks.Base => MapIcons.House,
        MapMarks.Mission => MapIcons.Diamond,
        MapMarks.Car => MapIcons.Car,
        _ => null,
    };

    public static Color ColorOf(int kind) => kind switch
    {
        MapMarks.Enemy => new Color(0.9f, 0.2f, 0.15f),
        MapMarks.Base => new Color(0.35f, 0.85f, 0.35f),
        MapMarks.Mission => new Color(1f, 0.82f, 0.2f),
        MapMarks.Car => new Color(0.35f, 0.6f, 1f),
        _ => Color.white,
    };

    /// <summary>Size of a marker on the minimap, in canvas units.</summary>
    public static float SizeOf(int kind) => kind switch { MapMarks.Base => 20f, MapMarks.Enemy => 10f, MapMarks.Mission => 16f, _ => 15f };

    public void AddObject(GameObject? pol, int id)
    {
        if (pol is null || !pol || objs.Contains(pol)) return;
        var icon = IconOf(id);
        if (icon is null) return;
        var marker = Icon(pol.name, icon, ColorOf(id), SizeOf(id));
        objs.Add(pol);
        objsIcons.Add(marker);
        kinds.Add(id);
    }

    public void RemoveObject(GameObject? pol)
    {
        if (pol is null) return;
        int i = objs.IndexOf(pol);
        if (i >= 0) RemoveAt(i);
    }

    public void RemoveAll()
    {
        for (int i = objs.Count - 1; i >= 0; i--) RemoveAt(i);
    }

    public void AddMisObject(GameObject? pol, int id) => AddObject(pol, MapMarks.Mission);

    private void RemoveAt(int i)
    {
        var icon = objsIcons[i];
        if (icon) Destroy(icon.gameObject);
        objs.RemoveAt(i);
        objsIcons.RemoveAt(i);
        kinds.RemoveAt(i);
    }

    /// <summary>The car the player got out of waits on the map, unless it is a wreck.</summary>
    private void LeftVehicle()
    {
        var v = lastVehicle;
        lastVehicle = null;
        if (v is null || !v || v.GetComponent<AIVehicle>() is { dead: true }) return;
        AddObject(v, MapMarks.Car);
    }

    /// <summary>The player's own marker (from the big map); null takes it away.</summary>
    public void SetWaypoint(Vector3? at)
    {
        waypoint = at is { } p && float.IsFinite(p.X) && float.IsFinite(p.Z) ? new Vector3(p.X, 0f, p.Z) : null;
        if (waypoint is not null && waypointIcon is null) waypointIcon = Icon("Waypoint", MapIcons.Pin, MapView.WaypointColor, 20f);
        waypointIcon?.gameObject.SetActive(waypoint is not null);
    }

    private RectTransform Icon(string name, Sprite sprite, Color color, float size)
    {
        var r = RectTransform.Create(name, markerLayer?.transform ?? transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        r.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color; i.raycastTarget = false; });
        // The player's marker stays on top of the others.
        playerIndicator?.transform.SetAsLastSibling();
        return r;
    }

    // ---- placing ---------------------------------------------------------------------------

    /// <summary>
    /// Where a marker lies in the map layer: at the object's place when it is within the rim (on the ground
    /// plane: a helicopter overhead is not pushed out), else on the rim in its true direction.
    /// </summary>
    public static (Vector3 place, bool pinned) Place(Vector3 obj, Vector3 player)
    {
        float dx = obj.X - player.X, dz = obj.Z - player.Z;
        float sq = dx * dx + dz * dz;
        if (sq < RadiusSq || !float.IsFinite(sq)) return (new Vector3(obj.X, MarkerY, obj.Z), false);
        float k = Radius / MathF.Sqrt(sq);
        return (new Vector3(player.X + dx * k, PlayerY, player.Z + dz * k), true);
    }

    /// <summary>A ground offset (east, north) as it shows on a minimap turned to the view's yaw: the view is up.</summary>
    public static Vector2 Turn(float dx, float dz, float viewYaw)
    {
        float r = viewYaw * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(dx * c - dz * s, dx * s + dz * c);
    }

    private Transform? Player => player is { } p && p ? p : GameSession.current.playerTransform;
    private Camera? View => cam is { } c && c && c.isActiveAndEnabled ? c : Camera.main;

    protected override void LateUpdate()
    {
        // Whoever forgot to unmark an object before it went is not left with a marker to nowhere.
        for (int i = objs.Count - 1; i >= 0; i--)
            if (!objs[i]) RemoveAt(i);
        var p = Player;
        if (p is null || markerLayer is null) return;
        var at = p.position;
        float yaw = View?.transform.eulerAngles.Y ?? p.eulerAngles.Y;
        if (waypoint is { } w && (w.X - at.X) * (w.X - at.X) + (w.Z - at.Z) * (w.Z - at.Z) < WaypointReached * WaypointReached)
            SetWaypoint(null);

        markerLayer.CalculateLayout();
        float unitsToCanvas = markerLayer.rect.width * 0.5f / Radius;
        if (map is not null && picture is not null)
        {
            map.texture = picture;
            map.uvCenter = new Vector2(CityMap.PixelX(at.X, pixelsPerUnit) / (float)picture.width, CityMap.PixelY(at.Z, pixelsPerUnit) / (float)picture.height);
            map.uvRadius = new Vector2(Radius * pixelsPerUnit / picture.width, Radius * pixelsPerUnit / picture.height);
            map.angle = -yaw;
        }
        if (playerIndicator is not null) playerIndicator.transform.localEulerAngles = new Vector3(0f, 0f, yaw - p.eulerAngles.Y);
        if (north is not null) north.anchoredPosition = Turn(0f, Radius - 6f, yaw) * unitsToCanvas;

        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            var icon = objsIcons[i];
            bool shown = o.activeInHierarchy;
            if (icon.gameObject.activeSelf != shown) icon.gameObject.SetActive(shown);
            if (!shown) continue;
            var (place, _) = Place(o.transform.position, at);
            icon.anchoredPosition = Turn(place.X - at.X, place.Z - at.Z, yaw) * unitsToCanvas;
        }
        if (waypoint is { } wp && waypointIcon is not null)
        {
            var (place, _) = Place(wp, at);
            waypointIcon.anchoredPosition = Turn(place.X - at.X, place.Z - at.Z, yaw) * unitsToCanvas;
        }
    }

    /// <summary>What the big map shows: every live marker at its true place, then the player's marker if set.</summary>
    public void Snapshot(List<MapMark> into)
    {
        into.Clear();
        for (int i = 0; i < objs.Count; i++)
            if (objs[i] && objs[i].activeInHierarchy) into.Add(new MapMark(kinds[i], objs[i].transform.position.X, objs[i].transform.position.Z));
    }

    public int markerCount => objs.Count + (waypoint is null ? 0 : 1);
}
