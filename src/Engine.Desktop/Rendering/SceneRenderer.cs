using System.Numerics;
using Raylib_cs;
using EColor = OutbreakCity.Engine.Color;
using EMaterial = OutbreakCity.Engine.Material;
using EBlend = OutbreakCity.Engine.BlendMode;
using RColor = Raylib_cs.Color;

namespace OutbreakCity.Engine.Desktop;

/// <summary>Draws the 3D scene from one camera: sky, lit and fogged meshes, ribbons, billboards, particles, flares.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>One variant of the lit shader, with the uniforms it was last given.</summary>
    private sealed class LitProgram
    {
        public Raylib_cs.Material material;
        public int locSunDir, locSunColor, locAmbient, locEye, locFogColor, locFogDensity, locEmission, locUnlit,
            locPointCount, locPointPos, locPointColor;
        public int frame = -1, lastUnlit = -1;
        public Vector3 lastEmission;
        public Shader shader => material.Shader;
    }

    // Indexed by textured + 2 × point lights.
    private readonly LitProgram?[] programs = new LitProgram?[4];
    private int frameId;
    private Vector3 sunDir, sunColor, ambient, eyeRay, fogColor;
    private float fogDensitySq;
    private int pointCount;
    private bool pointsBroken;
    private readonly Texture2D dot;
    private readonly uint whiteId;

    private readonly List<(MeshRenderer r, Engine.Mesh mesh, float sqr)> opaque = new(), transparent = new();
    private readonly List<(Light l, float score)> points = new();
    private readonly Vector4[] pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];

    /// <summary>Counts of the last camera drawn (for the benchmark and the report).</summary>
    public int drawCalls, renderersDrawn, renderersCulled, trianglesDrawn;
    /// <summary>Point lights the last camera drew with.</summary>
    public int lightsDrawn => pointCount;

    public SceneRenderer()
    {
        whiteId = Rlgl.GetTextureIdDefault();
        // The two every scene uses are made now, so a shader that does not compile fails at start.
        programs[0] = Compile(false, false) ?? throw new InvalidOperationException("the scene shader did not compile (OpenGL 3.3 is needed)");
        programs[1] = Compile(true, false) ?? throw new InvalidOperationException("the textured scene shader did not compile");
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    private LitProgram? Compile(bool textured, bool withPoints)
    {
        var (vs, fs) = Shaders.Source(textured, withPoints);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        var p = new LitProgram
        {
            locSunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            locSunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            locAmbient = Raylib.GetShaderLocation(shader, "ambient"),
            locEye = Raylib.GetShaderLocation(shader, "eyePos"),
            locFogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            locFogDensity = Raylib.GetShaderLocation(shader, "fogDensitySq"),
            locEmission = Raylib.GetShaderLocation(shader, "emission"),
            locUnlit = Raylib.GetShaderLocation(shader, "unlit"),
            locPointCount = Raylib.GetShaderLocation(shader, "pointCount"),
            locPointPos = Raylib.GetShaderLocation(shader, "pointPosRange"),
            locPointColor = Raylib.GetShaderLocation(shader, "pointColor"),
        };
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = shader;
        return p;
    }

    /// <summary>The variant for this draw, given this frame's uniforms the first time it is used in the frame.</summary>
    private LitProgram Use(bool textured)
    {
        bool withPoints = pointCount > 0;
        int i = (textured ? 1 : 0) + (withPoints ? 2 : 0);
        var p = programs[i];
        if (p is null)
        {
            p = Compile(textured, withPoints);
            if (p is null)
            {
                // Drawn without point lights rather than not at all.
                Log.Error("the scene shader with point lights did not compile; point lights are off");
                pointsBroken = true;
                pointCount = 0;
                return Use(textured);
            }
            programs[i] = p;
        }
        if (p.frame == frameId) return p;
        p.frame = frameId;
        var sh = p.shader;
        Raylib.SetShaderValue(sh, p.locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.locEye, eyeRay, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.locFogDensity, fogDensitySq, ShaderUniformDataType.Float);
        if (withPoints)
        {
            Raylib.SetShaderValue(sh, p.locPointCount, pointCount, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(sh, p.locPointPos, pointPos, ShaderUniformDataType.Vec4, pointCount);
            Raylib.SetShaderValueV(sh, p.locPointColor, pointColor, ShaderUniformDataType.Vec3, pointCount);
        }
        p.lastUnlit = -1;
        p.lastEmission = new Vector3(-1);
        return p;
    }

    public static RColor ToRay(EColor c) => new(GpuMesh.ToByte(c.r), GpuMesh.ToByte(c.g), GpuMesh.ToByte(c.b), GpuMesh.ToByte(c.a));
    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 Rgb(EColor c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>Engine world matrix (row vectors, left-handed) to raylib's matrix in its right-handed frame.</summary>
    public static Matrix4x4 ToRayMatrix(Matrix4x4 m)
    {
        var f = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(f * m * f);
    }

    private static float SkyFactor => Mathf.Clamp(RenderSettings.skyExposure / RenderSettings.daylightExposure, 0f, 2f);

    /// <summary>The fog colour, dimmed with the sky at night so distant things fade into a dark sky.</summary>
    private static EColor FogColor
    {
        get { var c = RenderSettings.fogColor * MathF.Min(1f, SkyFactor); c.a = 1f; return c; }
    }

    /// <summary>Draws a camera into the current target (screen or picture) of the given size.</summary>
    public void DrawCamera(Camera cam, int width, int height)
    {
        drawCalls = renderersDrawn = renderersCulled = trianglesDrawn = 0;
        var pose = cam.GetViewPose();
        var eye = pose.Translation;
        var right = Vector3.Normalize(new Vector3(pose.M11, pose.M12, pose.M13));
        var up = Vector3.Normalize(new Vector3(pose.M21, pose.M22, pose.M23));
        var fwd = Vector3.Normalize(new Vector3(pose.M31, pose.M32, pose.M33));
        float aspect = height > 0 ? (float)width / height : 1f;

        // Clears depth as well as colour: last frame's depth would hide this one's geometry.
        bool sky = !cam.solidBackground && !cam.orthographic;
        Raylib.ClearBackground(sky ? SkyAt(0f) : ToRay(cam.backgroundColor.WithAlpha(1f)));
        if (sky) DrawSky(cam, fwd, width, height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.01f, cam.farClipPlane);
        var proj = cam.orthographic
            ? Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, near, far)
            : Raymath.MatrixPerspective(cam.fieldOfView * Mathf.Deg2Rad, aspect, near, far);
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(Flip(eye), Flip(eye + fwd), Flip(up)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(eye);
        var frustum = cam.GetFrustum(pose);
        DrawRenderers(cam, frustum, eye);
        DrawRibbons(cam, eye);
        DrawTransparent();
        DrawBillboards(cam, frustum, eye, up);
        DrawParticles(cam, eye, right, up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        if (!cam.orthographic) DrawFlares(cam, pose, width, height);
    }

    private void DrawSky(Camera cam, Vector3 fwd, int width, int height)
    {
        // Bands of a vertical gradient placed by the view's pitch, down to the horizon; below it
        // the clear colour (the fog's) already stands. Software rendering pays for every pixel.
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float pitchUp = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float horizonNy = MathF.Tan(Math.Clamp(-pitchUp, -1.5f, 1.5f)) / tanHalf;
        int horizonY = (int)MathF.Ceiling(Math.Clamp((0.5f - horizonNy * 0.5f) * height, 0f, height));
        if (horizonY <= 0) return;
        const int bands = 10;
        int prevY = 0;
        var prev = SkyAt(pitchUp + MathF.Atan(tanHalf));
        for (int i = 1; i <= bands; i++)
        {
            int y = i == bands ? horizonY : (int)MathF.Round(i * horizonY / (float)bands);
            float ny = 1f - 2f * y / height;
            var c = SkyAt(pitchUp + MathF.Atan(ny * tanHalf));
            if (y > prevY) Raylib.DrawRectangleGradientV(0, prevY, width, y - prevY, prev, c);
            prevY = y;
            prev = c;
        }
    }

    private static RColor SkyAt(float elevation)
    {
        var top = RenderSettings.SkyColor(true);
        var horizon = RenderSettings.SkyColor(false);
        var low = RenderSettings.fog ? FogColor : horizon;
        const float blend = 8f * Mathf.Deg2Rad;
        EColor c;
        if (elevation <= 0f) c = low;
        else if (elevation < blend) c = EColor.Lerp(low, horizon, elevation / blend);
        else c = EColor.Lerp(horizon, top, MathF.Pow(MathF.Sin(elevation - blend) / MathF.Sin(MathF.PI / 2 - blend), 0.7f));
        return ToRay(c.WithAlpha(1f));
    }

    private void SetFrameUniforms(Vector3 eye)
    {
        // Each variant takes these when it is first used in the frame (see Use).
        frameId++;
        var sun = RenderSettings.activeSun;
        sunDir = sun is null ? new Vector3(0, -1, 0) : Flip(sun.transform.forward);
        sunColor = sun is null ? Vector3.Zero : Rgb(sun.color, sun.intensity);
        ambient = Rgb(RenderSettings.ambientLight);
        eyeRay = Flip(eye);
        fogColor = Rgb(FogColor);
        float density = RenderSettings.fog ? MathF.Max(0f, RenderSettings.fogDensity) : 0f;
        fogDensitySq = density * density;

        points.Clear();
        foreach (var l in Light.all)
        {
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            float d = Vector3.Distance(l.transform.position, eye) - l.range;
            points.Add((l, d));
        }
        points.Sort(static (a, b) => a.score.CompareTo(b.score));
        int n = pointsBroken ? 0 : Math.Min(points.Count, Shaders.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = points[i].l;
            pointPos[i] = new Vector4(Flip(l.transform.position), l.range);
            pointColor[i] = Rgb(l.color, l.intensity);
        }
        pointCount = n;
    }

    private void DrawRenderers(Camera cam, in Frustum frustum, Vector3 eye)
    {
        transparent.Clear();
        opaque.Clear();
        var list = MeshRenderer.all;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.mesh is null || r.mesh.triangles.Count == 0) continue;
            var wb = r.worldBounds;
            if (!cam.ShouldDraw(frustum, eye, wb, r.gameObject.layer, r.cullDistance)) { renderersCulled++; continue; }
            float sqr = wb.SqrDistance(eye);
            var mesh = r.MeshForDistance(sqr);
            if (mesh is null || mesh.triangles.Count == 0) { renderersCulled++; continue; }
            var m = r.material;
            if (m is not null && m.blend != EBlend.Opaque) transparent.Add((r, mesh, sqr));
            else opaque.Add((r, mesh, sqr));
        }
        // Near to far: hidden pixels then fail the depth test before they are shaded.
        opaque.Sort(static (a, b) => a.sqr.CompareTo(b.sqr));
        foreach (var (r, mesh, _) in opaque)
        {
            DrawMesh(mesh, r.material, r.transform.GetRenderMatrix());
            renderersDrawn++;
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        // Far to near, so nearer glass blends over farther.
        transparent.Sort(static (a, b) => b.sqr.CompareTo(a.sqr));
        Rlgl.DisableDepthMask();
        foreach (var (r, mesh, _) in transparent)
        {
            Raylib.BeginBlendMode(r.material!.blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawMesh(mesh, r.material, r.transform.GetRenderMatrix());
            Raylib.EndBlendMode();
            renderersDrawn++;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawRibbons(Camera cam, Vector3 eye)
    {
        foreach (var rb in LineRibbon.all)
        {
            if ((cam.cullingMask & (1 << (rb.gameObject.layer & 31))) == 0 || rb.positions.Count < 2) continue;
            rb.Rebuild(eye);
            var m = rb.material;
            var blend = m?.blend ?? EBlend.Transparent;
            if (blend != EBlend.Opaque)
            {
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            Rlgl.DisableBackfaceCulling();
            DrawMesh(rb.mesh, m, rb.useWorldSpace ? Matrix4x4.Identity : rb.transform.GetRenderMatrix(), forceUnlit: m is null);
            Rlgl.EnableBackfaceCulling();
            if (blend != EBlend.Opaque)
            {
                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }
        }
    }

    private void DrawMesh(Engine.Mesh mesh, EMaterial? m, Matrix4x4 world, bool forceUnlit = false)
    {
        var gpu = GpuMesh.Get(mesh);
        if (gpu.parts.Length == 0) return;
        var p = Use(m?.mainTexture is not null);
        var material = p.material;
        var maps = material.Maps;
        maps[0].Color = m is null ? RColor.White : ToRay(m.color);
        maps[0].Texture = m?.mainTexture is { } tex ? GpuTextures.Get(tex) : new Texture2D { Id = whiteId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int unlit = forceUnlit || (m?.unlit ?? false) ? 1 : 0;
        if (unlit != p.lastUnlit) { Raylib.SetShaderValue(p.shader, p.locUnlit, unlit, ShaderUniformDataType.Int); p.lastUnlit = unlit; }
        var emission = m is null ? Vector3.Zero : Rgb(m.emission);
        if (emission != p.lastEmission) { Raylib.SetShaderValue(p.shader, p.locEmission, emission, ShaderUniformDataType.Vec3); p.lastEmission = emission; }
        bool twoSided = m?.doubleSided ?? false;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        var rm = ToRayMatrix(world);
        foreach (var part in gpu.parts)
        {
            Raylib.DrawMesh(part, material, rm);
            drawCalls++;
            trianglesDrawn += part.TriangleCount;
        }
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawBillboards(Camera cam, in Frustum frustum, Vector3 eye, Vector3 camUp)
    {
        if (BillboardRenderer.all.Count == 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var b in BillboardRenderer.all)
        {
            var pos = b.transform.position;
            float radius = MathF.Max(b.size.X, b.size.Y) * MathF.Max(b.transform.lossyScale.X, b.transform.lossyScale.Y);
            if (!cam.ShouldDraw(frustum, eye, new Bounds(pos, new Vector3(radius * 2f)), b.gameObject.layer, b.cullDistance)) continue;
            b.GetCorners(eye, camUp, c);
            Raylib.BeginBlendMode(b.blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            uint tex = b.texture is null ? whiteId : GpuTextures.Get(b.texture).Id;
            Quad(tex, c, ToRay(b.color), b.uv);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(uint texture, ReadOnlySpan<Vector3> c, RColor color, RectF uv)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.x, uv.yMax); Rlgl.Vertex3f(c[0].X, c[0].Y, -c[0].Z);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax); Rlgl.Vertex3f(c[1].X, c[1].Y, -c[1].Z);
        Rlgl.TexCoord2f(uv.xMax, uv.y); Rlgl.Vertex3f(c[2].X, c[2].Y, -c[2].Z);
        Rlgl.TexCoord2f(uv.x, uv.y); Rlgl.Vertex3f(c[3].X, c[3].Y, -c[3].Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(Camera cam, Vector3 eye, Vector3 right, Vector3 up)
    {
        if (ParticleSystem.all.Count == 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        var full = new RectF(0, 0, 1, 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in ParticleSystem.all)
        {
            if (ps.particleCount == 0 || (cam.cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            var m = ps.material;
            float limit = cam.CullDistanceFor(ps.gameObject.layer);
            var toWorld = ps.simulationToWorld;
            bool local = ps.simulationSpace == ParticleSpace.Local;
            uint tex = m?.mainTexture is { } t ? GpuTextures.Get(t).Id : dot.Id;
            var tint = m?.color ?? EColor.white;
            Raylib.BeginBlendMode(m?.blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            foreach (ref readonly var p in ps.particles)
            {
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                if (Vector3.DistanceSquared(pos, eye) > limit * limit) continue;
                float h = p.size * 0.5f;
                Vector3 r = right * h, u = up * h;
                if (p.rotation != 0f)
                {
                    float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                    (r, u) = (r * cs + u * sn, u * cs - r * sn);
                }
                c[0] = pos - r - u; c[1] = pos + r - u; c[2] = pos + r + u; c[3] = pos - r + u;
                Quad(tex, c, ToRay(p.color * tint), full);
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawFlares(Camera cam, Matrix4x4 pose, int width, int height)
    {
        if (LensFlare.all.Count == 0) return;
        Matrix4x4.Invert(pose, out var view);
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = height > 0 ? (float)width / height : 1f;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        foreach (var f in LensFlare.all)
        {
            if (f.brightness <= 0f) continue;
            var world = f.directional ? pose.Translation - f.transform.forward * (cam.farClipPlane * 0.9f) : f.transform.position;
            var p = Vector3.Transform(world, view);
            if (p.Z <= cam.nearClipPlane) continue;
            float sx = (p.X / (p.Z * tanHalf * aspect) * 0.5f + 0.5f) * width;
            float sy = (0.5f - p.Y / (p.Z * tanHalf) * 0.5f) * height;
            float k = Mathf.Clamp01(f.brightness);
            float radius = f.size * height * k;
            var inner = ToRay(f.color.WithAlpha(0.9f * k));
            var outer = ToRay(f.color.WithAlpha(0f));
            Raylib.DrawCircleGradient((int)sx, (int)sy, radius, inner, outer);
            Raylib.DrawCircleGradient((int)sx, (int)sy, radius * 0.25f, inner, outer);
        }
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(dot);
        // Each shader is unloaded with its material; the default diffuse texture is shared and stays.
        foreach (var p in programs)
        {
            if (p is null) continue;
            p.material.Maps[0].Texture = new Texture2D { Id = whiteId };
            Raylib.UnloadMaterial(p.material);
        }
    }
}
