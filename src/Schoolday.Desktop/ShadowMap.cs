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
    // Over the sphere of a 16 m shadow distance a texel is 1.2 cm: finer than a stair step would
    // show through even a single filtered lookup at the nearest the camera comes.
    public const int Size = 2048;

    /// <summary>How many texels the map has along each side.</summary>
    public int Texels { get; }

    // The view's depth-only pass draws with it too, and the lit pass then tests for equal depth:
    // the position is worked out exactly as the lit shader does, and marked invariant.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // OpenGL names for a 16-bit depth texture.
    private const int DepthComponent16 = 0x81A5;
    private const int DepthComponent = 0x1902;
    private const int UnsignedShort = 0x1403;

    private readonly uint _framebuffer;

    public ShadowMap(int texels = Size)
    {
        Texels = texels;
        DepthShader = InstancedShader.Load(VertexSource, FragmentSource, "depth");
        _framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(texels, texels, false);
        UseSixteenBitDepth(DepthTexture, texels);
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer)) throw new InvalidOperationException("The shadow map's framebuffer is incomplete");
        HardwareCompare = DepthCompare.TryEnable(DepthTexture);
        int filter = HardwareCompare ? GlNames.Linear : GlNames.Nearest;
        Rlgl.TextureParameters(DepthTexture, GlNames.MinFilter, filter);
        Rlgl.TextureParameters(DepthTexture, GlNames.MagFilter, filter);
    }

    // raylib lets the driver pick the depth format, which comes out at 32 bits a texel. Sixteen are
    // plenty over the light's box (under a millimetre a step) and halve what every frame clears,
    // writes and reads of the map, which software GL pays for in memory traffic.
    private static unsafe void UseSixteenBitDepth(uint texture, int texels)
    {
        if (GlExports.TexImage2D is null) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        GlExports.TexImage2D(GlNames.Texture2D, 0, DepthComponent16, texels, texels, 0, DepthComponent, UnsignedShort, null);
        Rlgl.DisableTexture();
    }

    /// <summary>Whether lookups compare and blend in the sampler (a shadow sampler) rather than in the shader.</summary>
    public bool HardwareCompare { get; }

    /// <summary>Draws depth only (instanced); the colour it writes is thrown away.</summary>
    public Shader DepthShader { get; }

    public uint DepthTexture { get; }

    /// <summary>The light's view and projection for this frame (world to the map's clip space).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    /// <summary>Width of one map texel in metres, for this frame's bias and normal offset.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>Depth of the light's box in metres (the map's 0..1 depth range).</summary>
    public float Depth { get; private set; }

    /// <summary>
    /// Fits the light's box around what the camera sees within <paramref name="distance"/> metres
    /// of itself (shadows fade out by distance from the eye): a square across the light that holds
    /// the sphere around that part of the view. The sphere turns with the camera without changing
    /// size, and its centre is snapped to whole texels, so shadow edges keep still while the
    /// camera turns and moves.
    /// </summary>
    public void Fit(Camera camera, Vector3 lightDirection, float distance)
    {
        var placement = LightPlacement.Around(camera, lightDirection, distance, Texels);
        Aim(placement, placement.Near, placement.Depth);
    }

    /// <summary>Places the box across the light as <paramref name="placement"/> says, its near side at <paramref name="near"/> along the light and <paramref name="depth"/> deep.</summary>
    public void Aim(in LightPlacement placement, float near, float depth)
    {
        (View, Projection) = placement.Matrices(near, depth);
        ViewProjection = View * Projection;
        TexelWorldSize = placement.Texel;
        Depth = depth;
    }

    /// <summary>
    /// The smallest sphere around the part of the camera's view within <paramref name="distance"/>
    /// of the eye (a cone up to the view's corner rays, capped by that distance): its centre's
    /// distance along the view and its radius.
    /// </summary>
    internal static (float Along, float Radius) ReachSphere(Camera camera, float distance)
    {
        float tanY = MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f), tanX = tanY * camera.Aspect;
        // The corner rays make the widest angle with the view's axis.
        float cos = 1f / MathF.Sqrt(1f + tanX * tanX + tanY * tanY), sin = MathF.Sqrt(1f - cos * cos);
        // Past 45° the rim where the corner rays reach the distance decides, and the centre sits
        // level with it; a narrower view is held between the eye and that rim.
        if (sin >= cos) return (distance * cos, distance * sin);
        float half = distance / (2f * cos);
        return (half, half);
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
        Rlgl.Viewport(0, 0, Texels, Texels);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Copies the depth of the texels from (<paramref name="x0"/>, <paramref name="y0"/>) up to
    /// (<paramref name="x1"/>, <paramref name="y1"/>) of <paramref name="source"/>, a map of the same
    /// size and depth format, into the same texels of this map (a plain copy).
    /// </summary>
    public unsafe void CopyFrom(ShadowMap source, int x0, int y0, int x1, int y1)
    {
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBit = 0x100;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source._framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, _framebuffer);
        GlExports.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBit, GlNames.Nearest);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Goes on drawing into the map as it is (depth only, not cleared).</summary>
    public void Resume()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Texels, Texels);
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
