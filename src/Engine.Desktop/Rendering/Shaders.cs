namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// The lit, fogged, flat-shaded look. Meshes carry one normal and one colour per face, so colour times
/// sun and fill light is computed per vertex with no loss, and the pixel stage is left with fog (and
/// the texture, point lights and the sun's shadow, in the variants that need them). Software rendering
/// pays for every instruction and every interpolated value of the pixel stage, hence a variant per need
/// rather than branches: <see cref="Source"/> with TEXTURED, POINTS and/or SHADOWS (and SOFT_SHADOWS) defined.
/// </summary>
internal static class Shaders
{
    /// <summary>Point lights one draw can take.</summary>
    public const int MaxPointLights = 4;

    /// <summary>The vertex and pixel programs with the given features switched on.</summary>
    /// <param name="compare">The shadow map compares depths itself when sampled (else the shader compares texels).</param>
    public static (string vertex, string fragment) Source(bool textured, bool points, LightShadows shadows, bool compare = false)
    {
        string defines = (textured ? "#define TEXTURED\n" : "") + (points ? "#define POINTS\n" : "") +
            (shadows != LightShadows.None ? "#define SHADOWS\n" : "") + (shadows == LightShadows.Soft ? "#define SOFT_SHADOWS\n" : "") +
            (shadows != LightShadows.None && compare ? "#define SHADOW_COMPARE\n" : "");
        return ("#version 330\n" + defines + LitVertex, "#version 330\n" + defines + LitFragment);
    }

    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyFill;
        uniform vec3 sideFill;
        uniform vec3 groundFill;
        uniform vec3 eyePos;
        uniform int unlit;
        out vec4 fragShade;
        out vec3 fragFromEye;
        #ifdef TEXTURED
        out vec2 fragUV;
        #endif
        #ifdef POINTS
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragBase;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragSun;
        out vec3 fragShadowPos;
        #endif
        void main()
        {
            vec3 pos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = colDiffuse * vertexColor;
            // Sky above, ground bounce below, the horizon's light on the sides: faces in shade still read apart.
            vec3 fill = n.y >= 0.0 ? mix(sideFill, skyFill, n.y) : mix(sideFill, groundFill, -n.y);
            vec3 sun = sunColor * max(dot(n, -sunDir), 0.0);
            #ifdef SHADOWS
            // The sun's share is kept apart so a shadow can take it away per pixel.
            fragShade = vec4(base.rgb * (unlit == 1 ? vec3(1.0) : fill), base.a);
            fragSun = unlit == 1 ? vec3(0.0) : base.rgb * sun;
            // Pushed off the surface along its normal, so a face never shadows itself.
            vec4 ls = lightVP * vec4(pos + n * shadowNormalOffset, 1.0);
            fragShadowPos = ls.xyz * 0.5 + 0.5;
            #else
            fragShade = vec4(base.rgb * (unlit == 1 ? vec3(1.0) : fill + sun), base.a);
            #endif
            // Unlit things take no fog: a zero distance.
            fragFromEye = unlit == 1 ? vec3(0.0) : pos - eyePos;
            #ifdef TEXTURED
            fragUV = vertexTexCoord;
            #endif
            #ifdef POINTS
            fragPos = pos;
            fragNormal = n;
            fragBase = base;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        in vec4 fragShade;
        in vec3 fragFromEye;
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        #ifdef POINTS
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragBase;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        #endif
        #ifdef SHADOWS
        in vec3 fragSun;
        in vec3 fragShadowPos;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        // x: texels along a side, y: depth bias, z: strength
        uniform vec4 shadowParams;
        #endif
        uniform vec3 fogColor;
        // Exponential-squared fog: density squared times the squared distance, so no square root per pixel.
        uniform float fogDensitySq;
        // Fog thinning with height: x falloff per unit, y the eye's height above the fog's base, z exp(-x * y).
        uniform vec3 fogHeight;
        // The far end of the view: squared distance where the haze starts to close in, and one over its squared span.
        uniform vec2 fogFar;
        uniform vec3 emission;
        out vec4 finalColor;

        #ifdef SHADOWS
        // Branch-free: the software renderer pays dearly for pixels that take different paths.
        float sunVisible()
        {
            vec3 s = fragShadowPos;
            float size = shadowParams.x;
            float ref = s.z - shadowParams.y;
            ivec2 last = ivec2(int(size) - 1);
            #if defined(SHADOW_COMPARE)
            // The sampler compares, and blends the four nearest texels when the map is filtered.
            float lit = texture(shadowMap, vec3(s.xy, ref));
            #elif defined(SOFT_SHADOWS)
            // Four neighbouring texels, weighted by where the pixel falls between them.
            vec2 tc = s.xy * size - 0.5;
            vec2 f = fract(tc);
            ivec2 i0 = clamp(ivec2(floor(tc)), ivec2(0), last);
            ivec2 i1 = min(i0 + ivec2(1), last);
            vec4 d = vec4(texelFetch(shadowMap, i0, 0).r, texelFetch(shadowMap, ivec2(i1.x, i0.y), 0).r,
                          texelFetch(shadowMap, ivec2(i0.x, i1.y), 0).r, texelFetch(shadowMap, i1, 0).r);
            vec4 l = step(vec4(ref), d);
            float lit = mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
            #else
            float lit = step(ref, texelFetch(shadowMap, clamp(ivec2(s.xy * size), ivec2(0), last), 0).r);
            #endif
            // Faded out towards the map's edge and nothing outside it, so where the shadows end is never a line.
            vec2 e = abs(s.xy - 0.5) * 2.0;
            float reach = clamp((1.0 - max(e.x, e.y)) * 6.0, 0.0, 1.0);
            return 1.0 - shadowParams.z * reach * (1.0 - lit);
        }
        #endif

        void main()
        {
            vec4 c = fragShade;
            #ifdef TEXTURED
            vec4 t = texture(texture0, fragUV);
            c *= t;
            #endif
            vec3 col = c.rgb + emission;
            #ifdef SHADOWS
            vec3 sun = fragSun;
            #ifdef TEXTURED
            sun *= t.rgb;
            #endif
            col += sun * sunVisible();
            #endif
            #ifdef POINTS
            vec3 n = gl_FrontFacing ? fragNormal : -fragNormal;
            vec3 added = vec3(0.0);
            for (int i = 0; i < pointCount; i++) {
                vec3 l = pointPosRange[i].xyz - fragPos;
                float d = length(l);
                float a = clamp(1.0 - d / pointPosRange[i].w, 0.0, 1.0);
                added += pointColor[i] * (a * a * max(dot(n, l / max(d, 1e-4)), 0.0));
            }
            vec3 b = fragBase.rgb;
            #ifdef TEXTURED
            b *= t.rgb;
            #endif
            col += b * added;
            #endif
            // The mean density along the ray, relative to the base: e^(-a ye) (1 - e^(-k)) / k with k = a dy.
            float k = fogHeight.x * (max(fogHeight.y + fragFromEye.y, 0.0) - fogHeight.y);
            float thin = fogHeight.z * (abs(k) < 1e-4 ? 1.0 - 0.5 * k : (1.0 - exp(-k)) / k);
            float d2 = dot(fragFromEye, fragFromEye);
            // Whatever the fog leaves, the haze closes in before the far plane, so the view never ends at a line.
            float clear = exp(-fogDensitySq * d2 * thin * thin) * (1.0 - clamp((d2 - fogFar.x) * fogFar.y, 0.0, 1.0));
            col = mix(fogColor, col, clear);
            finalColor = vec4(col, c.a);
        }
        """;

    /// <summary>The sun's view, depth only: the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
