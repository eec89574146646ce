/*
 * Holds the GLSL source that SceneRenderer compiles in its constructor, as three vertex and
 * fragment pairs: lit surfaces, sky and depth only. The renderer finds the uniforms by name, so
 * renaming one here means changing the matching string there. In the lit and sky programs sunDir
 * is the way the light travels, and is negated wherever a direction towards the sun is needed.
 * Both also blend towards the same fogColor, so distant shapes melt into the horizon.
 */
namespace Velmora.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs: the lit surface (sun, ambient, shadow map, distance fog, emissive) and the depth pass
/// (the sun's shadow map, and the static scene's depth before it is lit). Their positions are invariant, so
/// both passes agree on every pixel's depth to the last bit.
/// </summary>
static class Shaders
{
    /// <summary>
    /// The names of the vertex inputs and of mvp are those raylib binds by default when it loads a
    /// shader; matModel and matNormal are hooked up by the renderer's constructor. No texture
    /// coordinates are read, because the fragment shader derives them from the world position. The
    /// normal is multiplied with w = 0 so that translation does not affect it. fragLightPos stays
    /// in clip space and is divided by w per pixel. The gl_Position expression must stay the same
    /// as in DepthVertex: an equivalent product such as a view-projection times world could round
    /// differently and break the depth match.
    /// </summary>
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

    /// <summary>
    /// Light is ambient plus sun plus point lights, multiplied by the surface colour, then fogged.
    /// Points outside the shadow map count as lit. The depth offset in SunVisibility stops surfaces
    /// from shadowing themselves and grows as the sun grazes them: 0.0008 face on, 0.003 where the
    /// cosine is 0.25. The soft weights add up to 1 - f + 1 + 1 + f = 3 on each axis, hence the
    /// division by 9. A point light fades with the square of the remaining range, so halfway out it
    /// gives a quarter. Full emissive ignores lighting and takes only 30% of the fog.
    /// </summary>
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
        uniform int shadowSoft;
        uniform vec3 groundAmbient;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;

        // 1 where the sun reaches the shadow map texel, 0 where something nearer the sun covers it.
        float Tap(vec2 uv, float z) { return z > texture(shadowMap, uv).r ? 0.0 : 1.0; }

        float SunVisibility(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - max(0.004 * (1.0 - dot(n, -sunDir)), 0.0008);
            // The texel grid under the point, with the point's place between texel centres as the blend weights,
            // so the edge is a ramp instead of a stair of texels.
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) * shadowTexel;
            float lit;
            if (shadowSoft == 1)
            {
                // A 3 x 3 texel box filtered bilinearly: a 4 x 4 grid of taps, the outer rows and columns weighted
                // by how far the point has moved towards them.
                vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
                vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
                lit = 0.0;
                for (int y = 0; y < 4; y++)
                {
                    float row = 0.0;
                    for (int x = 0; x < 4; x++)
                        row += wx[x] * Tap(c + vec2(x - 1, y - 1) * shadowTexel, z);
                    lit += wy[y] * row;
                }
                lit /= 9.0;
            }
            else
            {
                float a = Tap(c, z), b = Tap(c + vec2(shadowTexel, 0.0), z);
                float d = Tap(c + vec2(0.0, shadowTexel), z), e = Tap(c + vec2(shadowTexel), z);
                lit = mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
            }
            // Fade out towards the map's border, so where the shadows end is not a line on the ground.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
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
            // Hemisphere ambient: the sky's tint from above, a warmer, dimmer bounce from the ground below.
            vec3 sky = mix(groundAmbient, ambient, n.y * 0.5 + 0.5);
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
                vec3 toPoint = fragPosition - viewPos;
                float d = length(toPoint);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // The haze glows towards the sun, as the sky's horizon does.
                float towardSun = pow(max(dot(toPoint / max(d, 0.001), -sunDir), 0.0), 6.0);
                vec3 haze = mix(fogColor, sunColor, towardSun * 0.25);
                lit = mix(lit, haze, f * (1.0 - 0.7 * clamp(emissive, 0.0, 1.0)));
            }
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>The sky, drawn where nothing else was: one triangle over the screen at the far plane.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        out vec3 ray;
        void main()
        {
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 near = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            ray = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// A gradient from the haze at the horizon to a deeper zenith, the sun's disc and glow where the light comes
    /// from, and a band of soft clouds above the horizon.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float cloudCover;
        uniform sampler2D texture0; // the noise pattern: two fetches are far cheaper than noise computed here
        out vec4 finalColor;

        void main()
        {
            vec3 d = normalize(ray);
            float up = max(d.y, 0.0);
            vec3 zenith = skyColor * vec3(0.78, 0.86, 1.0);
            vec3 col = mix(fogColor, skyColor, smoothstep(0.0, 0.25, up));
            col = mix(col, zenith, smoothstep(0.25, 1.0, up));
            vec3 toSun = -sunDir;
            float s = max(dot(d, toSun), 0.0);
            float sunUp = smoothstep(-0.05, 0.05, toSun.y);
            // Broad glow, a tighter halo and the disc itself (about 1.5 degrees across).
            col += sunColor * (pow(s, 8.0) * 0.1 + pow(s, 1500.0) * 0.3) * sunUp;
            // The cloud band: noise on the dome, thickest a little above the horizon, lit on the sun's side.
            if (cloudCover > 0.0 && d.y > 0.0)
            {
                vec2 uv = d.xz / (d.y + 0.12) * 1.6;
                // The pattern spans 0.78 … 1; stretched back to 0 … 1.
                float n = (texture(texture0, uv * 0.09).r * 0.65 + texture(texture0, uv * 0.23 + 0.3).r * 0.35 - 0.78) / 0.22;
                float band = smoothstep(0.0, 0.08, d.y) * (1.0 - smoothstep(0.25, 0.6, d.y));
                float cloud = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.3, n) * band;
                vec3 cloudCol = mix(fogColor * 1.05, vec3(1.0), 0.55) * (0.85 + 0.25 * pow(s, 3.0));
                col = mix(col, cloudCol, cloud * 0.85);
            }
            float disc = smoothstep(0.99965, 0.9998, s) * sunUp;
            col = mix(col, sunColor * 1.4 + 0.25, disc);
            finalColor = vec4(min(col, vec3(1.0)), 1.0);
        }
        """;

    /// <summary>
    /// Serves both the sun's view and a camera's view, because DrawMesh supplies mvp from whichever
    /// matrices Begin3D loaded last. Only the position is read, so any mesh that the lit shader can
    /// draw works here too. The invariant qualifier and the same expression as in LitVertex are
    /// both needed: the lit pass draws over depth already written by this program, and a pixel that
    /// came out even slightly farther away would fail the depth test and leave specks of background
    /// on the walls.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour written here is never seen: the shadow framebuffer has no colour attachment, and
    /// DepthFirst masks colour writes. What counts is the depth, which the hardware stores from
    /// gl_Position by itself. As nothing is discarded and no texture is read, a mesh blocks light
    /// and hides what lies behind it over its whole surface, whatever the alpha of its pattern or
    /// vertex colours.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
