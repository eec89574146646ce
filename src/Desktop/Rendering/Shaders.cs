namespace Velmora.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs: the lit surface (sun, ambient, shadow map, distance fog, emissive) and the depth pass
/// (the sun's shadow map, and the static scene's depth before it is lit). Their positions are invariant, so
/// both passes agree on every pixel's depth to the last bit.
/// </summary>
static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        invariant gl_Position;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragLightPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform float emissive;
        uniform float texScale;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;

        float SunVisibility(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -sunDir)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 an = abs(n);
            // Patterns are laid in world units along the face's main axis, so stretched and merged shapes tile evenly.
            vec2 uv = (an.y >= an.x && an.y >= an.z) ? fragPosition.xz : ((an.x >= an.z) ? fragPosition.zy : fragPosition.xy);
            vec4 base = texture(texture0, uv * texScale) * colDiffuse * fragColor;
            float ndl = max(dot(n, -sunDir), 0.0);
            float visible = (shadowsOn == 1 && ndl > 0.0) ? SunVisibility(n) : 1.0;
            vec3 sky = ambient * (0.75 + 0.25 * n.y);
            vec3 light = sky + sunColor * ndl * visible;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPos[i] - fragPosition;
                float d = length(toLight);
                float fall = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fall * fall;
            }
            vec3 lit = base.rgb * light;
            lit = mix(lit, base.rgb, clamp(emissive, 0.0, 1.0));
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                lit = mix(lit, fogColor, f * (1.0 - 0.7 * clamp(emissive, 0.0, 1.0)));
            }
            finalColor = vec4(lit, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
