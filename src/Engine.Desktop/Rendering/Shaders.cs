namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// The lit, fogged, flat-shaded look. Meshes carry one normal per face, so sun and ambient light
/// are computed per vertex with no loss; point lights and fog stay per pixel. Software rendering
/// pays for every instruction of the pixel stage, hence the texture fetch only when textured.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragNormal = n;
            fragColor = vertexColor;
            // Sky above, ground bounce below: faces in shade still read apart.
            fragLight = unlit == 1 ? vec3(1.0) : ambient * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform int textured;
        uniform vec4 colDiffuse;
        uniform vec3 eyePos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 emission;
        uniform int unlit;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (textured == 1) base *= texture(texture0, fragUV);
            vec3 light = fragLight;
            if (pointCount > 0) {
                vec3 n = gl_FrontFacing ? fragNormal : -fragNormal;
                for (int i = 0; i < pointCount; i++) {
                    vec3 l = pointPosRange[i].xyz - fragPos;
                    float d = length(l);
                    float a = clamp(1.0 - d / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * (a * a * max(dot(n, l / max(d, 1e-4)), 0.0));
                }
            }
            vec3 col = base.rgb * light + emission;
            if (unlit == 0 && fogDensity > 0.0) {
                float f = fogDensity * length(fragPos - eyePos);
                col = mix(fogColor, col, exp(-f * f));
            }
            finalColor = vec4(col, base.a);
        }
        """;
}
