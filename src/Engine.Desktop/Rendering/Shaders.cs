namespace OutbreakCity.Engine.Desktop;

/// <summary>The lit, fogged, flat-shaded look: per-face normals come from the meshes.</summary>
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
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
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
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 col;
            if (unlit == 1) {
                col = base.rgb + emission;
            } else {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Sky above, ground bounce below: faces in shade still read apart.
                vec3 light = ambient * (0.8 + 0.2 * n.y);
                light += sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < pointCount; i++) {
                    vec3 l = pointPosRange[i].xyz - fragPos;
                    float d = length(l);
                    float a = clamp(1.0 - d / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * (a * a * max(dot(n, l / max(d, 1e-4)), 0.0));
                }
                col = base.rgb * light + emission;
                if (fogDensity > 0.0) {
                    float f = fogDensity * length(fragPos - eyePos);
                    col = mix(fogColor, col, exp(-f * f));
                }
            }
            finalColor = vec4(col, base.a);
        }
        """;
}
