using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Ambient occlusion baked into vertex colours: from each vertex a fan of short rays goes out
/// over the half-space its normal faces, against the boxes around the other pieces of a static
/// group. The more rays hit, and the nearer, the darker the vertex, so floors darken under
/// furniture and along walls, and pieces that touch read as one solid thing.
/// </summary>
public static class AmbientOcclusion
{
    /// <summary>How far a ray looks for something in the way, in metres.</summary>
    public const float Reach = 0.6f;

    /// <summary>How dark a vertex with every ray blocked at once gets (0 none, 1 black).</summary>
    public const float Strength = 0.75f;

    private const int RayCount = 24;

    // A cosine-weighted fan over the half-space around +Z (a golden-angle spiral, the same for
    // every vertex, so a bake is the same on every run).
    private static readonly Vector3[] Fan = MakeFan();

    /// <summary>
    /// Something that blocks rays: the box around a piece's mesh, as the matrix from world space
    /// into that box's unit cube (-0.5..0.5 on each axis) and the box's world bounds.
    /// </summary>
    public readonly record struct Occluder(Matrix4x4 WorldToUnit, Vector3 WorldMin, Vector3 WorldMax)
    {
        /// <summary>The box around a mesh placed by a local-to-world matrix (thin sides padded, so planes block too).</summary>
        public static Occluder Around(Mesh mesh, in Matrix4x4 localToWorld)
        {
            Vector3 min = mesh.BoundsMin, max = mesh.BoundsMax;
            Vector3 size = max - min;
            // At least a centimetre thick in world space on each axis.
            Vector3 axisLength = new(
                new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
                new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
            size = Vector3.Max(size, new Vector3(0.01f) / Vector3.Max(axisLength, new Vector3(1e-6f)));
            Vector3 centre = (min + max) * 0.5f;
            Matrix4x4 unitToLocal = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
            Matrix4x4 unitToWorld = unitToLocal * localToWorld;
            if (!Matrix4x4.Invert(unitToWorld, out var worldToUnit)) worldToUnit = default;
            Vector3 wmin = new(float.PositiveInfinity), wmax = new(float.NegativeInfinity);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                Vector3 w = Vector3.Transform(corner, unitToWorld);
                wmin = Vector3.Min(wmin, w);
                wmax = Vector3.Max(wmax, w);
            }
            return new Occluder(worldToUnit, wmin, wmax);
        }

        /// <summary>The distance along a world ray (unit direction) at which it enters the box, or infinity.</summary>
        public float Hit(Vector3 origin, Vector3 direction, float reach)
        {
            Vector3 o = Vector3.Transform(origin, WorldToUnit);
            Vector3 d = Vector3.TransformNormal(direction, WorldToUnit);
            float near = 0f, far = reach;
            for (int axis = 0; axis < 3; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z, da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                if (MathF.Abs(da) < 1e-9f)
                {
                    if (oa < -0.5f || oa > 0.5f) return float.PositiveInfinity;
                    continue;
                }
                float t0 = (-0.5f - oa) / da, t1 = (0.5f - oa) / da;
                if (t0 > t1) (t0, t1) = (t1, t0);
                near = MathF.Max(near, t0);
                far = MathF.Min(far, t1);
                if (near > far) return float.PositiveInfinity;
            }
            return near;
        }
    }

    /// <summary>
    /// The occlusion tint of each vertex of a mesh placed by <paramref name="localToWorld"/>,
    /// against <paramref name="occluders"/>; the one at <paramref name="self"/> (the piece's own
    /// box, which a convex piece cannot shade itself with) is left out.
    /// </summary>
    public static Color[] Bake(Mesh mesh, in Matrix4x4 localToWorld, IReadOnlyList<Occluder> occluders, int self)
    {
        var colors = new Color[mesh.Vertices.Length];
        var near = new List<int>();
        Vector3 reach = new(Reach);
        for (int v = 0; v < colors.Length; v++)
        {
            Vector3 p = Vector3.Transform(mesh.Vertices[v], localToWorld);
            Vector3 n = Vector3.TransformNormal(mesh.Normals[v], localToWorld);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            near.Clear();
            for (int i = 0; i < occluders.Count; i++)
            {
                if (i == self) continue;
                var o = occluders[i];
                if (Inside(p, o.WorldMin - reach, o.WorldMax + reach)) near.Add(i);
            }
            float shade = near.Count == 0 ? 1f : 1f - Strength * Occlusion(p, n, occluders, near);
            colors[v] = new Color(shade, shade, shade);
        }
        return colors;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    // The share of the fan blocked, each hit counting more the nearer it is.
    private static float Occlusion(Vector3 p, Vector3 n, IReadOnlyList<Occluder> occluders, List<int> near)
    {
        Vector3 tangent = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
        Vector3 bitangent = Vector3.Cross(n, tangent);
        Vector3 origin = p + n * 0.01f;
        float blocked = 0f;
        foreach (Vector3 f in Fan)
        {
            Vector3 d = tangent * f.X + bitangent * f.Y + n * f.Z;
            float nearest = Reach;
            foreach (int i in near) nearest = MathF.Min(nearest, occluders[i].Hit(origin, d, nearest));
            if (nearest < Reach) blocked += 1f - nearest / Reach;
        }
        return blocked / Fan.Length;
    }

    private static Vector3[] MakeFan()
    {
        var fan = new Vector3[RayCount];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < RayCount; i++)
        {
            // Uniform over the disc, lifted onto the hemisphere: cosine-weighted directions.
            float r = MathF.Sqrt((i + 0.5f) / RayCount), angle = i * golden;
            fan[i] = new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), MathF.Sqrt(MathF.Max(0f, 1f - r * r)));
        }
        return fan;
    }
}
