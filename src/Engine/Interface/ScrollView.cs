using System.Numerics;

namespace OutbreakCity.Engine;

public enum ScrollMovement { Clamped, Unrestricted }

/// <summary>
/// A content rectangle (a direct child of the viewport) moved inside a clipped viewport by
/// dragging and the wheel, with inertia. Clamped content stays covering the viewport; content
/// smaller than the viewport stays at the top left. Normalised position: x 0 left, y 1 top.
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The clipped window; this object's rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true, vertical = true;
    public ScrollMovement movementType = ScrollMovement.Clamped;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public event Action<Vector2>? onValueChanged;

    public Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart, contentStart;

    public RectTransform viewRect => viewport ?? RectTransform.Ensure(gameObject);
    public bool isDragging => dragging;

    internal override void OnAttached() => RectTransform.Ensure(gameObject);

    protected internal override void Start()
    {
        var view = viewRect.gameObject;
        if (view.GetComponent<RectMask>() is null) view.AddComponent<RectMask>();
        // The empty parts of the viewport must still take the pointer to start a drag.
        if (view.GetComponent<Graphic>() is null) view.AddComponent<Image>(i => i.color = Color.clear);
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        viewRect.CalculateLayout();
        // From where the press began, so the distance covered before the drag started is not lost.
        if (!viewRect.ScreenToLocal(e.pressPosition, out pointerStart)) return;
        dragging = true;
        velocity = Vector2.Zero;
        contentStart = content.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || content is null || !viewRect.ScreenToLocal(e.position, out var p)) return;
        var before = content.anchoredPosition;
        MoveTo(contentStart + (p - pointerStart));
        float dt = GameTime.unscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, (content.anchoredPosition - before) / dt, 0.5f);
    }

    public virtual void OnEndDrag(PointerEventData e) => dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        float d = e.scrollDelta.Y * scrollSensitivity;
        var pos = content.anchoredPosition;
        // Wheel up shows what is above (or, for a sideways list, to the left).
        if (vertical) pos.Y -= d; else if (horizontal) pos.X += d;
        velocity = Vector2.Zero;
        MoveTo(pos);
    }

    protected internal override void LateUpdate()
    {
        if (content is null || dragging) return;
        float dt = GameTime.unscaledDeltaTime;
        if (inertia && velocity != Vector2.Zero && dt > 0)
        {
            var before = content.anchoredPosition;
            MoveTo(before + velocity * dt);
            var actual = (content.anchoredPosition - before) / dt;
            // Hitting an edge stops that axis.
            if (MathF.Abs(actual.X) < MathF.Abs(velocity.X) * 0.5f) velocity.X = 0;
            if (MathF.Abs(actual.Y) < MathF.Abs(velocity.Y) * 0.5f) velocity.Y = 0;
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        }
        else if (!inertia) velocity = Vector2.Zero;
    }

    private void MoveTo(Vector2 pos)
    {
        if (content is null) return;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        if (movementType == ScrollMovement.Clamped) pos += ClampOffset(pos);
        SetContentAnchoredPosition(pos);
    }

    /// <summary>Moves the content; derived views may refuse or adjust the move.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null || content.anchoredPosition == position) return;
        content.anchoredPosition = position;
        onValueChanged?.Invoke(normalizedPosition);
    }

    /// <summary>Content and viewport bounds in the viewport's local units, with the content at a given anchored position.</summary>
    private void Bounds(Vector2 at, out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        var view = viewRect;
        var c = content!;
        c.CalculateLayout();
        var r = c.rect;
        view.ScreenToLocal(c.LocalToScreen(new Vector2(r.x, r.y)), out var a);
        view.ScreenToLocal(c.LocalToScreen(new Vector2(r.xMax, r.yMax)), out var b);
        var shift = at - c.anchoredPosition;
        cMin = Vector2.Min(a, b) + shift;
        cMax = Vector2.Max(a, b) + shift;
        var vr = view.rect;
        vMin = new Vector2(vr.x, vr.y);
        vMax = new Vector2(vr.xMax, vr.yMax);
    }

    private Vector2 ClampOffset(Vector2 at)
    {
        Bounds(at, out var cMin, out var cMax, out var vMin, out var vMax);
        return new Vector2(Axis(cMin.X, cMax.X, vMin.X, vMax.X, true), Axis(cMin.Y, cMax.Y, vMin.Y, vMax.Y, false));
    }

    private static float Axis(float cMin, float cMax, float vMin, float vMax, bool startAtMin)
    {
        if (cMax - cMin <= vMax - vMin) return startAtMin ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null) return Vector2.Zero;
            Bounds(content.anchoredPosition, out var cMin, out var cMax, out var vMin, out var vMax);
            return new Vector2(Fraction(cMin.X, cMax.X, vMin.X, vMax.X), Fraction(cMin.Y, cMax.Y, vMin.Y, vMax.Y));
        }
        set
        {
            if (content is null) return;
            Bounds(content.anchoredPosition, out var cMin, out var cMax, out var vMin, out var vMax);
            var pos = content.anchoredPosition;
            float spareX = (cMax.X - cMin.X) - (vMax.X - vMin.X), spareY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            if (spareX > 0) pos.X += (vMin.X - Mathf.Clamp01(value.X) * spareX) - cMin.X;
            if (spareY > 0) pos.Y += (vMin.Y - Mathf.Clamp01(value.Y) * spareY) - cMin.Y;
            velocity = Vector2.Zero;
            SetContentAnchoredPosition(pos);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    private static float Fraction(float cMin, float cMax, float vMin, float vMax)
    {
        float spare = (cMax - cMin) - (vMax - vMin);
        return spare <= 0 ? 0 : Mathf.Clamp01((vMin - cMin) / spare);
    }
}
