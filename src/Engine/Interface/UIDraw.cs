using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// The interface's draw list of this frame, in window pixels, drawn by the host in order on top
/// of the 3D scene. The host sets the screen size each frame before the loop runs.
/// </summary>
public static class UIDraw
{
    public static readonly List<UIDrawCommand> commands = new(256);
    public static int screenWidth = 1280, screenHeight = 720;

    // A run (or a test) that set the screen size without ever laying out an interface still gets it back on a reset.
    static UIDraw() => GameLoop.OnReset(Reset);

    // Vertex arrays are reused frame to frame; a command's arrays stay valid until the next frame's list is built.
    private static readonly List<Vector2[]> vertexPool = new();
    private static readonly List<Vector2[]> uvPool = new();
    private static int poolUsed;

    internal static void Begin()
    {
        commands.Clear();
        poolUsed = 0;
    }

    internal static void Rent(int count, out Vector2[] vertices, out Vector2[] uvs)
    {
        if (poolUsed == vertexPool.Count) { vertexPool.Add(new Vector2[count]); uvPool.Add(new Vector2[count]); }
        if (vertexPool[poolUsed].Length < count) { vertexPool[poolUsed] = new Vector2[count]; uvPool[poolUsed] = new Vector2[count]; }
        vertices = vertexPool[poolUsed];
        uvs = uvPool[poolUsed];
        poolUsed++;
    }

    internal static void Reset()
    {
        Begin();
        screenWidth = 1280;
        screenHeight = 720;
    }
}
