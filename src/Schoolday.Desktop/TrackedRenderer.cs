using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// What the renderer keeps of one mesh renderer between frames: its placement as last drawn and
/// what follows from it (the shader's matrix, the bounding sphere), when it last changed, and
/// whether it counts as still, so that its shadow can stay in the kept map.
/// </summary>
internal sealed class TrackedRenderer(MeshRenderer renderer)
{
    public readonly MeshRenderer Renderer = renderer;

    /// <summary>Local-to-world matrix, and its transpose in the shader's column order.</summary>
    public Matrix4x4 World, Transposed;

    public Vector3 Centre;
    public float Radius;

    /// <summary>The mesh drawn, at the version drawn, and how it casts.</summary>
    public Mesh? Mesh;
    private int _meshVersion;
    private ShadowCasting _casting;

    /// <summary>The frame of the last change of any of the above.</summary>
    public int ChangedFrame = int.MinValue;

    public int SeenFrame;

    /// <summary>The groups it was last drawn in, for the view and the frame's shadow map.</summary>
    public BatchSet<SceneRenderer.DrawKey>.Batch? Draw;
    public BatchSet<SceneRenderer.CasterKey>.Batch? Caster;

    /// <summary>Whether a skinned part's copies to bend are made (see <see cref="SkinnedMeshRenderer.PrepareToPose"/>).</summary>
    public bool Prepared;

    /// <summary>Whether it counted as a still shadow caster the last frame it was seen.</summary>
    public bool StillCaster;

    /// <summary>
    /// Takes this frame's placement and mesh (its bounds grown by <paramref name="reach"/>); true when
    /// anything differs from the last frame. A mesh that <paramref name="deforms"/> (a skinned part
    /// bent from its rest shape) changes every frame.
    /// </summary>
    public bool Refresh(Mesh drawn, Matrix4x4 world, float reach, bool deforms, int frame)
    {
        SeenFrame = frame;
        var casting = Renderer.ShadowCasting;
        if (!deforms && ChangedFrame != int.MinValue && world == World && ReferenceEquals(drawn, Mesh) && drawn.Version == _meshVersion && casting == _casting)
            return false;
        World = world;
        Transposed = Matrix4x4.Transpose(world);
        (Centre, Radius) = ViewVolume.Bounds(drawn, world);
        Radius *= reach;
        Mesh = drawn;
        _meshVersion = drawn.Version;
        _casting = casting;
        ChangedFrame = frame;
        return true;
    }

    /// <summary>
    /// Still: unchanged for <paramref name="settleFrames"/> frames and drawn from its own mesh, not
    /// from a copy deformed every frame (faces, skinned bodies).
    /// </summary>
    public bool IsStill(int frame, int settleFrames) =>
        frame - ChangedFrame >= settleFrames && ReferenceEquals(Mesh, Renderer.Mesh);
}
