namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// The lit, fogged, flat-shaded look. Meshes carry one normal and one colour per face, so colour times
/// sun and ambient light is computed per vertex with no loss, and the pixel stage is left with fog (and
/// the texture, and point lights, in the variants that need them). Software rendering pays for every
/// instruction and every interpolated value of the pixel stage, hence a variant per need rather than
/// branches: <see cref="Source"/> with TEXTURED and/or POINTS defined.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    /// <summary>The vertex and pixel programs with the given features switched on.</summary>
    public static (string vertex, string fragment) Source(bool textured, bool points)
    {
        string defines = (textured ? "#define TEXTURED\n" : "") + (points ? "#define POINTS\n" : "");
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
        uniform vec3 ambient;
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
        void main()
        {
            vec3 pos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = colDiffuse * vertexColor;
            // Sky above, ground bounce below: faces in shade still read apart.
            vec3 light = unlit == 1 ? vec3(1.0) : ambient * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDir), 0.0);
            fragShade = vec4(base.rgb * light, base.a);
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
        uniform vec3 fogColor;
        // Exponential-squared fog: density squared times the squared distance, so no square root per pixel.
        uniform float fogDensitySq;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragShade;
            #ifdef TEXTURED
            vec4 t = texture(texture0, fragUV);
            c *= t;
            #endif
            vec3 col = c.rgb + emission;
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
            col = mix(fogColor, col, exp(-fogDensitySq * dot(fragFromEye, fragFromEye)));
            finalColor = vec4(col, c.a);
        }
        """;
}
