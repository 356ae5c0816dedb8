/*
 * Turns the engine's lists of meshes, ribbons, billboards, particle systems and flares into raylib
 * draw calls, one camera at a time. DrawCamera runs the whole sequence: shadow map, sky, matrices,
 * shared light and fog values, solid meshes, ribbons, blended meshes, quads, then flares in 2D.
 * Meshes and ribbons pass through DrawMesh, which asks Use for a shader variant that is compiled
 * on first need and then kept; billboards and particles go through Quad into raylib's batch. The
 * steps hand results to each other in fields (shadowsOn, frameId, the gathered lights, the
 * transparent list), so their order matters. Engine space is left-handed and raylib's
 * right-handed, so z is mirrored on the way out. The graphics context must be alive from
 * construction until Dispose.
 */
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
        /// <summary>
        /// Each variant owns its material and so its own map array; DrawMesh rewrites the diffuse
        /// map before each draw.
        /// </summary>
        public Raylib_cs.Material material;
        /// <summary>
        /// A location is -1 when the variant does not use that uniform, and raylib ignores a value
        /// set there, so Use needs no test per feature for most uniforms.
        /// </summary>
        public int locSunDir, locSunColor, locSkyFill, locSideFill, locGroundFill, locEye, locFogColor, locFogDensity, locFogHeight, locFogFar,
            locEmission, locUnlit, locPointCount, locPointPos, locPointColor, locLightVP, locNormalOffset, locShadowParams;
        /// <summary>
        /// What the shader was last given, so unchanged values are not uploaded again. -1 matches
        /// no real frame, flag or light key and therefore forces an upload.
        /// </summary>
        public int frame = -1, lastUnlit = -1, lastPoints = -1;
        public Vector3 lastEmission;
        public Shader shader => material.Shader;
    }

    // Indexed by textured + 2 × point lights + 4 × shadows (none, hard, soft).
    private readonly LitProgram?[] programs = new LitProgram?[12];
    /// <summary>
    /// Goes up once per DrawCamera, not once per displayed frame, so a second camera in the same
    /// frame gets its own eye, fog and lights.
    /// </summary>
    private int frameId;
    /// <summary>
    /// Values for the camera being drawn, kept here because a variant may first be needed in the
    /// middle of the pass. Directions and positions are already mirrored into raylib's space.
    /// </summary>
    private Vector3 sunDir, sunColor, skyFill, sideFill, groundFill, eyeRay, fogColor, fogHeight;
    private float fogDensitySq;
    private Vector2 fogFar;
    /// <summary>
    /// Once set, these stay set for the life of the renderer: a feature that failed is not tried
    /// again on every draw.
    /// </summary>
    private bool pointsBroken, shadowsBroken;
    private readonly Texture2D dot;
    private readonly uint whiteId;

    /// <summary>
    /// Filled by DrawRenderers for one camera; sqr is the squared distance from the eye to the
    /// bounds and serves as the sort key. DrawTransparent later reads the second list.
    /// </summary>
    private readonly List<(MeshRenderer r, Engine.Mesh mesh, float sqr, Bounds bounds)> opaque = new(), transparent = new();
    private readonly VisibleLights lights = new();
    private readonly Vector4[] pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];

    // The sun's shadow for the camera being drawn (the screen's camera only).
    private ShadowMap? shadowMap;
    /// <summary>
    /// Stays None unless DrawShadowMap has completed a map for this camera. DrawMesh relies on that
    /// when it uses shadowMap without a null check.
    /// </summary>
    private LightShadows shadowsOn;
    /// <summary>
    /// Laid out as the pixel shader reads it: map size in texels, depth bias, strength, and an
    /// unused zero.
    /// </summary>
    private Vector4 shadowParams;
    private float shadowNormalOffset;
    private readonly List<(Engine.Mesh mesh, Matrix4x4 world, bool twoSided)> casters = new();

    /// <summary>Counts of the last camera drawn (for the benchmark and the report).</summary>
    public int drawCalls, renderersDrawn, renderersCulled, trianglesDrawn, lightsDrawn, shadowDraws, shadowMapSize;

    /// <summary>
    /// Needs an open raylib window, since it compiles shaders and uploads a texture straight away.
    /// </summary>
    public SceneRenderer()
    {
        whiteId = Rlgl.GetTextureIdDefault();
        // The two every scene uses are made now, so a shader that does not compile fails at start.
        programs[0] = Compile(false, false, LightShadows.None) ?? throw new InvalidOperationException("the scene shader did not compile (OpenGL 3.3 is needed)");
        programs[1] = Compile(true, false, LightShadows.None) ?? throw new InvalidOperationException("the textured scene shader did not compile");
        // A white disc that fades to clear at its rim, used for particles whose material has no
        // texture.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Builds one variant and looks up its uniforms, or returns null on failure. Whether the shadow
    /// map compares depths itself is fixed into the source here, so the map must exist before a
    /// shadowed variant is compiled.
    /// </summary>
    private LitProgram? Compile(bool textured, bool withPoints, LightShadows withShadows)
    {
        var (vs, fs) = Shaders.Source(textured, withPoints, withShadows, shadowMap?.compares ?? false);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // raylib may hand back its own default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        // raylib's DrawMesh uploads the model and normal matrices through these slots; without
        // them the vertex stage could not place or light a mesh in the world.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        // The shadow map rides in the material's second map, which raylib binds to unit 1 for each draw.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        var p = new LitProgram
        {
            locSunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            locSunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            locSkyFill = Raylib.GetShaderLocation(shader, "skyFill"),
            locSideFill = Raylib.GetShaderLocation(shader, "sideFill"),
            locGroundFill = Raylib.GetShaderLocation(shader, "groundFill"),
            locEye = Raylib.GetShaderLocation(shader, "eyePos"),
            locFogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            locFogDensity = Raylib.GetShaderLocation(shader, "fogDensitySq"),
            locFogHeight = Raylib.GetShaderLocation(shader, "fogHeight"),
            locFogFar = Raylib.GetShaderLocation(shader, "fogFar"),
            locEmission = Raylib.GetShaderLocation(shader, "emission"),
            locUnlit = Raylib.GetShaderLocation(shader, "unlit"),
            locPointCount = Raylib.GetShaderLocation(shader, "pointCount"),
            locPointPos = Raylib.GetShaderLocation(shader, "pointPosRange"),
            locPointColor = Raylib.GetShaderLocation(shader, "pointColor"),
            locLightVP = Raylib.GetShaderLocation(shader, "lightVP"),
            locNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset"),
            locShadowParams = Raylib.GetShaderLocation(shader, "shadowParams"),
        };
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = shader;
        return p;
    }

    /// <summary>
    /// The variant for this draw, given this frame's uniforms the first time it is used in the frame, and
    /// the point lights <paramref name="touching"/> names (indices into this frame's lights).
    /// </summary>
    private LitProgram Use(bool textured, ReadOnlySpan<int> touching, bool shadowed)
    {
        // With an empty span the index below picks a variant without point lights, whatever the
        // caller found.
        if (pointsBroken) touching = default;
        var shadows = shadowed && !shadowsBroken ? shadowsOn : LightShadows.None;
        shadowed = shadows != LightShadows.None;
        bool withPoints = touching.Length > 0;
        // For example, textured with point lights and hard shadows gives 1 + 2 + 4 = 7. The order
        // of the LightShadows values is therefore part of the layout of the array.
        int i = (textured ? 1 : 0) + (withPoints ? 2 : 0) + 4 * (int)shadows;
        var p = programs[i];
        if (p is null)
        {
            p = Compile(textured, withPoints, shadows);
            if (p is null)
            {
                // Drawn without the feature rather than not at all.
                if (shadowed) { Log.Error("the scene shader with shadows did not compile; shadows are off"); shadowsBroken = true; }
                else { Log.Error("the scene shader with point lights did not compile; point lights are off"); pointsBroken = true; }
                // The retry ends after two steps at most: shadows are dropped first, then point
                // lights, and the two plain variants already exist from the constructor. A failure
                // with both features on is put down to shadows first.
                return Use(textured, touching, shadowed);
            }
            programs[i] = p;
        }
        var sh = p.shader;
        // Shader uniforms keep their values between draws, so the camera's shared values are sent
        // once per variant and a variant that is not used costs nothing.
        if (p.frame != frameId)
        {
            p.frame = frameId;
            Raylib.SetShaderValue(sh, p.locSunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locSunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locSkyFill, skyFill, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locSideFill, sideFill, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locGroundFill, groundFill, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locEye, eyeRay, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locFogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locFogDensity, fogDensitySq, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, p.locFogHeight, fogHeight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.locFogFar, fogFar, ShaderUniformDataType.Vec2);
            if (shadowed && shadowMap is not null)
            {
                Raylib.SetShaderValueMatrix(sh, p.locLightVP, shadowMap.viewProjection);
                Raylib.SetShaderValue(sh, p.locNormalOffset, shadowNormalOffset, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(sh, p.locShadowParams, shadowParams, ShaderUniformDataType.Vec4);
                // Wraps the depth texture's id so that raylib binds it with the material. It is
                // set again for each camera because the map may have been remade at another size.
                p.material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = shadowMap.texture, Width = shadowMap.size, Height = shadowMap.size, Mipmaps = 1 };
            }
            p.lastUnlit = -1;
            // Light indices have meaning only within one gathering. The same key may name
            // different lights for the next camera, so it must not survive.
            p.lastPoints = -1;
            p.lastEmission = new Vector3(-1);
        }
        if (withPoints)
        {
            // Up to four indices below 32 and the count, as one number: the same lights need no new uniforms.
            int key = touching.Length;
            // The count takes the low 3 bits and each index plus one takes 6 bits, at shifts 3, 9,
            // 15 and 21. Lights 2 and 5 give 2 + (3 << 3) + (6 << 9) = 3098. More than four lights
            // or an index above 62 would run into neighbouring bits.
            for (int k = 0; k < touching.Length; k++) key |= (touching[k] + 1) << (3 + 6 * k);
            if (key != p.lastPoints)
            {
                p.lastPoints = key;
                for (int k = 0; k < touching.Length; k++)
                {
                    int li = touching[k];
                    // The range travels in w, where the shader divides by it to fade the light
                    // out. The arrays are scratch space: only the first touching.Length entries
                    // are valid and uploaded.
                    pointPos[k] = new Vector4(Flip(lights.Position(li)), lights.Range(li));
                    pointColor[k] = Rgb(lights.Radiance(li));
                }
                Raylib.SetShaderValue(sh, p.locPointCount, touching.Length, ShaderUniformDataType.Int);
                Raylib.SetShaderValueV(sh, p.locPointPos, pointPos, ShaderUniformDataType.Vec4, touching.Length);
                Raylib.SetShaderValueV(sh, p.locPointColor, pointColor, ShaderUniformDataType.Vec3, touching.Length);
            }
        }
        return p;
    }

    public static RColor ToRay(EColor c) => new(GpuMesh.ToByte(c.r), GpuMesh.ToByte(c.g), GpuMesh.ToByte(c.b), GpuMesh.ToByte(c.a));
    /// <summary>Engine space to raylib's right-handed space: the z axis mirrored.</summary>
    internal static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 Rgb(EColor c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>Engine world matrix (row vectors, left-handed) to raylib's matrix in its right-handed frame.</summary>
    public static Matrix4x4 ToRayMatrix(Matrix4x4 m)
    {
        // Mirroring on both sides takes an already mirrored vertex back to engine space, applies
        // the world matrix, and mirrors the result. A translation of (1, 2, 3) becomes (1, 2, -3),
        // and the transpose moves it from the last row to the last column.
        var f = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(f * m * f);
    }

    /// <summary>
    /// Sky brightness relative to daylight: half the daylight exposure gives 0.5. The range goes up
    /// to 2, but both users cap it at 1, so fog and fill are dimmed and never brightened.
    /// </summary>
    private static float SkyFactor => Mathf.Clamp(RenderSettings.skyExposure / RenderSettings.daylightExposure, 0f, 2f);

    /// <summary>The fog colour, dimmed with the sky at night so distant things fade into a dark sky.</summary>
    private static EColor FogColor
    {
        get { var c = RenderSettings.fogColor * MathF.Min(1f, SkyFactor); c.a = 1f; return c; }
    }

    /// <summary>Draws a camera into the current target (screen or picture) of the given size.</summary>
    public void DrawCamera(Camera cam, int width, int height)
    {
        // The counters start over here, so they do not add up across cameras. Billboards and
        // particle systems count as draw calls but add no triangles.
        drawCalls = renderersDrawn = renderersCulled = trianglesDrawn = lightsDrawn = shadowDraws = shadowMapSize = 0;
        // The pose uses row vectors: its first three rows are the camera's right, up and forward
        // axes, and its translation is the eye. Normalizing removes any scale from the axes.
        var pose = cam.GetViewPose();
        var eye = pose.Translation;
        var right = Vector3.Normalize(new Vector3(pose.M11, pose.M12, pose.M13));
        var up = Vector3.Normalize(new Vector3(pose.M21, pose.M22, pose.M23));
        var fwd = Vector3.Normalize(new Vector3(pose.M31, pose.M32, pose.M33));
        float aspect = height > 0 ? (float)width / height : 1f;
        // Before this target is cleared: the pass draws into its own.
        DrawShadowMap(cam, eye, fwd, width, height);

        // Clears depth as well as colour: last frame's depth would hide this one's geometry.
        bool sky = !cam.solidBackground && !cam.orthographic;
        // With a sky, the clear colour is the one at zero elevation, so everything below the
        // horizon is already filled and DrawSky stops there.
        Raylib.ClearBackground(sky ? SkyAt(0f) : ToRay(cam.backgroundColor.WithAlpha(1f)));
        if (sky) DrawSky(cam, fwd, width, height);

        // The sky's rectangles may still wait in raylib's batch. They must go out before the 2D
        // projection they were made for is replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Only the projection is saved and restored. The model-view matrix is left as identity at
        // the end, so a caller cannot count on its own surviving.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Keeps the projection valid for odd settings: near 0 and far 0 become 0.01 and 0.02.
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

        var frustum = cam.GetFrustum(pose);
        // Has to come before the first DrawMesh, as it advances frameId and gathers the lights.
        // Solid meshes then fill the depth buffer that the blended steps after them are tested
        // against.
        SetFrameUniforms(eye, frustum, far);
        DrawRenderers(cam, frustum, eye);
        DrawRibbons(cam, eye);
        DrawTransparent();
        DrawBillboards(cam, frustum, eye, up);
        DrawParticles(cam, eye, right, up);

        // Whatever is still batched must be drawn while the 3D matrices are in place.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The flares that follow are placed in pixels, and whatever the caller draws next in 2D
        // must not be tested against the scene's depth.
        Rlgl.DisableDepthTest();

        // Flares are projected with the field of view, which means nothing to an orthographic
        // camera.
        if (!cam.orthographic) DrawFlares(cam, pose, width, height);
    }

    private void DrawSky(Camera cam, Vector3 fwd, int width, int height)
    {
        // Bands of a vertical gradient placed by the view's pitch, down to the horizon; below it
        // the clear colour (the fog's) already stands. Software rendering pays for every pixel.
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // The clamp guards against a forward vector that rounding has made slightly longer than 1,
        // for which Asin would give NaN.
        float pitchUp = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        // The horizon's height on the target, from 1 at the top edge to -1 at the bottom. With a
        // 60° field of view, looking 30° up gives -1, so the sky fills the picture; looking 30°
        // down gives 1, so none is drawn. The limit of 1.5 radians keeps the tangent finite.
        float horizonNy = MathF.Tan(Math.Clamp(-pitchUp, -1.5f, 1.5f)) / tanHalf;
        int horizonY = (int)MathF.Ceiling(Math.Clamp((0.5f - horizonNy * 0.5f) * height, 0f, height));
        // Also leaves for a target of zero height, before the loop divides by it.
        if (horizonY <= 0) return;
        const int bands = 10;
        int prevY = 0;
        var prev = SkyAt(pitchUp + MathF.Atan(tanHalf));
        for (int i = 1; i <= bands; i++)
        {
            // When the sky is only a few pixels high, several bands round to the same row; those
            // are skipped below. The last band is pinned to the horizon so that no gap remains.
            int y = i == bands ? horizonY : (int)MathF.Round(i * horizonY / (float)bands);
            // From pixel row to view height: row 0 is 1, the middle 0, the bottom -1. The arc
            // tangent then turns this into an angle from the view's centre.
            float ny = 1f - 2f * y / height;
            var c = SkyAt(pitchUp + MathF.Atan(ny * tanHalf));
            if (y > prevY) Raylib.DrawRectangleGradientV(0, prevY, width, y - prevY, prev, c);
            prevY = y;
            prev = c;
        }
    }

    /// <summary>
    /// Colour by angle above the horizon in radians: the low colour blends into the horizon's over
    /// the first 8°, then into the top colour. At 4° it is an even mix of the first two; at 90° the
    /// ratio of sines is 1, which is the top colour.
    /// </summary>
    private static RColor SkyAt(float elevation)
    {
        var top = RenderSettings.SkyColor(true);
        var horizon = RenderSettings.SkyColor(false);
        // With fog on, the sky starts in the fog's colour, so distant geometry faded by fog meets
        // it without an edge.
        var low = RenderSettings.fog ? FogColor : horizon;
        const float blend = 8f * Mathf.Deg2Rad;
        EColor c;
        if (elevation <= 0f) c = low;
        else if (elevation < blend) c = EColor.Lerp(low, horizon, elevation / blend);
        else c = EColor.Lerp(horizon, top, MathF.Pow(MathF.Sin(elevation - blend) / MathF.Sin(MathF.PI / 2 - blend), 0.7f));
        return ToRay(c.WithAlpha(1f));
    }

    private void SetFrameUniforms(Vector3 eye, in Frustum frustum, float far)
    {
        // Each variant takes these when it is first used in the frame (see Use).
        frameId++;
        var sun = RenderSettings.activeSun;
        // Without a sun the direction only has to be valid, since the black colour below cancels
        // its light.
        sunDir = sun is null ? new Vector3(0, -1, 0) : Flip(sun.transform.forward);
        sunColor = sun is null ? Vector3.Zero : Rgb(sun.color, sun.intensity);
        // The fill dims with the sky at night, as the fog does.
        float sky = MathF.Min(1f, SkyFactor);
        skyFill = Rgb(RenderSettings.ambientSkyColor, sky);
        sideFill = Rgb(RenderSettings.ambientEquatorColor, sky);
        groundFill = Rgb(RenderSettings.ambientGroundColor, sky);
        eyeRay = Flip(eye);
        fogColor = Rgb(FogColor);
        float density = RenderSettings.fog ? MathF.Max(0f, RenderSettings.fogDensity) : 0f;
        // Squared once here because the shader multiplies it by a squared distance.
        fogDensitySq = density * density;
        float falloff = MathF.Max(0f, RenderSettings.fogHeightFalloff);
        float above = MathF.Max(0f, eye.Y - RenderSettings.fogHeight);
        // The exponential is the same for every pixel, so it is worked out here. A falloff of 0.1
        // with the eye 10 above the base gives about 0.37; a falloff of 0 gives 1, fog of equal
        // density at all heights.
        fogHeight = new Vector3(falloff, above, MathF.Exp(-falloff * above));
        // The last quarter of the view fades into the fog (none without fog: the sky is not its colour then).
        float start = far * 0.75f;
        // Squared start and one over the squared span, matching the shader's squared distance. For
        // a far plane of 400 the haze starts at 300: 90000 and 1 / 70000. Without fog the factor 0
        // switches the haze off.
        fogFar = RenderSettings.fog ? new Vector2(start * start, 1f / MathF.Max(1f, far * far - start * start)) : new Vector2(float.MaxValue, 0f);

        if (pointsBroken) lights.Clear();
        else lights.Gather(Light.active, frustum, eye, RenderSettings.pointLightDistance);
        // Lights gathered for this camera, whether or not any mesh is touched by them.
        lightsDrawn = lights.count;
    }

    /// <summary>
    /// The sun's shadow map for the screen's camera, when the sun casts shadows: every caster in the box
    /// around the view, drawn from the sun. Other cameras (pictures, the mirror) draw without shadows.
    /// </summary>
    private void DrawShadowMap(Camera cam, Vector3 eye, Vector3 fwd, int width, int height)
    {
        // Reset first, so that each early return below leaves this camera without shadows.
        shadowsOn = LightShadows.None;
        var sun = RenderSettings.activeSun;
        // The comparisons are written as "not greater than zero" so that NaN is turned away along
        // with zero and negative values.
        if (shadowsBroken || sun is null || sun.shadows == LightShadows.None || !(sun.shadowStrength > 0f) || !(sun.intensity > 0f) ||
            !(sun.shadowDistance > 0f) || cam.orthographic || cam.targetTexture is not null) return;
        shadowMap ??= new ShadowMap();
        // Shadows are given up for good only when the map reports itself broken; otherwise the
        // next camera tries again.
        if (!shadowMap.Ensure(sun.shadowResolution, sun.shadows == LightShadows.Soft)) { shadowsBroken = shadowMap.broken; return; }
        // Placing the map sets the box that the caster test below reads, so it must come before
        // the loop.
        shadowMap.Place(sun.transform.forward, eye, fwd, sun.shadowDistance);

        casters.Clear();
        var list = MeshRenderer.all;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.castShadows || r.mesh is null || r.mesh.triangles.Count == 0) continue;
            var m = r.material;
            // Unlit and blended things cast nothing. A renderer without a material counts as solid
            // and does cast.
            if (m is not null && (m.unlit || m.blend != EBlend.Opaque)) continue;
            int layer = r.gameObject.layer;
            if ((cam.cullingMask & (1 << (layer & 31))) == 0) continue;
            var wb = r.worldBounds;
            float sqr = wb.SqrDistance(eye);
            // What the camera leaves out for distance casts nothing either.
            float limit = cam.CullDistanceFor(layer, r.cullDistance);
            // The box is tested instead of the camera's frustum, because something out of view can
            // still throw its shadow into view.
            if (sqr > limit * limit || !shadowMap.box.Intersects(wb)) continue;
            // Picks by the same distance as DrawRenderers, so the shadow has the shape of the mesh
            // that is drawn.
            var mesh = r.MeshForDistance(sqr);
            if (mesh is null || mesh.triangles.Count == 0) continue;
            casters.Add((mesh, r.transform.GetRenderMatrix(), m?.doubleSided ?? false));
        }
        shadowDraws = shadowMap.Render(casters, width, height);
        // Empties the list so it does not keep meshes alive between cameras.
        casters.Clear();
        shadowMapSize = shadowMap.size;
        // Switched on only now that the map is drawn and its size and range are known.
        shadowsOn = sun.shadows;
        float texel = shadowMap.texelWorld;
        shadowNormalOffset = texel * 1.5f;
        // The bias is a world distance divided by the map's depth range, to compare with depths
        // from 0 to 1. It grows with the texel size: with texels of 0.05 and a range of 200 it is
        // 0.065 / 200 = 0.000325.
        shadowParams = new Vector4(shadowMap.size, (0.04f + texel * 0.5f) / shadowMap.depthRange, Mathf.Clamp01(sun.shadowStrength), 0f);
    }

    private void DrawRenderers(Camera cam, in Frustum frustum, Vector3 eye)
    {
        transparent.Clear();
        opaque.Clear();
        var list = MeshRenderer.all;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A renderer with nothing to draw is not counted as culled, unlike one whose mesh for
            // this distance is missing or empty, further down.
            if (r.mesh is null || r.mesh.triangles.Count == 0) continue;
            var wb = r.worldBounds;
            if (!cam.ShouldDraw(frustum, eye, wb, r.gameObject.layer, r.cullDistance)) { renderersCulled++; continue; }
            float sqr = wb.SqrDistance(eye);
            var mesh = r.MeshForDistance(sqr);
            if (mesh is null || mesh.triangles.Count == 0) { renderersCulled++; continue; }
            var m = r.material;
            // A missing material is treated as opaque, so entries in the transparent list are sure
            // to have one.
            if (m is not null && m.blend != EBlend.Opaque) transparent.Add((r, mesh, sqr, wb));
            else opaque.Add((r, mesh, sqr, wb));
        }
        // Near to far: hidden pixels then fail the depth test before they are shaded.
        opaque.Sort(static (a, b) => a.sqr.CompareTo(b.sqr));
        foreach (var (r, mesh, _, wb) in opaque)
        {
            DrawMesh(mesh, r.material, r.transform.GetRenderMatrix(), wb);
            renderersDrawn++;
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        // Far to near, so nearer glass blends over farther.
        transparent.Sort(static (a, b) => b.sqr.CompareTo(a.sqr));
        // Depth is still tested, so walls hide glass, but glass writes none and cannot hide what
        // is blended after it.
        Rlgl.DisableDepthMask();
        foreach (var (r, mesh, _, wb) in transparent)
        {
            Raylib.BeginBlendMode(r.material!.blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawMesh(mesh, r.material, r.transform.GetRenderMatrix(), wb);
            Raylib.EndBlendMode();
            renderersDrawn++;
        }
        // Must be restored: OpenGL's clear obeys the depth mask, so the next camera's depth would
        // otherwise not be cleared.
        Rlgl.EnableDepthMask();
    }

    private void DrawRibbons(Camera cam, Vector3 eye)
    {
        foreach (var rb in LineRibbon.all)
        {
            if ((cam.cullingMask & (1 << (rb.gameObject.layer & 31))) == 0 || rb.positions.Count < 2) continue;
            // The ribbon's mesh is shaped for one eye position, so it is rebuilt for every camera
            // that draws it.
            rb.Rebuild(eye);
            var m = rb.material;
            var blend = m?.blend ?? EBlend.Transparent;
            if (blend != EBlend.Opaque)
            {
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            Rlgl.DisableBackfaceCulling();
            // Null bounds mean no point lights and no sun shadow for ribbons. Positions already in
            // world space need no matrix, and a ribbon without a material is drawn unlit in white.
            DrawMesh(rb.mesh, m, rb.useWorldSpace ? Matrix4x4.Identity : rb.transform.GetRenderMatrix(), null, forceUnlit: m is null);
            Rlgl.EnableBackfaceCulling();
            if (blend != EBlend.Opaque)
            {
                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }
        }
    }

    /// <summary>One mesh; with <paramref name="bounds"/> it takes the point lights that reach it and, when lit, the sun's shadow.</summary>
    private void DrawMesh(Engine.Mesh mesh, EMaterial? m, Matrix4x4 world, Bounds? bounds, bool forceUnlit = false)
    {
        var gpu = GpuMesh.Get(mesh);
        if (gpu.parts.Length == 0) return;
        bool lit = !forceUnlit && !(m?.unlit ?? false);
        Span<int> touching = stackalloc int[Shaders.MaxPointLights];
        // Writes the light indices into the span and returns how many there are; unlit meshes and
        // those without bounds take none.
        int n = lit && bounds is { } b0 ? lights.Touching(b0, touching) : 0;
        bool shadowed = lit && shadowsOn != LightShadows.None && bounds is { } b1 && shadowMap!.box.Intersects(b1);
        // Comes before the flag and emission tests below, since Use may reset the remembered
        // values they compare with.
        var p = Use(m?.mainTexture is not null, touching[..n], shadowed);
        var material = p.material;
        // Maps is a pointer, so although the material struct was copied, writing here changes the
        // variant's own maps.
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
        // A mesh may be held in several GPU parts; each is a draw call of its own with the same
        // material and matrix.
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
        // Allocated once outside the loop, because stack memory is freed only when the method
        // returns.
        Span<Vector3> c = stackalloc Vector3[4];
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var b in BillboardRenderer.all)
        {
            var pos = b.transform.position;
            // The larger side, not half of it, is used as the radius, so the culling box is
            // generous however the quad is turned.
            float radius = MathF.Max(b.size.X, b.size.Y) * MathF.Max(b.transform.lossyScale.X, b.transform.lossyScale.Y);
            if (!cam.ShouldDraw(frustum, eye, new Bounds(pos, new Vector3(radius * 2f)), b.gameObject.layer, b.cullDistance)) continue;
            b.GetCorners(eye, camUp, c);
            Raylib.BeginBlendMode(b.blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            uint tex = b.texture is null ? whiteId : GpuTextures.Get(b.texture).Id;
            Quad(tex, c, ToRay(b.color), b.uv);
            // Sent at once so that the quad goes out with its own blend mode and with depth writes
            // still off.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes corners in engine space, anticlockwise from the lower left as the viewer sees them,
    /// and mirrors z itself. The lower corners take yMax because texture rows run downwards.
    /// </summary>
    private static void Quad(uint texture, ReadOnlySpan<Vector3> c, RColor color, RectF uv)
    {
        // Makes room for four vertices before the quad begins; a full batch is drawn first.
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
                // Particles simulated in local space follow their system through its matrix; the
                // others already hold world positions.
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                if (Vector3.DistanceSquared(pos, eye) > limit * limit) continue;
                float h = p.size * 0.5f;
                Vector3 r = right * h, u = up * h;
                if (p.rotation != 0f)
                {
                    // Turns the quad in the camera's plane: at 90° right becomes up and up becomes
                    // minus right, an anticlockwise turn. The tuple assignment below reads both
                    // old axes before it writes either.
                    float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                    (r, u) = (r * cs + u * sn, u * cs - r * sn);
                }
                c[0] = pos - r - u; c[1] = pos + r - u; c[2] = pos + r + u; c[3] = pos - r + u;
                Quad(tex, c, ToRay(p.color * tint), full);
            }
            // The particles of a system share texture and blend mode, so they are flushed together
            // and counted as one draw call.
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
        // The inverse pose takes world points into the camera's frame, where z is the distance
        // ahead.
        Matrix4x4.Invert(pose, out var view);
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = height > 0 ? (float)width / height : 1f;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        foreach (var f in LensFlare.all)
        {
            if (f.brightness <= 0f) continue;
            // A directional flare sits against the light's direction at 90% of the far distance,
            // measured from the eye, so walking never brings it closer.
            var world = f.directional ? pose.Translation - f.transform.forward * (cam.farClipPlane * 0.9f) : f.transform.position;
            var p = Vector3.Transform(world, view);
            // Leaves out flares behind the camera or nearer than its near plane, which would
            // otherwise be projected mirrored or enormous.
            if (p.Z <= cam.nearClipPlane) continue;
            // The perspective projection done by hand: a point straight ahead lands on width / 2,
            // and one at x = z * tanHalf * aspect lands on the right edge.
            float sx = (p.X / (p.Z * tanHalf * aspect) * 0.5f + 0.5f) * width;
            float sy = (0.5f - p.Y / (p.Z * tanHalf) * 0.5f) * height;
            float k = Mathf.Clamp01(f.brightness);
            // Sized by the target's height, so a flare looks the same at any resolution: size 0.1
            // at half brightness on 1080 rows gives 54 pixels.
            float radius = f.size * height * k;
            var inner = ToRay(f.color.WithAlpha(0.9f * k));
            var outer = ToRay(f.color.WithAlpha(0f));
            Raylib.DrawCircleGradient((int)sx, (int)sy, radius, inner, outer);
            // A second disc of a quarter of the radius adds up with the first into a bright core.
            Raylib.DrawCircleGradient((int)sx, (int)sy, radius * 0.25f, inner, outer);
        }
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(dot);
        // Each shader is unloaded with its material; the default diffuse texture is shared and stays,
        // and the shadow map is its own owner's.
        foreach (var p in programs)
        {
            if (p is null) continue;
            // UnloadMaterial also deletes the textures left in the maps, except raylib's default.
            // The diffuse map may still hold the last mesh's texture, which belongs to
            // GpuTextures, so it is swapped out first.
            p.material.Maps[0].Texture = new Texture2D { Id = whiteId };
            p.material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            Raylib.UnloadMaterial(p.material);
        }
        shadowMap?.Dispose();
    }
}
