/*
 * Checks where UI elements land on screen and which draw commands they produce. Each test builds a
 * canvas, steps the world so that layout and drawing run, then reads screen rects or the commands
 * left by the latest step; a changed property therefore needs another step before it is checked.
 * Screen coordinates and the positions given to UiKit.Box have y pointing down, while anchored
 * positions have y pointing up, so signs flip between the two. The radial fill test relies on a
 * small point-in-triangle helper to see which pixels are covered.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class LayoutAndDrawTests
{
    [Theory]
    // window, expected scale factor (width and height matched half each, on a log scale)
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1.2247449f)]
    public void AnchorsFollowTheWindowThroughTheCanvasScale(int w, int h, float k)
    {
        using var world = new TestWorld();
        UIDraw.screenWidth = w;
        UIDraw.screenHeight = h;
        var canvas = UiKit.NewCanvas();
        // 100×50 box pinned 20 units in from the top-right corner.
        var corner = RectTransform.Create("Corner", canvas.transform)
            .Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        // Stretched across the bottom with 10-unit insets, 40 high.
        var bar = RectTransform.Create("Bar", canvas.transform);
        bar.anchorMin = new Vector2(0, 0); bar.anchorMax = new Vector2(1, 0); bar.pivot = new Vector2(0.5f, 0);
        // With anchors apart in x, sizeDelta.x is added to the anchor span, so -20 leaves 10 units
        // free at each side. In y the anchors coincide and 40 is the plain height.
        bar.anchoredPosition = new Vector2(0, 10); bar.sizeDelta = new Vector2(-20, 40);
        world.Step();

        Assert.Equal(k, canvas.scaleFactor, 4);
        var c = corner.screenRect;
        Assert.Equal(w - 20 * k, c.xMax, 2);
        // Screen y grows downwards, so a box hanging 20 units below the top edge has y = 20 × k.
        Assert.Equal(20 * k, c.y, 2);
        Assert.Equal(100 * k, c.width, 2);
        var b = bar.screenRect;
        Assert.Equal(10 * k, b.x, 2);
        Assert.Equal(w - 10 * k, b.xMax, 2);
        Assert.Equal(h - 10 * k, b.yMax, 2);
        Assert.Equal(40 * k, b.height, 2);
    }

    [Fact]
    public void ChildScaleAndRotationCarryIntoScreenRectsAndHits()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var parent = UiKit.Box(canvas.transform, 640, 360, 200, 100);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = RectTransform.Create("Child", parent.transform).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(20, 20), new Vector2(0.5f, 0.5f));
        world.Step();
        // The child is anchored to the middle of the parent's right edge: 640 + 100 × 2 = 840. Its
        // own 20 units also double, to 40.
        Assert.Equal(new Vector2(840, 360), child.screenCenter);
        Assert.Equal(40, child.screenRect.width, 3);

        parent.transform.localEulerAngles = new Vector3(0, 0, 90); // counter-clockwise a quarter turn
        world.Step();
        Assert.Equal(640, child.screenCenter.X, 2);
        // The quarter turn carries the right edge to the top, 200 pixels above the centre: 360 -
        // 200 = 160.
        Assert.Equal(160, child.screenCenter.Y, 2);
        // Turned, the parent covers x 540 to 740 and y 160 to 560. The first point lies only in
        // the turned shape, the second only in the unturned one, so a hit test that ignored
        // rotation would fail both.
        Assert.True(parent.ContainsScreenPoint(new Vector2(640, 550)));
        Assert.False(parent.ContainsScreenPoint(new Vector2(800, 360)));
    }

    [Theory]
    // method, origin, amount, expected rect (x, y, w, h) of a 200×100 image centred at (640, 360)
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 540, 310, 100, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 640, 310, 100, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 540, 385, 200, 25)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 540, 310, 200, 25)]
    public void LinearFillCutsTheRectAndItsUvs(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var image = UiKit.Box(canvas.transform, 640, 360, 200, 100).gameObject.AddComponent<Image>(i =>
        {
            i.sprite = new Sprite(new Texture(64, 64));
            i.type = ImageType.Filled;
            i.fillMethod = method;
            i.fillOrigin = origin;
            i.fillAmount = amount;
        });
        world.Step();
        var cmd = Assert.Single(UiKit.Commands(UIDrawKind.Rect));
        Assert.Equal((x, y, w, h), (cmd.rect.x, cmd.rect.y, cmd.rect.width, cmd.rect.height));
        // The UVs shrink only along the fill axis, so the texture is cropped instead of squeezed
        // into the smaller rect.
        Assert.Equal(method == FillMethod.Horizontal ? amount : 1, cmd.uv.width, 4);
        Assert.Equal(method == FillMethod.Vertical ? amount : 1, cmd.uv.height, 4);
        Assert.Same(image.sprite!.texture, cmd.texture);

        // A zero fill must emit no command at all, not a rect of zero size.
        image.fillAmount = 0;
        world.Step();
        Assert.Empty(UiKit.Commands(UIDrawKind.Rect));
    }

    [Theory]
    // origin, clockwise, amount, covered area of the 80×80 square, a point that must be covered, a point that must not
    [InlineData(0, true, 0.25f, 1600, 610, 390, 670, 390)]   // from the bottom, clockwise: the bottom-left quarter
    [InlineData(0, false, 0.25f, 1600, 670, 390, 610, 390)]  // anticlockwise: the bottom-right quarter
    [InlineData(2, true, 0.5f, 3200, 670, 330, 610, 330)]    // from the top, clockwise half: the right half
    [InlineData(0, true, 0.9f, 5818.8, 670, 330, 650, 390)]  // all but a 36° wedge right of the bottom
    public void RadialFillProducesTrianglesOverTheSweptPart(int origin, bool clockwise, float amount, float area, float inX, float inY, float outX, float outY)
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        UiKit.Box(canvas.transform, 640, 360, 80, 80).gameObject.AddComponent<Image>(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = origin;
            i.fillClockwise = clockwise;
            i.fillAmount = amount;
        });
        world.Step();
        var cmd = Assert.Single(UiKit.Commands(UIDrawKind.Triangles));
        Assert.Equal(0, cmd.vertexCount % 3);
        // Area alone would accept the wrong part of the square, and overlapping triangles could
        // pass a point check, so both are tested.
        Assert.InRange(UiKit.TriangleArea(cmd), area - 1, area + 1);
        Assert.True(Covers(cmd, new Vector2(inX, inY)));
        Assert.False(Covers(cmd, new Vector2(outX, outY)));
        for (int i = 0; i < cmd.vertexCount; i += 3)
        {
            var e1 = cmd.vertices![i + 1] - cmd.vertices[i];
            var e2 = cmd.vertices[i + 2] - cmd.vertices[i];
            // With y pointing down, a negative cross product means counter-clockwise to the eye:
            // right (1, 0) then up (0, -1) gives -1. Zero is let through for triangles without
            // area.
            Assert.True(e1.X * e2.Y - e1.Y * e2.X <= 0, "every triangle counter-clockwise on screen");
        }
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges. Both signs
    /// are accepted, so the winding does not matter here, and points on an edge count as covered;
    /// test points should stay clear of the edges.
    /// </summary>
    private static bool Covers(UIDrawCommand c, Vector2 p)
    {
        for (int i = 0; i < c.vertexCount; i += 3)
        {
            var (a, b, d) = (c.vertices![i], c.vertices[i + 1], c.vertices[i + 2]);
            float s1 = Cross(b - a, p - a), s2 = Cross(d - b, p - b), s3 = Cross(a - d, p - d);
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    [Fact]
    public void CanvasGroupAlphasMultiplyIntoDrawColours()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var outer = UiKit.Box(canvas.transform, 640, 360, 400, 400);
        outer.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var inner = UiKit.Box(outer.transform, 0, 0, 100, 100);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        inner.gameObject.AddComponent<Image>(i => i.color = new Color(1, 0, 0, 0.8f));
        var label = RectTransform.Create("Label", inner.transform).gameObject.AddComponent<Text>(t => t.text = "Hi");
        world.Step();
        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2. The label has
        // only the groups to reduce it, giving 0.25.
        Assert.Equal(0.2f, Assert.Single(UiKit.Commands(UIDrawKind.Rect)).color.a, 4);
        Assert.Equal(0.25f, Assert.Single(UiKit.Commands(UIDrawKind.Text)).color.a, 4);

        // Cutting off the outer group leaves 0.5 × 0.8 = 0.4.
        innerGroup.ignoreParentGroups = true;
        world.Step();
        Assert.Equal(0.4f, Assert.Single(UiKit.Commands(UIDrawKind.Rect)).color.a, 4);

        // Fully transparent draws nothing at all.
        innerGroup.alpha = 0;
        world.Step();
        Assert.DoesNotContain(UIDraw.commands, c => c.kind is UIDrawKind.Rect or UIDrawKind.Text);
        Assert.NotNull(label);
    }

    [Fact]
    public void CanvasesDrawBySortOrderAndParentsBeforeChildren()
    {
        using var world = new TestWorld();
        var top = UiKit.NewCanvas(sortOrder: 5);
        var bottom = UiKit.NewCanvas(sortOrder: -1);
        var a = UiKit.Box(top.transform, 100, 100, 10, 10);
        a.gameObject.AddComponent<Image>(i => i.color = Color.red);
        UiKit.Box(a.transform, 0, 0, 10, 10).gameObject.AddComponent<Image>(i => i.color = Color.green);
        UiKit.Box(bottom.transform, 100, 100, 10, 10).gameObject.AddComponent<Image>(i => i.color = Color.blue);
        world.Step();
        // The canvas with order -1 comes first although it was created last; within the other
        // canvas the parent's red precedes the child's green, so the child paints over it.
        Assert.Equal([Color.blue, Color.red, Color.green], UiKit.Commands(UIDrawKind.Rect).Select(c => c.color));
    }

    [Fact]
    public void TextWrapsToItsWidthAndBestFitShrinksToFit()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        // The headless measure is half the size per character: at 20, ten characters take 100 units.
        var text = UiKit.Box(canvas.transform, 640, 360, 100, 200).gameObject.AddComponent<Text>(t =>
        {
            t.text = "aaaa bbbb cccc";
            t.fontSize = 20;
        });
        world.Step();
        // "aaaa bbbb" takes 9 × 10 = 90 of the 100 units; adding " cccc" would need 140, so the
        // line breaks there and the space is dropped.
        Assert.Equal("aaaa bbbb\ncccc", Assert.Single(UiKit.Commands(UIDrawKind.Text)).text);

        // Without turning wrapping off, the text could fit by breaking lines at a larger size.
        text.wrap = false;
        text.bestFit = true;
        text.minSize = 8;
        text.maxSize = 40;
        world.Step();
        var cmd = Assert.Single(UiKit.Commands(UIDrawKind.Text));
        Assert.Equal("aaaa bbbb cccc", cmd.text);
        // Size 15 would need 14 × 7.5 = 105, so 14 is the largest whole size that fits.
        Assert.Equal(14, text.resolvedSize); // 14 characters × 7 = 98 ≤ 100
        Assert.Equal(14f, cmd.fontSize);
    }

    [Fact]
    public void ScrollViewClipsItsContent()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var view = UiKit.Box(canvas.transform, 640, 360, 300, 200);
        var scroll = view.gameObject.AddComponent<ScrollView>();
        var content = RectTransform.Create("Content", view.transform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 600), new Vector2(0, 1));
        content.gameObject.AddComponent<Image>(i => i.color = Color.gray);
        scroll.content = content;
        world.Step(2);
        var kinds = UIDraw.commands.Select(c => c.kind).ToList();
        int push = kinds.IndexOf(UIDrawKind.ClipPush), pop = kinds.IndexOf(UIDrawKind.ClipPop);
        // IndexOf gives -1 for a missing command, so this also proves that both exist before push
        // is used as an index.
        Assert.True(push >= 0 && pop > push);
        var clip = UIDraw.commands[push].rect;
        // The clip is the view's own rect, 640 - 150 and 360 - 100 for its corner, and not the
        // 600-high content. The content's rect must be drawn between push and pop for the clip to
        // affect it.
        Assert.Equal((490f, 260f, 300f, 200f), (clip.x, clip.y, clip.width, clip.height));
        Assert.Contains(kinds.Skip(push).Take(pop - push), k => k == UIDrawKind.Rect);
    }
}
