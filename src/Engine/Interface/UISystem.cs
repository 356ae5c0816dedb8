/*
 * Runs the interface once per frame through FrameUpdate. Tweens move first, then a layout pass
 * walks the canvases and records which graphics can be hit, pointer events are sent from that
 * record, and a second pass lays out again and fills the draw list. Both passes share one
 * recursive walk, so hit order and draw order agree. The hit list is rebuilt by each pass, while
 * the hovered, pressed and dragged objects carry over between frames, so a press, a drag and a
 * release can span many of them.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// The interface pass of a frame (after LateUpdate): tweens, layout, pointer events from the
/// mouse, then the draw list. Canvases draw in sort order, each tree parent before children;
/// the pointer goes to the top-most graphic that takes hits, and from there to the nearest
/// object up the tree that handles the event.
/// </summary>
public static partial class UISystem
{
    private struct Hit
    {
        public Graphic graphic;
        public RectTransform rect;
        /// <summary>
        /// The clip in force when the graphic was visited; it is tested only when clipped is set,
        /// that is, below at least one mask.
        /// </summary>
        public RectF clip;
        public bool clipped;
    }

    private static readonly List<Canvas> canvases = new();
    private static readonly List<Canvas> roots = new();
    /// <summary>
    /// Filled in drawing order, so the last entry is the top-most.
    /// </summary>
    private static readonly List<Hit> hits = new();
    /// <summary>
    /// Equal sort orders fall back to the instance id, because List.Sort is not stable and could
    /// otherwise swap tied canvases between passes.
    /// </summary>
    private static readonly Comparison<Canvas> bySortOrder = static (a, b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.instanceId.CompareTo(b.instanceId);

    /// <summary>
    /// One instance is reused for every event, so a handler that keeps it will see later values.
    /// </summary>
    private static readonly PointerEventData pointer = new();
    private static GameObject? hovered, pressed, dragged;
    /// <summary>
    /// pointerDown is true from a press until ReleasePointer, even when the press hit nothing;
    /// dragging is true only once a begin-drag has been sent.
    /// </summary>
    private static bool dragging, eligibleForClick, pointerDown;

    /// <summary>Pixels the pointer must travel before a press on a button inside a scroll view turns into a drag.</summary>
    public static float dragThreshold = 8f;

    /// <summary>
    /// The duplicate check keeps a canvas registered twice from being walked and drawn twice.
    /// </summary>
    internal static void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal static void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// Runs on the first use of any member, such as a canvas registering; until then the game loop
    /// has no interface step from here.
    /// </summary>
    static UISystem()
    {
        GameLoop.interfaceStep = FrameUpdate;
        GameLoop.OnReset(Reset);
    }

    internal static void FrameUpdate()
    {
        Tween.Update();
        // Positions must be current after the tweens before the pointer is tested against them.
        // The second pass then shows, in the same frame, whatever the handlers changed.
        Pass(false);
        ProcessPointer();
        Pass(true);
    }

    /// <summary>
    /// Forgets a press or hover without sending pointer-up, end-drag or exit events.
    /// </summary>
    internal static void Reset()
    {
        canvases.Clear(); roots.Clear(); hits.Clear();
        hovered = pressed = dragged = null;
        dragging = eligibleForClick = pointerDown = false;
        dragThreshold = 8f;
        Tween.Reset();
        UIDraw.Reset();
    }

    // ---- queries --------------------------------------------------------------------------
    /// <summary>The top-most graphic that takes hits at a window point, as of the last layout.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.clipped && !h.clip.Contains(screen)) continue;
            // The list dates from the last pass, and a handler may have destroyed or disabled the
            // graphic since.
            if (!h.graphic || !h.graphic.isActiveAndEnabled) continue;
            if (h.rect.ContainsScreenPoint(screen)) return h.graphic;
        }
        return null;
    }

    /// <summary>True when the mouse is over a graphic that takes hits.</summary>
    public static bool IsPointerOverInterface() => Raycast(Input.mousePosition) is not null;

    /// <summary>True when a press at this point would go to an interface control rather than the game.</summary>
    internal static bool IsBlockingAt(Vector2 screen)
    {
        // A graphic with no press, click or drag handler on it or above it does not block, so a
        // plain background lets the press through to the game. Scroll and hover handlers do not
        // count.
        var g = Raycast(screen);
        return g is not null && (HandlerObject<IPointerDownHandler>(g.gameObject) ?? HandlerObject<IPointerClickHandler>(g.gameObject)
            ?? HandlerObject<IDragHandler>(g.gameObject)) is not null;
    }

    // ---- layout and drawing ---------------------------------------------------------------
    private static void Pass(bool emit)
    {
        hits.Clear();
        if (emit) UIDraw.Begin();
        roots.Clear();
        // Only canvases without a parent rectangle start a walk. A nested one is reached through
        // its parent's children, and starting from it as well could visit it twice.
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.rectTransform.FindParentRect() is null) roots.Add(c);
        roots.Sort(bySortOrder);
        var clip = new RectF(0, 0, UIDraw.screenWidth, UIDraw.screenHeight);
        foreach (var c in roots)
        {
            var rt = c.rectTransform;
            // The root gets its layout here, which is why Visit skips ComputeFrom for it.
            rt.SetRoot(c);
            Visit(rt.gameObject, rt, 1f, true, clip, false, emit, true);
        }
    }

    /// <summary>
    /// Alpha, blocking and clip are passed by value, so what an object changes reaches itself and
    /// its descendants but not its siblings.
    /// </summary>
    private static void Visit(GameObject go, RectTransform parent, float alpha, bool blocks, RectF clip, bool clipped, bool emit, bool isRoot)
    {
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null && !isRoot) rt.ComputeFrom(parent);
        // An object without its own rectangle draws, takes hits and places its children in the
        // nearest one above.
        var frame = rt ?? parent;

        var comps = go.GetAllComponents();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
            {
                // Inherited alpha 0.5 with a group alpha of 0.4 gives 0.2, or 0.4 if the group
                // ignores its parents. Blocking switched off above stays off unless the group
                // ignores its parents. Groups are settled before any graphic is handled, so
                // component order does not matter.
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks = (blocks || g.ignoreParentGroups) && g.blocksRaycasts;
            }
        }
        // Controls update their graphics before this object's graphics and its children are
        // visited, so a toggle's check mark below it is shown or hidden in this same pass. This
        // happens in both passes of a frame.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.isActiveAndEnabled) s.BeforeLayout();
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr && gr.isActiveAndEnabled)
            {
                if (emit) gr.Emit(frame, alpha);
                // Alpha plays no part here: a graphic faded to 0 still takes the pointer. The clip
                // is the one from above, as this object's own mask applies only to its children.
                if (gr.raycastTarget && blocks) hits.Add(new Hit { graphic = gr, rect = frame, clip = clip, clipped = clipped });
            }
            else if (c is RectMask m && m.isActiveAndEnabled && rt is not null) mask = true;
        }

        if (mask)
        {
            // Nested masks can only narrow the clip, and hits below store the same rectangle that
            // drawing uses.
            clip = Intersect(clip, Bounds(rt!));
            clipped = true;
            if (emit) UIDraw.commands.Add(new UIDrawCommand { kind = UIDrawKind.ClipPush, rect = clip });
        }
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, frame, alpha, blocks, clip, clipped, emit, false);
        // Emitted under the same conditions as the push, after all descendants, so pushes and pops
        // stay paired.
        if (mask && emit) UIDraw.commands.Add(new UIDrawCommand { kind = UIDrawKind.ClipPop });
    }

    /// <summary>Axis-aligned bounds of a possibly rotated rectangle.</summary>
    private static RectF Bounds(RectTransform rt)
    {
        // Without rotation the screen rectangle is already the answer. Otherwise the result is the
        // box around the four corners, larger than the shape: a 10 by 10 square turned 45 degrees
        // gives about 14.1 by 14.1.
        if (rt.screenRotation == 0) return rt.screenRect;
        var r = rt.rect;
        Span<Vector2> corners = [
            rt.LocalToScreen(new Vector2(r.x, r.y)), rt.LocalToScreen(new Vector2(r.xMax, r.y)),
            rt.LocalToScreen(new Vector2(r.x, r.yMax)), rt.LocalToScreen(new Vector2(r.xMax, r.yMax))];
        Vector2 lo = corners[0], hi = corners[0];
        foreach (var p in corners) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give zero size instead of a negative one: x ranges 0..100
        // and 150..200 give x = 150 and width 0, which contains no point.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- pointer --------------------------------------------------------------------------
    private static void ProcessPointer()
    {
        if (Input.cursorLocked)
        {
            // The cursor is captured for looking: the interface sees no pointer.
            ReleasePointer();
            SetHovered(null);
            return;
        }
        var pos = Input.mousePosition;
        // The delta must be taken before the stored position is overwritten.
        pointer.delta = pos - pointer.position;
        pointer.position = pos;
        pointer.scrollDelta = Input.mouseScrollDelta;
        pointer.button = 0;
        var hit = Raycast(pos)?.gameObject;

        SetHovered(hit is null ? null : HoverObject(hit));

        if (Input.GetMouseButtonDown(0))
        {
            // A press still open is closed first, so its object gets pointer-up before the new
            // press begins.
            ReleasePointer();
            pointerDown = true;
            pointer.pressPosition = pos;
            pointer.dragging = false;
            eligibleForClick = true;
            dragging = false;
            // An object that handles only clicks still becomes the pressed one, which the click
            // test on release needs. The drag target is looked up separately: for a button inside
            // a scroll view, pressed is the button and dragged the scroll view.
            pressed = hit is null ? null : HandlerObject<IPointerDownHandler>(hit) ?? HandlerObject<IPointerClickHandler>(hit);
            dragged = hit is null ? null : HandlerObject<IDragHandler>(hit) ?? HandlerObject<IBeginDragHandler>(hit);
            pointer.pointerPress = pressed;
            if (pressed is not null) Send<IPointerDownHandler>(pressed, static (h, e) => h.OnPointerDown(e));
        }

        if (pointerDown && Input.GetMouseButton(0))
        {
            if (dragged is not null && !dragging && pointer.delta != Vector2.Zero)
            {
                bool own = dragged == pressed;
                // An object dragging itself starts at the first movement; another must wait for
                // the threshold, measured from the press point. With the default 8, an offset of
                // (5, 6) is 61 < 64 and waits, while (6, 6) is 72 and starts.
                if (own || Vector2.DistanceSquared(pos, pointer.pressPosition) >= dragThreshold * dragThreshold)
                {
                    dragging = true;
                    pointer.dragging = true;
                    Send<IBeginDragHandler>(dragged, static (h, e) => h.OnBeginDrag(e));
                    if (!own && pressed is not null)
                    {
                        // The press became a drag of something else (a scroll view): no click.
                        Send<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
                        // Cleared so that ReleasePointer does not send a second pointer-up.
                        pressed = null;
                        eligibleForClick = false;
                    }
                }
            }
            // Also runs in the frame the drag begins, so the first movement is delivered right
            // after OnBeginDrag.
            if (dragging && dragged is not null && pointer.delta != Vector2.Zero)
                Send<IDragHandler>(dragged, static (h, e) => h.OnDrag(e));
        }

        if (pointerDown && !Input.GetMouseButton(0))
        {
            var target = pressed;
            var releasedOver = hit is null ? null : HandlerObject<IPointerClickHandler>(hit);
            // A click needs the nearest click handler under the release point to be the pressed
            // object itself. This is worked out before ReleasePointer clears the press, and the
            // click is sent after pointer-up and end-drag. A drag of the pressed object itself
            // does not cancel it.
            bool click = eligibleForClick && target is not null && releasedOver == target;
            ReleasePointer();
            if (click) Send<IPointerClickHandler>(target!, static (h, e) => h.OnPointerClick(e));
        }

        if (pointer.scrollDelta != Vector2.Zero && hit is not null)
        {
            var s = HandlerObject<IScrollHandler>(hit);
            if (s is not null) Send<IScrollHandler>(s, static (h, e) => h.OnScroll(e));
        }
    }

    /// <summary>Ends the press in progress: pointer up to the pressed object and end of drag.</summary>
    private static void ReleasePointer()
    {
        if (!pointerDown) return;
        pointerDown = false;
        var p = pressed;
        var d = dragged;
        bool wasDragging = dragging;
        pressed = dragged = null;
        dragging = false;
        pointer.dragging = false;
        if (p is not null) Send<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e));
        if (wasDragging && d is not null) Send<IEndDragHandler>(d, static (h, e) => h.OnEndDrag(e));
        // Cleared last, so the pointer-up and end-drag handlers can still read which object was
        // pressed.
        pointer.pointerPress = null;
    }

    private static void SetHovered(GameObject? now)
    {
        // Moving between graphics that share one hover object sends nothing. On a change, the old
        // object gets its exit before the new one gets its enter.
        if (now == hovered) return;
        var old = hovered;
        hovered = now;
        if (old is not null) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        if (now is not null) Send<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
    }

    private static GameObject? HoverObject(GameObject from) =>
        HandlerObject<IPointerEnterHandler>(from) ?? HandlerObject<IPointerExitHandler>(from);

    /// <summary>The first object from here up the tree with a live component handling T.</summary>
    private static GameObject? HandlerObject<T>(GameObject from) where T : class
    {
        for (Transform? t = from.transform; t is not null; t = t.hasParent ? t.parent : null)
        {
            var comps = t.gameObject.GetAllComponents();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        // An earlier event in the same frame may have destroyed the object, so it is checked
        // before each delivery.
        if (!go || go.destroyPending) return;
        var comps = go.GetAllComponents();
        for (int i = 0; i < comps.Count; i++)
        {
            // Each live handler of T on the object is called, not just the first, and an exception
            // in one is reported without stopping the rest.
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try { call(h, pointer); }
                catch (Exception ex) { GameLoop.Report(ex, comps[i]); }
            }
        }
    }
}
