/*
 * Keeps a GPU copy of each engine texture and render texture asked for, made on first request and
 * remembered in the picture's hostData. Get uploads pixels again when the version changes, and
 * GetTarget remakes a target when its size changes. The static lists refer to the owners weakly,
 * so Sweep can free the GPU side of pictures that have been collected; DisposeAll frees everything
 * and detaches the owners still alive. All of it except TryGetTarget may call OpenGL, so it
 * belongs on the thread that owns raylib's window.
 */
using Raylib_cs;
using ETexture = OutbreakCity.Engine.Texture;
using ERenderTexture = OutbreakCity.Engine.RenderTexture;
using RImage = Raylib_cs.Image;

namespace OutbreakCity.Engine.Desktop;

/// <summary>Engine pictures on the GPU: textures uploaded again when their version moves, and render targets.</summary>
internal static unsafe class GpuTextures
{
    private sealed class Uploaded
    {
        public Texture2D texture;
        public int version = -1;
        /// <summary>
        /// The filter last set on the GPU, or the opposite of the wanted one to force it to be set
        /// again.
        /// </summary>
        public bool pointFilter;
        /// <summary>
        /// A strong reference would keep the picture alive through the static list, and Sweep would
        /// find nothing to free.
        /// </summary>
        public WeakReference<ETexture> owner = null!;
    }

    private sealed class Target
    {
        public RenderTexture2D target;
        public WeakReference<ERenderTexture> owner = null!;
    }

    private static readonly List<Uploaded> textures = new();
    private static readonly List<Target> targets = new();

    public static Texture2D Get(ETexture t)
    {
        if (t.hostData is not Uploaded u)
        {
            u = new Uploaded { owner = new WeakReference<ETexture>(t) };
            t.hostData = u;
            textures.Add(u);
        }
        if (u.version != t.version || u.texture.Id == 0)
        {
            // Four bytes per pixel, so pixel 5 fills bytes 20 to 23. More pixels than width ×
            // height would run past the end of the array.
            var bytes = new byte[t.width * t.height * 4];
            for (int i = 0; i < t.pixels.Length; i++)
            {
                var c = t.pixels[i];
                bytes[i * 4] = GpuMesh.ToByte(c.r); bytes[i * 4 + 1] = GpuMesh.ToByte(c.g);
                bytes[i * 4 + 2] = GpuMesh.ToByte(c.b); bytes[i * 4 + 3] = GpuMesh.ToByte(c.a);
            }
            // Equal size keeps the texture and its id; otherwise the id changes, so callers should
            // ask Get again rather than hold on to the result.
            if (u.texture.Id != 0 && u.texture.Width == t.width && u.texture.Height == t.height)
                Raylib.UpdateTexture(u.texture, bytes);
            else
            {
                if (u.texture.Id != 0) Raylib.UnloadTexture(u.texture);
                // The upload copies the pixels during the call, so the array needs pinning only
                // that long. The image is not unloaded, as its data is managed memory.
                fixed (byte* p = bytes)
                {
                    var img = new RImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    u.texture = Raylib.LoadTextureFromImage(img);
                }
                u.pointFilter = !t.pointFilter;
            }
            if (t.mipmaps)
            {
                // An update writes only the full-size level, so the smaller ones are rebuilt after
                // each upload.
                Raylib.GenTextureMipmaps(ref u.texture);
                u.pointFilter = !t.pointFilter; // the filter is set again for the new levels
            }
            u.version = t.version;
        }
        // Stands outside the upload branch so that a change of filter alone takes effect without
        // sending pixels again.
        if (u.pointFilter != t.pointFilter)
        {
            Raylib.SetTextureFilter(u.texture, t.pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            u.pointFilter = t.pointFilter;
        }
        return u.texture;
    }

    /// <summary>The GPU target of a render texture (made or remade to its size); its texture is what the interface shows.</summary>
    public static RenderTexture2D GetTarget(ERenderTexture rt)
    {
        if (rt.hostData is not Target t)
        {
            t = new Target { owner = new WeakReference<ERenderTexture>(rt) };
            rt.hostData = t;
            targets.Add(t);
        }
        // Remaking a target discards what was drawn in it.
        if (t.target.Id == 0 || t.target.Texture.Width != rt.width || t.target.Texture.Height != rt.height)
        {
            if (t.target.Id != 0) Raylib.UnloadRenderTexture(t.target);
            t.target = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureFilter(t.target.Texture, TextureFilter.Bilinear);
        }
        return t.target;
    }

    public static bool TryGetTarget(ERenderTexture rt, out RenderTexture2D target)
    {
        target = rt.hostData is Target t ? t.target : default;
        return target.Id != 0;
    }

    /// <summary>Frees what the game no longer holds.</summary>
    public static void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = textures.Count - 1; i >= 0; i--)
            if (!textures[i].owner.TryGetTarget(out _)) { Raylib.UnloadTexture(textures[i].texture); textures.RemoveAt(i); }
        for (int i = targets.Count - 1; i >= 0; i--)
            if (!targets[i].owner.TryGetTarget(out _)) { Raylib.UnloadRenderTexture(targets[i].target); targets.RemoveAt(i); }
    }

    public static void DisposeAll()
    {
        foreach (var u in textures)
        {
            if (u.texture.Id != 0) Raylib.UnloadTexture(u.texture);
            // Detaching makes a later Get start a new record instead of returning a deleted
            // texture.
            if (u.owner.TryGetTarget(out var t) && t.hostData == u) t.hostData = null;
        }
        foreach (var t in targets)
        {
            if (t.target.Id != 0) Raylib.UnloadRenderTexture(t.target);
            if (t.owner.TryGetTarget(out var r) && r.hostData == t) r.hostData = null;
        }
        textures.Clear();
        targets.Clear();
    }
}
