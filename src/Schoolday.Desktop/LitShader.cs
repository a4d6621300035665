using System.Numerics;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// The lighting shader of the 3D pass, drawn instanced: texture × colour, lit by the sun's
/// diffuse term (dimmed where the filtered shadow map says the sun is blocked) and a hemisphere
/// ambient term (sky light from above, ground bounce from below), fogged towards the horizon
/// colour with distance and rolled off at the bright end.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Texture unit the shadow map stays bound to (raylib binds material maps from 0).</summary>
    public const int ShadowMapSlot = 15;

    /// <summary>
    /// The exposure and bright-end roll-off shared by every 3D shader: linear up to the knee,
    /// then easing towards white without ever clipping, so bright colours keep their hue.
    /// </summary>
    public const string ToneCurve = """
        uniform float exposure;
        vec3 toneMap(vec3 c)
        {
            const float knee = 0.8;
            c *= exposure;
            vec3 over = max(c - knee, 0.0);
            return min(c, knee) + over / (1.0 + over / (1.0 - knee));
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
        uniform vec3 sunDirection;
        uniform float normalOffset;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            // The cofactor matrix is the inverse transpose times the determinant: normals stay square
            // to surfaces of non-uniformly scaled objects without a matrix inverse per vertex, and
            // the determinant's sign keeps them outward on mirrored objects (the length is normalised later).
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 normal = sign(dot(m[0], cofactor[0])) * (cofactor * vertexNormal);
            fragNormal = normal;
            // Looked up a little off the surface, more so where the sun grazes it, so a surface
            // never finds itself in the map (acne) and thin things keep their contact shadows.
            vec3 n = normalize(normal);
            float grazing = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            fragShadow = lightViewProjection * vec4(world.xyz + n * normalOffset * (0.3 + grazing), 1.0);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 shadowFade;
        uniform float receiveShadows;
        uniform float shadowTexel;
        uniform float shadowBias;
        out vec4 finalColor;
        TONE_CURVE

        // Depth bias grows on steeper surfaces, whose depth changes faster across the texels compared;
        // outside the map, on receivers that take none, and past the shadow distance the sun is not blocked.
        bool outsideShadows(vec3 p, float distance)
        {
            return receiveShadows < 0.5 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0
                || distance >= shadowFade.y;
        }

        float biasedDepth(vec3 p, float facing)
        {
            float slope = min(sqrt(1.0 - facing * facing) / max(facing, 0.05), 4.0);
            return p.z - shadowBias * (1.0 + slope);
        }

        #ifdef HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;

        // Four filtered comparisons half a texel around the point: a 3×3-texel tent, so a shadow
        // edge is a smooth ramp that runs straight instead of in texel steps.
        float sunVisible(float facing, float distance)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (outsideShadows(p, distance)) return 1.0;
            float depth = biasedDepth(p, facing);
            float h = 0.5 * shadowTexel;
            float visible = texture(shadowMap, vec3(p.xy + vec2(-h, -h), depth)) + texture(shadowMap, vec3(p.xy + vec2(h, -h), depth))
                + texture(shadowMap, vec3(p.xy + vec2(-h, h), depth)) + texture(shadowMap, vec3(p.xy + vec2(h, h), depth));
            return mix(visible * 0.25, 1.0, smoothstep(shadowFade.x, shadowFade.y, distance));
        }
        #else
        uniform sampler2D shadowMap;

        float lit(vec2 uv, float depth) { return depth > texture(shadowMap, uv).r ? 0.0 : 1.0; }

        // The same 3×3-texel tent with the comparisons made here. Where the block's four corners
        // agree the point is taken as wholly lit or shaded, which spares the other five lookups.
        float sunVisible(float facing, float distance)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (outsideShadows(p, distance)) return 1.0;
            float fade = smoothstep(shadowFade.x, shadowFade.y, distance);
            float depth = biasedDepth(p, facing);
            vec2 t = p.xy / shadowTexel;
            vec2 f = fract(t);
            vec2 base = (floor(t) - 0.5) * shadowTexel;
            float s = shadowTexel;
            float c00 = lit(base, depth), c20 = lit(base + vec2(2.0 * s, 0.0), depth);
            float c02 = lit(base + vec2(0.0, 2.0 * s), depth), c22 = lit(base + vec2(2.0 * s), depth);
            float corners = c00 + c20 + c02 + c22;
            if (corners == 0.0 || corners == 4.0) return mix(corners * 0.25, 1.0, fade);
            float c10 = lit(base + vec2(s, 0.0), depth), c01 = lit(base + vec2(0.0, s), depth);
            float c11 = lit(base + vec2(s), depth), c21 = lit(base + vec2(2.0 * s, s), depth);
            float c12 = lit(base + vec2(s, 2.0 * s), depth);
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 row0 = vec3(c00, c10, c20), row1 = vec3(c01, c11, c21), row2 = vec3(c02, c12, c22);
            float visible = (1.0 - f.y) * dot(wx, row0) + dot(wx, row1) + f.y * dot(wx, row2);
            return mix(visible * 0.25, 1.0, fade);
        }
        #endif

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            // How far along the view the fragment lies (clip w), for the fog and the shadows' fade.
            float distance = 1.0 / gl_FragCoord.w;
            float facing = max(dot(normal, -sunDirection), 0.0);
            float sun = facing > 0.0 ? facing * sunVisible(facing, distance) : 0.0;
            vec3 ambient = mix(ambientGround, ambientSky, normal.y * 0.5 + 0.5);
            vec3 color = albedo.rgb * (ambient + sunColor * sun);
            if (fogRange.y > fogRange.x) color = mix(color, fogColor, smoothstep(fogRange.x, fogRange.y, distance));
            finalColor = vec4(toneMap(color), albedo.a);
        }
        """;

    private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround;
    private readonly int _fogColor, _fogRange, _exposure;
    private readonly int _lightViewProjection, _shadowMap, _receiveShadows, _shadowTexel, _shadowBias, _normalOffset, _shadowFade;
    private float _receiving = -1f;

    /// <param name="hardwareCompare">The shadow map compares in its sampler (see <see cref="DepthCompare"/>).</param>
    public LitShader(bool hardwareCompare)
    {
        var fragment = FragmentSource.Replace("TONE_CURVE", ToneCurve, StringComparison.Ordinal);
        if (hardwareCompare) fragment = fragment.Replace("#version 330\n", "#version 330\n#define HARDWARE_COMPARE\n", StringComparison.Ordinal);
        Shader = InstancedShader.Load(VertexSource, fragment, "lighting");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _exposure = Location("exposure");
        _lightViewProjection = Location("lightViewProjection");
        _shadowMap = Location("shadowMap");
        _receiveShadows = Location("receiveShadows");
        _shadowTexel = Location("shadowTexel");
        _shadowBias = Location("shadowBias");
        _normalOffset = Location("normalOffset");
        _shadowFade = Location("shadowFade");
    }

    public Shader Shader { get; }

    /// <summary>Sets this frame's light and air: the sun's travel direction and colour × intensity, ambient, fog and exposure.</summary>
    public void SetLight(in FrameLight light)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, light.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, light.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _exposure, light.Exposure, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Points the shader at this frame's shadow map (bound to <see cref="ShadowMapSlot"/>): its light
    /// matrix, its texel in metres and its depth range, and the distances over which shadows fade out.
    /// </summary>
    public void SetShadowMap(Matrix4x4 lightViewProjection, int size, float texelWorldSize, float depth, Vector2 fade)
    {
        Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / size, ShaderUniformDataType.Float);
        // Half a texel of depth, in the map's 0..1 range; the normal offset is about a texel.
        Raylib.SetShaderValue(Shader, _shadowBias, 0.5f * texelWorldSize / depth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _normalOffset, 1.2f * texelWorldSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowFade, fade, ShaderUniformDataType.Vec2);
    }

    /// <summary>Whether the next meshes take shadows (only sent when it changes).</summary>
    public void SetReceiveShadows(bool receive)
    {
        float value = receive ? 1f : 0f;
        if (value == _receiving) return;
        _receiving = value;
        Raylib.SetShaderValue(Shader, _receiveShadows, value, ShaderUniformDataType.Float);
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>A frame's light and air as the 3D shaders take them (colours already scaled by intensity).</summary>
internal readonly record struct FrameLight(
    Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround,
    Vector3 FogColor, Vector2 FogRange, float Exposure);
