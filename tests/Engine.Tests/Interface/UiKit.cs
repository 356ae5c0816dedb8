/*
 * Builds canvases, fixed-size boxes and buttons for interface tests, then plays the mouse by
 * writing Input.raw and stepping the TestWorld, so that a frame runs on each change. The mouse
 * state is shared and keeps what was last written: a Press holds the button down until Release
 * clears it. Drawing is read back from UIDraw.commands, by kind or as triangle area.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

/// <summary>Builds small interface trees and drives the mouse through Input.raw, one frame per call.</summary>
internal static class UiKit
{
    public static Canvas NewCanvas(int sortOrder = 0) =>
        new GameObject("Canvas").AddComponent<Canvas>(c => c.sortOrder = sortOrder);

    /// <summary>An element of a fixed size whose centre sits at a point of the 1280×720 reference screen (y down).</summary>
    public static RectTransform Box(Transform parent, float centreX, float centreY, float w, float h, string name = "Box")
    {
        var rt = RectTransform.Create(name, parent);
        // The minus turns y-down screen points into offsets from the parent's top left corner:
        // (640, 360) is placed at (640, -360).
        rt.Place(new Vector2(0, 1), new Vector2(centreX, -centreY), new Vector2(w, h), new Vector2(0.5f, 0.5f));
        return rt;
    }

    public static Button NewButton(Transform parent, float x, float y, float w = 200, float h = 80)
    {
        var rt = Box(parent, x, y, w, h, "Button");
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    public static void MouseTo(TestWorld world, float x, float y, int frames = 1)
    {
        var old = Input.raw.mousePosition;
        Input.raw.mousePosition = new Vector2(x, y);
        Input.raw.mouseDelta = Input.raw.mousePosition - old;
        world.Step();
        // Cleared after the first frame, so further frames see a mouse at rest and not the same
        // move again.
        Input.raw.mouseDelta = Vector2.Zero;
        if (frames > 1) world.Step(frames - 1);
    }

    public static void Press(TestWorld world) { Input.raw.mouseButtons[0] = true; world.Step(); }
    public static void Release(TestWorld world) { Input.raw.mouseButtons[0] = false; world.Step(); }

    public static void Click(TestWorld world, float x, float y)
    {
        MouseTo(world, x, y);
        Press(world);
        Release(world);
    }

    public static IEnumerable<UIDrawCommand> Commands(UIDrawKind kind) => UIDraw.commands.Where(c => c.kind == kind);

    public static float TriangleArea(UIDrawCommand c)
    {
        float a = 0;
        for (int i = 0; i + 2 < c.vertexCount; i += 3)
        {
            var e1 = c.vertices![i + 1] - c.vertices[i];
            var e2 = c.vertices[i + 2] - c.vertices[i];
            // Half the cross product of two edges; Abs keeps triangles of opposite winding from
            // cancelling out.
            a += MathF.Abs(e1.X * e2.Y - e1.Y * e2.X) * 0.5f;
        }
        return a;
    }
}
