using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Turns the still furniture and fittings under its object into a few meshes, one per material,
/// with ambient occlusion baked into their vertex colours: the window then draws a furnished
/// room in a handful of draws, and corners and contacts are darker at no cost per frame.
/// Pieces stay as they are (their renderers are only switched off) when they are on one of the
/// <see cref="KeepLayers"/>, or when they or a parent below this object carry anything but
/// renderers and colliders (doors, triggers, props that move); kept pieces still shade the
/// merged ones. A bake is kept for the process, so a level that loads the room again pays
/// nothing.
/// </summary>
public sealed class StaticGeometry : Behaviour
{
    /// <summary>Flat faces of boxes and planes are cut into cells this long, so the shading has vertices to vary over.</summary>
    public const float Cell = 1f;

    /// <summary>Pieces whose bounding sphere is smaller than this (metres) are merged in their coarsest detail.</summary>
    public const float SmallRadius = 0.15f;

    private static readonly Dictionary<BakeKey, Baked> Bakes = new();
    private static readonly Lock BakesLock = new();

    private bool _baked;

    /// <summary>Layers whose renderers stay separate (a bit mask: walls that fade, props that are picked).</summary>
    public int KeepLayers { get; set; }

    /// <summary>
    /// Of the kept layers, those whose pieces are shaded where they are: each keeps its own
    /// renderer (so walls can still fade) and draws a copy of its mesh cut into cells, textured
    /// by the metre and with the occlusion baked in.
    /// </summary>
    public int ShadeInPlaceLayers { get; set; }

    protected internal override void OnFirstFrame()
    {
        if (_baked) return;
        _baked = true;
        var pieces = new List<MeshRenderer>();
        var inPlace = new List<MeshRenderer>();
        var blockers = new List<MeshRenderer>();
        Collect(SceneObject, pieces, inPlace, blockers, mergeable: true);
        if (pieces.Count + inPlace.Count == 0) return;

        Matrix4x4 toRoot = Transform.WorldToLocal;
        var all = pieces.Concat(inPlace).Concat(blockers).ToList();
        var key = new BakeKey(all.Select(r => new PieceKey(r.Mesh!, r.Material, r.ReceiveShadows, r.ShadowCasting, r.Transform.LocalToWorld * toRoot)).ToArray(), pieces.Count, inPlace.Count);
        Baked baked;
        lock (BakesLock)
        {
            if (!Bakes.TryGetValue(key, out baked!))
            {
                baked = Bake(key, all);
                Bakes.Add(key, baked);
            }
        }
        foreach (var (group, mesh) in baked.Merged)
        {
            var renderer = SceneObject.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = group.Material;
            renderer.ReceiveShadows = group.ReceiveShadows;
            renderer.ShadowCasting = group.ShadowCasting;
        }
        foreach (var piece in pieces) piece.Enabled = false;
        for (int i = 0; i < inPlace.Count; i++) inPlace[i].Mesh = baked.InPlace[i];
    }

    // Pieces that merge, pieces shaded in place, and the kept renderers that only shade the others.
    private void Collect(SceneObject node, List<MeshRenderer> pieces, List<MeshRenderer> inPlace, List<MeshRenderer> blockers, bool mergeable)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var component in node.Components)
        {
            if (component is Behaviour behaviour and not MeshRenderer and not Collider and not StaticGeometry) mergeable = false;
        }
        bool kept = !mergeable || (KeepLayers & (1 << node.Layer)) != 0;
        bool shadedInPlace = mergeable && (ShadeInPlaceLayers & (1 << node.Layer)) != 0;
        foreach (var component in node.Components)
        {
            if (component is not MeshRenderer { IsActiveAndEnabled: true, Mesh: { TriangleCount: > 0 } } renderer || component is BodyMeshRenderer) continue;
            // See-through surfaces (light on the floor, glass) neither merge nor shade.
            if (renderer.Material is { Color.A: < 1f }) continue;
            (shadedInPlace ? inPlace : kept ? blockers : pieces).Add(renderer);
        }
        for (int i = 0; i < node.Transform.ChildCount; i++) Collect(node.Transform.GetChild(i).SceneObject, pieces, inPlace, blockers, mergeable);
    }

    private static IEnumerable<GroupKey> Groups(BakeKey key) => key.Pieces.Take(key.MergedCount).Select(Group).Distinct();

    private static GroupKey Group(PieceKey p) => new(p.Material, p.ReceiveShadows, p.ShadowCasting);

    private static Baked Bake(BakeKey key, List<MeshRenderer> all)
    {
        var occluders = all.Select(r => AmbientOcclusion.Occluder.Around(r.Mesh!, r.Transform.LocalToWorld)).ToList();
        var merged = new List<(GroupKey, Mesh)>();
        foreach (var group in Groups(key))
        {
            var merger = new MeshMerger();
            for (int i = 0; i < key.MergedCount; i++)
            {
                var p = key.Pieces[i];
                if (Group(p) != group) continue;
                var world = all[i].Transform.LocalToWorld;
                var fine = Subdivided(Detail(p.Mesh, world), world);
                merger.Add(fine, AmbientOcclusion.Bake(fine, world, occluders, i), p.Mesh.LowDetail ?? p.Mesh, p.ToRoot);
            }
            foreach (var mesh in merger.Build()) merged.Add((group, mesh));
        }
        var inPlace = new Mesh[key.InPlaceCount];
        for (int j = 0; j < inPlace.Length; j++)
        {
            int i = key.MergedCount + j;
            var world = all[i].Transform.LocalToWorld;
            var original = key.Pieces[i].Mesh;
            var fine = Subdivided(original, world);
            if (ReferenceEquals(fine, original)) fine = original.CopyForDeforming();
            fine.Colors = AmbientOcclusion.Bake(fine, world, occluders, i);
            // The shadow map and the depth pass's far stand-ins keep the simple shape.
            inPlace[j] = fine.WithLowDetail(original.LowDetail ?? original);
        }
        return new Baked(merged, inPlace);
    }

    // Small things (handles, taps, knobs) take their coarsest stand-in: their rings of vertices
    // would cost more than they show.
    private static Mesh Detail(Mesh mesh, in Matrix4x4 world)
    {
        var (_, radius) = Bounds(mesh, world);
        if (radius >= SmallRadius) return mesh;
        while (mesh.LowDetail is { } coarser) mesh = coarser;
        return mesh;
    }

    private static (Vector3 Centre, float Radius) Bounds(Mesh mesh, in Matrix4x4 world)
    {
        float scale = MathF.Max(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length()),
            new Vector3(world.M31, world.M32, world.M33).Length());
        return (Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world), scale * (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f);
    }

    // Boxes and planes have vertices only at their corners: they are cut into cells first, built at
    // their true size (so textures repeat once a metre, as on rounded pieces) and scaled back.
    private static Mesh Subdivided(Mesh mesh, in Matrix4x4 world)
    {
        bool box = ReferenceEquals(mesh, PrimitiveMeshes.Get(PrimitiveShape.Box)), plane = ReferenceEquals(mesh, PrimitiveMeshes.Get(PrimitiveShape.Plane));
        if (!box && !plane) return mesh;
        Vector3 scale = Vector3.Max(new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length()), new Vector3(1e-4f));
        var sized = box
            ? RoundedBox.Build(scale, 0f, new Vector3(Cell), uvPerFace: false)
            : RoundedBox.Build(new Vector3(scale.X, 0f, scale.Z), 0f, new Vector3(Cell), uvPerFace: false, topOnly: true);
        var vertices = sized.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] /= scale;
        sized.MarkChanged();
        return sized;
    }

    private readonly record struct GroupKey(Material? Material, bool ReceiveShadows, ShadowCasting ShadowCasting);

    private readonly record struct PieceKey(Mesh Mesh, Material? Material, bool ReceiveShadows, ShadowCasting ShadowCasting, Matrix4x4 ToRoot);

    private sealed record Baked(List<(GroupKey Group, Mesh Mesh)> Merged, Mesh[] InPlace);

    private sealed class BakeKey(PieceKey[] pieces, int mergedCount, int inPlaceCount) : IEquatable<BakeKey>
    {
        private readonly int _hash = Hash(pieces, mergedCount * 65536 + inPlaceCount);

        public PieceKey[] Pieces { get; } = pieces;

        public int MergedCount { get; } = mergedCount;

        public int InPlaceCount { get; } = inPlaceCount;

        public bool Equals(BakeKey? other) =>
            other is not null && other.MergedCount == MergedCount && other.InPlaceCount == InPlaceCount && other.Pieces.AsSpan().SequenceEqual(Pieces);

        public override bool Equals(object? obj) => Equals(obj as BakeKey);

        public override int GetHashCode() => _hash;

        private static int Hash(PieceKey[] pieces, int merged)
        {
            var hash = new HashCode();
            hash.Add(merged);
            foreach (var p in pieces) hash.Add(p);
            return hash.ToHashCode();
        }
    }
}
