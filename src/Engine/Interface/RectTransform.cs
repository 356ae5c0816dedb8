using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors (fractions of
/// the parent), pivot (fraction of itself), the pivot's offset from the anchors and the size
/// beyond the anchors' span. Canvas units, y up. The object's Transform keeps the hierarchy and
/// gives scale (x, y) and rotation (about z).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    // Computed by the layout pass (or on demand): the frame that maps local units to window pixels.
    private Vector2 size;
    private Vector2 pivotOnScreen;
    private Vector2 scaleOnScreen = Vector2.One;
    private float angleOnScreen;

    /// <summary>A new interface object under a parent, stretched or sized as the caller sets afterwards.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The RectTransform of an object, added when missing.</summary>
    public static RectTransform Ensure(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Fills the parent, with optional insets (left, bottom, right, top) in canvas units.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), at an offset, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 sizeInUnits, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = sizeInUnits;
        return this;
    }

    /// <summary>The rectangle in local units relative to the pivot, y up (valid after layout or <see cref="CalculateLayout"/>).</summary>
    public RectF rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Window-pixel rectangle, y down, before rotation about <see cref="screenPivot"/>.</summary>
    public RectF screenRect
    {
        get
        {
            float w = size.X * scaleOnScreen.X, h = size.Y * scaleOnScreen.Y;
            return new RectF(pivotOnScreen.X - pivot.X * w, pivotOnScreen.Y - (1 - pivot.Y) * h, w, h);
        }
    }

    public Vector2 screenPivot => pivotOnScreen;
    /// <summary>Centre of the rectangle in window pixels, rotation included.</summary>
    public Vector2 screenCenter => LocalToScreen(new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y));
    /// <summary>Degrees, clockwise on screen.</summary>
    public float screenRotation => angleOnScreen;
    /// <summary>Pixels per local unit on each axis.</summary>
    public Vector2 screenScale => scaleOnScreen;

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var parentSize = ParentSize();
        if (horizontal) sizeDelta.X = value - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = value - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>A point in local units (relative to the pivot, y up) to window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var v = new Vector2(local.X * scaleOnScreen.X, -local.Y * scaleOnScreen.Y);
        return pivotOnScreen + Rotate(v, angleOnScreen);
    }

    /// <summary>Window pixels to local units relative to the pivot, y up; false when this rectangle has no area on screen.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var v = Rotate(screen - pivotOnScreen, -angleOnScreen);
        if (MathF.Abs(scaleOnScreen.X) < 1e-6f || MathF.Abs(scaleOnScreen.Y) < 1e-6f) { local = Vector2.Zero; return false; }
        local = new Vector2(v.X / scaleOnScreen.X, -v.Y / scaleOnScreen.Y);
        return true;
    }

    /// <summary>True when a window point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var p)) return false;
        var r = rect;
        return p.X >= r.x && p.X < r.xMax && p.Y >= r.y && p.Y < r.yMax;
    }

    /// <summary>
    /// Lays this element out now from its parents, for code that needs a rectangle before the
    /// frame's layout pass (the pass runs after LateUpdate).
    /// </summary>
    public void CalculateLayout()
    {
        var parent = FindParentRect();
        if (parent is null) SetRoot(gameObject.GetComponent<Canvas>());
        else
        {
            parent.CalculateLayout();
            ComputeFrom(parent);
        }
    }

    /// <summary>Moves the element so that its pivot lands on a window point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = FindParentRect();
        if (parent is null) return;
        CalculateLayout();
        if (!parent.ScreenToLocal(screen, out var want) || !parent.ScreenToLocal(pivotOnScreen, out var now)) return;
        anchoredPosition += want - now;
    }

    internal RectTransform? FindParentRect()
    {
        for (var t = transform; t.hasParent;)
        {
            t = t.parent;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is not null) return rt;
        }
        return null;
    }

    private Vector2 ParentSize()
    {
        var p = FindParentRect();
        if (p is null) return new Vector2(UIDraw.screenWidth, UIDraw.screenHeight);
        p.CalculateLayout();
        return p.size;
    }

    /// <summary>The root of a canvas (or an element outside any canvas): the whole window.</summary>
    internal void SetRoot(Canvas? canvas)
    {
        float k = canvas is null ? 1f : canvas.UpdateScaleFactor();
        size = new Vector2(UIDraw.screenWidth / k, UIDraw.screenHeight / k);
        pivot = new Vector2(0.5f, 0.5f);
        pivotOnScreen = new Vector2(UIDraw.screenWidth * 0.5f, UIDraw.screenHeight * 0.5f);
        scaleOnScreen = new Vector2(k, k);
        angleOnScreen = 0;
    }

    internal void ComputeFrom(RectTransform parent)
    {
        var pr = parent.rect;
        var pmin = new Vector2(pr.x, pr.y);
        var psize = parent.size;
        var aMin = pmin + psize * anchorMin;
        var aMax = pmin + psize * anchorMax;
        size = aMax - aMin + sizeDelta;
        var local = aMin + (aMax - aMin) * pivot + anchoredPosition;
        pivotOnScreen = parent.LocalToScreen(local);
        var t = transform;
        var s = t.localScale;
        scaleOnScreen = parent.scaleOnScreen * new Vector2(s.X, s.Y);
        var q = t.localRotation;
        angleOnScreen = parent.angleOnScreen - (q.IsIdentity ? 0f : t.localEulerAngles.Z);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        // Window y grows downwards, so a positive angle turns clockwise on screen.
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
