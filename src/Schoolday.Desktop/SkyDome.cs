using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The sky behind the scene: one screen-filling quad at the far plane, drawn after the meshes so
/// only the pixels they left uncovered are shaded. Its shader turns each pixel into the direction
/// it looks along and colours it from the horizon up to the top, with a glow around
/// the sun, through the same tone curve as the lit meshes so the fog meets the horizon exactly.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        out vec2 screen;
        void main() { screen = vertexPosition.xy; gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 screen;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewForward;
        uniform vec2 viewTan;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        TONE_CURVE
        void main()
        {
            vec3 look = normalize(viewForward + screen.x * viewTan.x * viewRight + screen.y * viewTan.y * viewUp);
            // Square root and squarings rather than pow: on software GL every sky pixel pays for them.
            vec3 color = mix(skyHorizon, skyTop, sqrt(clamp(look.y, 0.0, 1.0)));
            float toSun = max(dot(look, -sunDirection), 0.0);
            float glow = toSun * toSun;
            glow *= glow;
            glow *= glow * glow;
            color += sunColor * (0.25 * glow + 0.9 * smoothstep(0.9992, 0.9996, toSun));
            finalColor = vec4(toneMap(color), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _right, _up, _forward, _tan, _top, _horizon, _sunDirection, _sunColor, _exposure;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("TONE_CURVE", LitShader.ToneCurve, StringComparison.Ordinal));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The sky shader did not compile (GLSL 330 is needed)");
        _right = Raylib.GetShaderLocation(_shader, "viewRight");
        _up = Raylib.GetShaderLocation(_shader, "viewUp");
        _forward = Raylib.GetShaderLocation(_shader, "viewForward");
        _tan = Raylib.GetShaderLocation(_shader, "viewTan");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _exposure = Raylib.GetShaderLocation(_shader, "exposure");
    }

    /// <summary>Fills what is still empty of the screen with the sky as <paramref name="camera"/> sees it (the depth test stays on).</summary>
    public void Draw(Camera camera, SkyGradient sky, in FrameLight light)
    {
        var t = camera.Transform;
        float tanY = MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        Raylib.SetShaderValue(_shader, _right, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _forward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _tan, new Vector2(tanY * camera.Aspect, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _top, SceneRenderer.ToVector(sky.Top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, SceneRenderer.ToVector(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _exposure, light.Exposure, ShaderUniformDataType.Float);

        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
