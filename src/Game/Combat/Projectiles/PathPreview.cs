namespace OutbreakCity.Game.Combat;

/// <summary>The previewed arc: a ribbon through the path points that fades in over its first units.</summary>
public sealed class PathPreview : Component
{
    // A thin arc: a guide, not a beam across the view.
    public float width = 0.035f;
    /// <summary>Path length over which the ribbon fades in.</summary>
    public float fade = 2f;
    public Vector3[] points = [];
    public int pointCount;
    public LineRibbon? ribbon;

    protected override void Awake()
    {
        ribbon = GetComponent<LineRibbon>() ?? gameObject.AddComponent<LineRibbon>();
        ribbon.useWorldSpace = true;
    }

    /// <summary>Hands over the path; with fewer than two points there is nothing to draw.</summary>
    public void SetPath(Vector3[] path, int count)
    {
        points = path;
        pointCount = Math.Clamp(count, 0, path.Length);
    }

    protected override void LateUpdate()
    {
        if (ribbon is null) return;
        var list = ribbon.positions;
        list.Clear();
        if (pointCount < 2) return;
        float length = 0f;
        for (int i = 0; i < pointCount; i++)
        {
            if (i > 0) length += Vector3.Distance(points[i - 1], points[i]);
            list.Add(points[i]);
        }
        ribbon.width = width;
        // The strip blends its colour along the whole path: fade in over the first `fade` units of it.
        float start = length > 0f ? Math.Clamp(1f - fade / length, 0f, 1f) * 0.5f : 0f;
        ribbon.startColor = new Color(1f, 1f, 1f, start);
        ribbon.endColor = new Color(1f, 1f, 1f, 0.75f);
    }

    /// <summary>A preview ribbon object, inactive, ready to be activated by the aiming weapon.</summary>
    public static PathPreview Create(string name = "Path preview")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<LineRibbon>(r => r.material = new Material(new Color(1f, 0.95f, 0.7f), "Path") { unlit = true, blend = BlendMode.Transparent, doubleSided = true });
        return go.AddComponent<PathPreview>();
    }
}
