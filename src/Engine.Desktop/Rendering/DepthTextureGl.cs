using System.Runtime.InteropServices;
using Raylib_cs;

namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// Two OpenGL settings of a depth texture that raylib leaves out, called on the library directly:
/// 16-bit texels (half the memory read for every shadowed pixel, still millimetres over the shadow's
/// depth) and depth comparison, with which the sampler compares and blends the four nearest texels in
/// one lookup, far cheaper in software rendering than four lookups of ours. Where the library cannot
/// be reached the texture keeps raylib's format and the shader compares by hand.
/// </summary>
internal static unsafe class DepthTextureGl
{
    private const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    private const uint DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;
    private const int Nearest = 0x2600, Linear = 0x2601, MinFilter = 0x2801, MagFilter = 0x2800;

    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private static bool looked;

    private static bool Resolve()
    {
        if (looked) return texParameteri != null && texImage2D != null;
        looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var p) &&
                NativeLibrary.TryGetExport(lib, "glTexImage2D", out var i))
            {
                texParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
                texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)i;
                return true;
            }
        Log.Info("the OpenGL library is out of reach: shadow maps keep raylib's depth format and are compared in the shader");
        return false;
    }

    /// <summary>
    /// Gives a square depth texture (not yet attached to a frame buffer) 16-bit texels and depth comparison,
    /// its edges blended when <paramref name="smooth"/>; false when the library cannot be reached.
    /// </summary>
    public static bool Prepare(uint texture, int size, bool smooth)
    {
        if (!Resolve()) return false;
        Rlgl.EnableTexture(texture);
        texImage2D(Texture2D, 0, (int)DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, (int)LessOrEqual);
        Rlgl.DisableTexture();
        Smooth(texture, smooth);
        return true;
    }

    /// <summary>Blends the compared texels (soft edges) or takes the nearest (hard edges).</summary>
    public static void Smooth(uint texture, bool smooth)
    {
        if (!Resolve()) return;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, MinFilter, smooth ? Linear : Nearest);
        texParameteri(Texture2D, MagFilter, smooth ? Linear : Nearest);
        Rlgl.DisableTexture();
    }
}
