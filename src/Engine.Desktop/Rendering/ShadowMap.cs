using System.Numerics;
using Raylib_cs;

namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// The sun's shadow map: the depth of everything that casts, seen along the sun's rays, in a square box
/// around where the camera looks. The box keeps its orientation (the sun's) and moves in whole texels,
/// so shadow edges stand still while the camera moves and turns.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How far towards the sun from the ground casters are looked for, and how far below it receivers are.</summary>
    private const float TowardsSun = 300f, BelowGround = 40f;

    private uint fbo, depthTexture;
    private readonly Raylib_cs.Material depthMaterial;
    public int size { get; private set; }
    public bool broken { get; private set; }
    /// <summary>The map compares depths when sampled (see <see cref="DepthTextureGl"/>); false: the shader compares.</summary>
    public bool compares { get; private set; }
    private bool? smoothing;

    /// <summary>The sun's view and projection (raylib's frame) for the pass and for the receivers' lookup.</summary>
    public Matrix4x4 view, projection, viewProjection;
    /// <summary>The box in the engine's frame, for culling casters and receivers.</summary>
    public Frustum box;
    public float texelWorld, depthRange;
    public uint texture => depthTexture;

    public ShadowMap()
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            broken = true;
            Log.Error("the shadow shader did not compile; shadows are off");
        }
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = shader;
    }

    /// <summary>The depth texture at this size, made (again) when the size changes, its edges smoothed or not; false when it cannot be had.</summary>
    public bool Ensure(int wanted, bool smooth)
    {
        if (broken) return false;
        wanted = Math.Clamp(wanted, 256, 8192);
        if (wanted == size && fbo != 0)
        {
            if (smoothing != smooth && compares) { DepthTextureGl.Smooth(depthTexture, smooth); smoothing = smooth; }
            return true;
        }
        Free();
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { Fail("no frame buffer for the shadow map"); return false; }
        Rlgl.EnableFramebuffer(fbo);
        depthTexture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        compares = depthTexture != 0 && DepthTextureGl.Prepare(depthTexture, wanted, smooth);
        smoothing = smooth;
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || depthTexture == 0) { Fail($"the {wanted}x{wanted} shadow map could not be made"); return false; }
        size = wanted;
        return true;
    }

    private void Fail(string why)
    {
        Log.Error(why + "; shadows are off");
        broken = true;
        Free();
    }

    /// <summary>
    /// Places the box: <paramref name="reach"/> either side, centred ahead of the eye on the ground, squared
    /// to the sun's direction and snapped to whole texels.
    /// </summary>
    public void Place(Vector3 sunForward, Vector3 eye, Vector3 viewForward, float reach)
    {
        var dir = Vector3.Normalize(sunForward);
        var worldUp = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(worldUp, dir));
        var up = Vector3.Cross(dir, right);

        // Most of what is seen lies ahead: half the box's reach ahead of the eye, on the ground.
        var flat = new Vector3(viewForward.X, 0f, viewForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var focus = new Vector3(eye.X, 0f, eye.Z) + flat * (reach * 0.5f);

        texelWorld = 2f * reach / size;
        float cx = Vector3.Dot(focus, right), cy = Vector3.Dot(focus, up);
        focus += right * (MathF.Floor(cx / texelWorld) * texelWorld - cx) + up * (MathF.Floor(cy / texelWorld) * texelWorld - cy);

        var origin = focus - dir * TowardsSun;
        depthRange = TowardsSun + BelowGround;
        var pose = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            dir.X, dir.Y, dir.Z, 0f,
            origin.X, origin.Y, origin.Z, 1f);
        box = Frustum.Orthographic(pose, reach, 1f, 0f, depthRange);

        view = Raymath.MatrixLookAt(SceneRenderer.Flip(origin), SceneRenderer.Flip(origin + dir), SceneRenderer.Flip(up));
        projection = Raymath.MatrixOrtho(-reach, reach, -reach, reach, 0.0, depthRange);
        viewProjection = Raymath.MatrixMultiply(view, projection);
    }

    /// <summary>Draws the casters' depth into the map; returns how many draws it took. The caller's target and viewport come back.</summary>
    public int Render(List<(Engine.Mesh mesh, Matrix4x4 world, bool twoSided)> casters, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        uint previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        // Not pushed: raylib's push in this mode moves to its per-vertex transform instead.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        int draws = 0;
        foreach (var (mesh, world, twoSided) in casters)
        {
            var gpu = GpuMesh.Get(mesh);
            if (twoSided) Rlgl.DisableBackfaceCulling();
            var rm = SceneRenderer.ToRayMatrix(world);
            foreach (var part in gpu.parts) { Raylib.DrawMesh(part, depthMaterial, rm); draws++; }
            if (twoSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (previous != 0) Rlgl.EnableFramebuffer(previous);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        return draws;
    }

    private void Free()
    {
        // The frame buffer takes its depth texture with it.
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        else if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        depthTexture = fbo = 0;
        size = 0;
    }

    public void Dispose()
    {
        Free();
        // Its map 0 holds the shared default texture, which unloading leaves alone.
        Raylib.UnloadMaterial(depthMaterial);
    }
}
