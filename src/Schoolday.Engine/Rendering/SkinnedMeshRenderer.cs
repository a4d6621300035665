using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Draws a skinned part of a model bent by the bones it is bound to. <see cref="MeshRenderer.Mesh"/>
/// stays the part's rest shape (its bounds, what a collider or a test sees); the window asks for
/// <see cref="Pose"/> only for parts it draws, so a headless run or a person out of view costs
/// nothing per frame.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private Matrix4x4[] _skinning = [];
    // Two copies taken in turn: the one bent this frame was last drawn two frames ago, so a
    // driver still drawing the last frame never has to wait before the new pose is sent.
    private readonly Mesh?[] _posed = new Mesh?[2];
    private int _posedFrame = -1;

    /// <summary>The model part drawn.</summary>
    public ModelMesh? Part { get; private set; }

    /// <summary>The transforms the part's skin joints follow, one per joint (null: the joint keeps its rest place).</summary>
    public IReadOnlyList<Transform?> Bones { get; private set; } = [];

    /// <summary>
    /// Binds a skinned model part to bone transforms, one per joint of its skin. The model's root
    /// is where <paramref name="modelRoot"/> is: the inverse bind matrices are taken from there.
    /// </summary>
    public void Bind(ModelMesh part, Transform?[] bones, Transform modelRoot)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(bones);
        if (part.Skin is not { } skin || part.Joints is null || part.Weights is null)
            throw new ArgumentException($"Model part '{part.Name}' has no skin to bind", nameof(part));
        if (bones.Length != skin.JointNodes.Length)
            throw new ArgumentException($"Model part '{part.Name}' has {skin.JointNodes.Length} joints, not {bones.Length}", nameof(bones));
        Part = part;
        Bones = bones;
        ModelRoot = modelRoot;
        Mesh = part.Mesh;
        _skinning = new Matrix4x4[bones.Length];
        Array.Clear(_posed);
        _posedFrame = -1;
    }

    /// <summary>Where the model's root is (its bind space).</summary>
    public Transform? ModelRoot { get; private set; }

    public override Transform Placement => ModelRoot ?? Transform;

    /// <summary>
    /// The part bent by its bones' current placement, in the model root's space (draw it at
    /// <see cref="ModelRoot"/>); worked out at most once a frame (the view and the shadow map share
    /// it). Its <see cref="Mesh.LowDetail"/> holds the part's coarser triangles over the same bent
    /// vertices, so a far or shadowed person costs fewer triangles with no pose of its own.
    /// </summary>
    public Mesh? Pose()
    {
        int frame = World.Time.FrameCount;
        if (Part is not { Skin: { } skin, Joints: { } joints, Weights: { } weights } part || ModelRoot is null) return Mesh;
        PrepareToPose();
        var posed = _posed[frame & 1]!;
        if (frame == _posedFrame) return posed;
        _posedFrame = frame;

        Matrix4x4 rootToWorld = ModelRoot.LocalToWorld;
        Matrix4x4.Invert(rootToWorld, out var toLocal);
        for (int j = 0; j < _skinning.Length; j++)
        {
            // A joint without a bone stays where the model put it at rest.
            Matrix4x4 jointToWorld = Bones[j] is { } bone ? bone.LocalToWorld : Matrix4x4.Invert(skin.InverseBindMatrices[j], out var rest) ? rest * rootToWorld : rootToWorld;
            _skinning[j] = skin.InverseBindMatrices[j] * jointToWorld * toLocal;
        }
        var source = part.Mesh;
        Vector3[] restPositions = source.Vertices, restNormals = source.Normals;
        Vector3[] positions = posed.Vertices, normals = posed.Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            Vector4 w = weights[i];
            int k = i * 4;
            Matrix4x4 m = _skinning[joints[k]] * w.X;
            if (w.Y > 0f) m += _skinning[joints[k + 1]] * w.Y;
            if (w.Z > 0f) m += _skinning[joints[k + 2]] * w.Z;
            if (w.W > 0f) m += _skinning[joints[k + 3]] * w.W;
            positions[i] = Vector3.Transform(restPositions[i], m);
            Vector3 n = Vector3.TransformNormal(restNormals[i], m);
            float length = n.LengthSquared();
            normals[i] = length > 1e-12f ? n / MathF.Sqrt(length) : restNormals[i];
        }
        for (var m = posed; m is not null; m = m.LowDetail) m.MarkChanged();
        return posed;
    }

    /// <summary>
    /// Makes the copies <see cref="Pose"/> bends, with their coarser stand-ins, if they are not made
    /// yet: the window calls it when the part first appears, so that coming into view costs nothing.
    /// </summary>
    public void PrepareToPose()
    {
        if (Part is not { } part || _posed[1] is not null) return;
        _posed[0] = Posable(part);
        _posed[1] = Posable(part);
    }

    // A copy of the part to bend, with its coarser stand-in sharing the copy's vertices.
    private static Mesh Posable(ModelMesh part)
    {
        var posed = part.Mesh.CopyForDeforming();
        if (part.CoarserTriangles is { } triangles)
            posed.LowDetail = new Mesh(posed.Vertices, posed.Normals, posed.Uvs, triangles) { ContentPath = posed.ContentPath, Colors = posed.Colors };
        return posed;
    }
}
