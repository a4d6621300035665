using System.Numerics;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// The lighting shader of the 3D pass: texture × colour, lit by the sun's diffuse term and an
/// ambient term that is a little brighter on surfaces facing up (sky) than facing down (floor bounce).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            float sun = max(dot(normal, -sunDirection), 0.0);
            vec3 ambient = ambientColor * (0.85 + 0.15 * normal.y);
            finalColor = vec4(albedo.rgb * (ambient + sunColor * sun), albedo.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile (GLSL 330 is needed)");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <summary>Sets this frame's light: the sun's travel direction and colour × intensity, and the ambient colour.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientColor)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambientColor, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
