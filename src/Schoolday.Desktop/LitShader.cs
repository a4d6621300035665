using System.Numerics;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// The lighting shader of the 3D pass, drawn instanced: texture × colour (or the colour alone),
/// lit by the sun's diffuse term (dimmed where the filtered shadow map says the sun is blocked)
/// and a hemisphere ambient term (sky light from above, ground bounce from below), fogged towards
/// the horizon colour with distance and rolled off at the bright end. On software GL every pixel
/// costs processor time, so what can be worked out per vertex is, and only the shadow lookups,
/// the texture, the fog and the tone curve run per pixel. What a surface gives off itself (its
/// material's emission) is added over its lit colour. The lamp-lit variants add the view's
/// nearest lamp per pixel (a plain floor is two triangles, so per vertex a lamp would light only
/// its corners) and, in the variant for up to <see cref="MaxPointLights"/>, the others per vertex:
/// they fill the room from farther off, where a slower falloff over the cells the still geometry
/// is cut into reads the same, and four lamps a pixel cost software GL milliseconds a frame. Views
/// without a lamp draw with the variant that has none, views with one with the variant made for one.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Texture unit the shadow map stays bound to (raylib binds material maps from 0).</summary>
    public const int ShadowMapSlot = 15;

    /// <summary>The most lamps that light one view.</summary>
    public const int MaxPointLights = 4;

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

    // One lamp's light on a surface point: it fades smoothly to nothing at its range, and a quarter
    // of it wraps round, so a lamp fills the room it stands in instead of lighting only what faces
    // it. The normal is used as it comes: interpolated over a flat surface it keeps its length.
    private const string LampTerm = """
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        uniform float pointInverseRange2[MAX_POINT_LIGHTS];
        vec3 lamp(int i, vec3 world, vec3 normal)
        {
            vec3 d = pointPosition[i] - world;
            float d2 = dot(d, d);
            float fade = max(1.0 - d2 * pointInverseRange2[i], 0.0);
            float facing = max(dot(normal, d), 0.0) * inversesqrt(d2 + 1e-4);
            return pointColor[i] * (fade * fade * (0.25 + 0.75 * facing));
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
        uniform vec3 sunDirection;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float normalOffset;
        uniform float shadowBias;
        uniform vec3 eyePosition;
        out vec2 fragTexCoord;
        out vec3 fragFromEye;
        out vec3 fragAmbient;
        out float fragFacing;
        out vec3 fragShadow;
        #ifdef VEIL
        out float fragRim;
        #endif
        #ifdef POINT_LIGHTS
        out vec3 fragNormal;
        LAMP_TERM
        #endif
        invariant gl_Position;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragFromEye = world.xyz - eyePosition;
            // The cofactor matrix is the inverse transpose times the determinant: normals stay square
            // to surfaces of non-uniformly scaled objects without a matrix inverse per vertex, and
            // the determinant's sign keeps them outward on mirrored objects.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(sign(dot(m[0], cofactor[0])) * (cofactor * vertexNormal));
            // The light terms that vary slowly over a surface are worked out here, once a vertex
            // instead of once a pixel: sky light from above, ground bounce from below, and how
            // squarely the sun falls on the surface.
            // Baked occlusion (the vertex colour; white where a mesh has none) shades all of the
            // ambient light and half of the sun's, so corners read as solid even in sunlight.
            float occlusion = vertexColor.r;
            fragAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * occlusion;
        #ifdef POINT_LIGHTS
            fragNormal = n;
        #if MAX_POINT_LIGHTS > 1
            // The lamps after the nearest light the room per vertex (see the class's summary).
            for (int i = 1; i < MAX_POINT_LIGHTS; i++)
            {
                if (i >= pointCount) break;
                fragAmbient += lamp(i, world.xyz, n);
            }
        #endif
        #endif
            float facing = max(dot(n, -sunDirection), 0.0);
            fragFacing = facing * (0.5 + 0.5 * occlusion);
        #ifdef VEIL
            // How edge-on the eye sees the surface here: a veiled shape keeps its outline.
            fragRim = 1.0 - abs(dot(n, normalize(-fragFromEye)));
        #endif
            // Looked up a little off the surface, more so where the sun grazes it, so a surface
            // never finds itself in the map (acne) and thin things keep their contact shadows.
            // The light's projection is orthographic, so the map position needs no divide; the
            // depth bias grows on steeper surfaces, whose depth changes faster across a texel.
            float grazing = 1.0 - facing;
            vec3 p = (lightViewProjection * vec4(world.xyz + n * normalOffset * (0.3 + grazing), 1.0)).xyz * 0.5 + 0.5;
            float slope = min(sqrt(1.0 - facing * facing) / max(facing, 0.05), 4.0);
            fragShadow = vec3(p.xy, p.z - shadowBias * (1.0 + slope));
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragFromEye;
        in vec3 fragAmbient;
        in float fragFacing;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 shadowFade;
        uniform float receiveShadows;
        uniform float shadowTexel;
        uniform vec3 emission;
        out vec4 finalColor;
        TONE_CURVE

        #ifdef POINT_LIGHTS
        in vec3 fragNormal;
        uniform vec3 eyePosition;
        LAMP_TERM

        // The nearest lamp, per pixel.
        vec3 lampLight()
        {
        #if MAX_POINT_LIGHTS > 1
            if (pointCount == 0) return vec3(0.0);
        #endif
            return lamp(0, eyePosition + fragFromEye, fragNormal);
        }
        #endif

        #ifdef HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;

        // Four filtered comparisons half a texel around the point: a 3×3-texel tent, so a shadow
        // edge is a soft ramp that runs straight instead of in texel steps. Where pixels cost
        // processor time, one filtered comparison: a ramp one texel wide, its steps under two
        // pixels on the map's fine texels. Past the map's edge its border compares as lit.
        float sunVisible()
        {
            vec3 p = fragShadow;
        #ifdef SOFT_EDGES
            float h = 0.5 * shadowTexel;
            return 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-h, -h), p.z)) + texture(shadowMap, vec3(p.xy + vec2(h, -h), p.z))
                + texture(shadowMap, vec3(p.xy + vec2(-h, h), p.z)) + texture(shadowMap, vec3(p.xy + vec2(h, h), p.z)));
        #else
            return texture(shadowMap, p);
        #endif
        }
        #else
        uniform sampler2D shadowMap;

        float lit(vec2 uv) { return fragShadow.z > texture(shadowMap, uv).r ? 0.0 : 1.0; }

        // The same 3×3-texel tent with the comparisons made here; outside the map the sun is not blocked.
        float sunVisible()
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec2 t = p.xy / shadowTexel;
            vec2 f = fract(t);
            vec2 base = (floor(t) - 0.5) * shadowTexel;
            float s = shadowTexel;
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 row0 = vec3(lit(base), lit(base + vec2(s, 0.0)), lit(base + vec2(2.0 * s, 0.0)));
            vec3 row1 = vec3(lit(base + vec2(0.0, s)), lit(base + vec2(s)), lit(base + vec2(2.0 * s, s)));
            vec3 row2 = vec3(lit(base + vec2(0.0, 2.0 * s)), lit(base + vec2(s, 2.0 * s)), lit(base + vec2(2.0 * s)));
            return 0.25 * ((1.0 - f.y) * dot(wx, row0) + dot(wx, row1) + f.y * dot(wx, row2));
        }
        #endif

        #ifdef VEIL
        in float fragRim;
        uniform float veil;

        // A veiled surface (a person or a door between the camera and the player) turns to glass:
        // faint where the eye looks straight at it, denser toward its outline, so that the player
        // shows through it and its shape still reads. Veil 1 is fully veiled.
        float veiledAlpha()
        {
            float ghost = mix(0.15, 0.7, fragRim * fragRim);
            return mix(1.0, ghost, veil);
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 albedo = colDiffuse;
        #endif
            // How far from the eye the fragment lies, for the fog and the shadows' fade (by distance,
            // not depth, so neither changes as the camera turns); receivers that take no shadows
            // and everything past the shadow distance see the sun.
            float distance = length(fragFromEye);
            float unshadowed = max(smoothstep(shadowFade.x, shadowFade.y, distance), 1.0 - receiveShadows);
            float sun = fragFacing * mix(sunVisible(), 1.0, unshadowed);
        #ifdef POINT_LIGHTS
            vec3 color = albedo.rgb * (fragAmbient + sunColor * sun + lampLight());
        #else
            vec3 color = albedo.rgb * (fragAmbient + sunColor * sun);
        #endif
            color += emission;
            if (fogRange.y > fogRange.x) color = mix(color, fogColor, smoothstep(fogRange.x, fogRange.y, distance));
        #ifdef VEIL
            finalColor = vec4(toneMap(color), albedo.a * veiledAlpha());
        #else
            finalColor = vec4(toneMap(color), albedo.a);
        #endif
        }
        """;

    private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround;
    private readonly int _fogColor, _fogRange, _exposure, _eyePosition;
    private readonly int _lightViewProjection, _shadowMap, _receiveShadows, _shadowTexel, _shadowBias, _normalOffset, _shadowFade;
    private readonly int _pointCount, _pointPosition, _pointColor, _pointRange;
    private readonly int _veil, _emission;
    private float _receiving = -1f;
    private float _veiling = -1f;
    private Vector3 _emitting = new(-1f);

    /// <param name="hardwareCompare">The shadow map compares in its sampler (see <see cref="DepthCompare"/>).</param>
    /// <param name="textured">Whether surfaces take their colour from a texture; untextured ones skip the lookup.</param>
    /// <param name="softEdges">Four filtered shadow lookups a pixel instead of one (with the sampler's comparison).</param>
    /// <param name="lamps">How many of the view's lamps it adds at most (0, 1 or <see cref="MaxPointLights"/>; see <see cref="SetPointLights"/>).</param>
    /// <param name="veiled">Whether it draws veiled meshes as glass (see <see cref="SetVeil"/>): the few veiled meshes
    /// take a variant of their own, so every other vertex and pixel is spared the veil's work.</param>
    public LitShader(bool hardwareCompare, bool textured, bool softEdges, int lamps, bool veiled)
    {
        var fragment = FragmentSource.Replace("TONE_CURVE", ToneCurve, StringComparison.Ordinal).Replace("LAMP_TERM", LampTerm, StringComparison.Ordinal);
        string defines = (hardwareCompare ? "#define HARDWARE_COMPARE\n" : "") + (textured ? "#define TEXTURED\n" : "")
            + (softEdges ? "#define SOFT_EDGES\n" : "");
        // What both stages see.
        string shared = (lamps > 0 ? $"#define POINT_LIGHTS\n#define MAX_POINT_LIGHTS {lamps}\n" : "") + (veiled ? "#define VEIL\n" : "");
        fragment = fragment.Replace("#version 330\n", "#version 330\n" + defines + shared, StringComparison.Ordinal);
        var vertex = VertexSource.Replace("LAMP_TERM", LampTerm, StringComparison.Ordinal).Replace("#version 330\n", "#version 330\n" + shared, StringComparison.Ordinal);
        Shader = InstancedShader.Load(vertex, fragment, (textured ? "textured lighting" : "lighting") + (lamps > 0 ? $" with {lamps} lamps" : "") + (veiled ? ", veiled" : ""));
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _exposure = Location("exposure");
        _eyePosition = Location("eyePosition");
        _lightViewProjection = Location("lightViewProjection");
        _shadowMap = Location("shadowMap");
        _receiveShadows = Location("receiveShadows");
        _shadowTexel = Location("shadowTexel");
        _shadowBias = Location("shadowBias");
        _normalOffset = Location("normalOffset");
        _shadowFade = Location("shadowFade");
        _pointCount = Location("pointCount");
        _pointPosition = Location("pointPosition");
        _pointColor = Location("pointColor");
        _pointRange = Location("pointInverseRange2");
        _veil = Location("veil");
        _emission = Location("emission");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Sets this frame's light and air: the sun's travel direction and colour × intensity, ambient,
    /// fog and exposure, and where the eye is.
    /// </summary>
    public void SetLight(in FrameLight light, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _eyePosition, eye, ShaderUniformDataType.Vec3);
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

    /// <summary>
    /// The view's lamps: the first <paramref name="count"/> entries of each array, colours already
    /// scaled by intensity, ranges as one over their square. Only the lamp-lit variant has them.
    /// </summary>
    public void SetPointLights(int count, Vector3[] positions, Vector3[] colors, float[] inverseRanges2)
    {
        if (_pointPosition < 0) return;
        // The variant for one lamp has no count to read.
        if (_pointCount >= 0) Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, _pointPosition, positions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _pointColor, colors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _pointRange, inverseRanges2, ShaderUniformDataType.Float, count);
    }

    /// <summary>Whether the next meshes take shadows (only sent when it changes).</summary>
    public void SetReceiveShadows(bool receive)
    {
        float value = receive ? 1f : 0f;
        if (value == _receiving) return;
        _receiving = value;
        Raylib.SetShaderValue(Shader, _receiveShadows, value, ShaderUniformDataType.Float);
    }

    /// <summary>How far the next meshes are veiled, 0 solid to 1 glass (only sent when it changes; only the veiled variant has it).</summary>
    public void SetVeil(float share)
    {
        if (share == _veiling) return;
        _veiling = share;
        Raylib.SetShaderValue(Shader, _veil, share, ShaderUniformDataType.Float);
    }

    /// <summary>The light the next meshes give off themselves (only sent when it changes).</summary>
    public void SetEmission(Vector3 emission)
    {
        if (emission == _emitting) return;
        _emitting = emission;
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>A frame's light and air as the 3D shaders take them (colours already scaled by intensity).</summary>
internal readonly record struct FrameLight(
    Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround,
    Vector3 FogColor, Vector2 FogRange, float Exposure);
