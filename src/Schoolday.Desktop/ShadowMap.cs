using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The sun's depth picture: an orthographic view along the light that covers the stretch in
/// front of the camera, drawn with a depth-only shader into a depth texture.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    // OpenGL texture parameter names and values.
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Nearest = 0x2600;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint _framebuffer;

    public ShadowMap()
    {
        DepthShader = InstancedShader.Load(VertexSource, FragmentSource, "shadow depth");
        _framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer)) throw new InvalidOperationException("The shadow map's framebuffer is incomplete");
        Rlgl.TextureParameters(DepthTexture, MinFilter, Nearest);
        Rlgl.TextureParameters(DepthTexture, MagFilter, Nearest);
    }

    public Shader DepthShader { get; }

    public uint DepthTexture { get; }

    /// <summary>The light's view and projection for this frame (world to the map's clip space).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    /// <summary>Fits the light's box around the part of the view within <paramref name="distance"/> metres.</summary>
    public void Fit(Camera camera, Vector3 lightDirection, float distance)
    {
        float radius = distance * 0.5f;
        Vector3 centre = camera.Transform.Position + camera.Transform.Forward * radius;
        Quaternion rotation = Engine.Core.GameMath.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Quaternion inverse = Quaternion.Conjugate(rotation);

        // Snap the box to whole texels in light space so shadow edges do not crawl as the camera moves.
        float texel = 2f * radius / Size;
        Vector3 local = Vector3.Transform(centre, inverse);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rotation);

        float depth = radius * 4f;
        Vector3 eye = centre - lightDirection * depth * 0.5f;
        View = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse);
        Projection = new Matrix4x4(
            1f / radius, 0f, 0f, 0f,
            0f, 1f / radius, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            0f, 0f, -1f, 1f);
        ViewProjection = View * Projection;
    }

    /// <summary>Whether a bounding sphere reaches into the map's square across the light.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        Vector3 p = Vector3.Transform(centre, ViewProjection);
        float reach = 1f + radius * Projection.M11;
        return MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach;
    }

    /// <summary>Starts drawing into the map (depth only, cleared).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the window's framebuffer.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
        Raylib.UnloadShader(DepthShader);
    }
}
