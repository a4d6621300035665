using System.Numerics;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// The lighting shader of the 3D pass, drawn instanced: texture × colour, lit by the sun's diffuse term (dimmed
/// where the shadow map says the sun is blocked) and an ambient term that is a little brighter
/// on surfaces facing up (sky) than facing down (floor bounce).
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Texture unit the shadow map stays bound to (raylib binds material maps from 0).</summary>
    public const int ShadowMapSlot = 15;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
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
            fragNormal = sign(dot(m[0], cofactor[0])) * (cofactor * vertexNormal);
            fragShadow = lightViewProjection * world;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float receiveShadows;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisible(float facing)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (receiveShadows < 0.5 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Grazing surfaces need a larger bias against self-shadowing stripes.
            float bias = mix(0.004, 0.0008, facing);
            float visible = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    visible += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * 0.5 * shadowTexel).r ? 0.0 : 1.0;
            return visible * 0.25;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            float facing = max(dot(normal, -sunDirection), 0.0);
            float sun = facing > 0.0 ? facing * sunVisible(facing) : 0.0;
            vec3 ambient = ambientColor * (0.85 + 0.15 * normal.y);
            finalColor = vec4(albedo.rgb * (ambient + sunColor * sun), albedo.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _lightViewProjection;
    private readonly int _shadowMap;
    private readonly int _receiveShadows;
    private readonly int _shadowTexel;
    private float _receiving = -1f;

    public LitShader()
    {
        Shader = InstancedShader.Load(VertexSource, FragmentSource, "lighting");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _lightViewProjection = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _receiveShadows = Raylib.GetShaderLocation(Shader, "receiveShadows");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
    }

    public Shader Shader { get; }

    /// <summary>Sets this frame's light: the sun's travel direction and colour × intensity, and the ambient colour.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientColor)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambientColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>Points the shader at this frame's shadow map (bound to <see cref="ShadowMapSlot"/>) and its light matrix.</summary>
    public void SetShadowMap(Matrix4x4 lightViewProjection, int size)
    {
        Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / size, ShaderUniformDataType.Float);
    }

    /// <summary>Whether the next meshes take shadows (only sent when it changes).</summary>
    public void SetReceiveShadows(bool receive)
    {
        float value = receive ? 1f : 0f;
        if (value == _receiving) return;
        _receiving = value;
        Raylib.SetShaderValue(Shader, _receiveShadows, value, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
