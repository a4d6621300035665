using System.Numerics;

namespace Schoolday.Engine.Physics;

/// <summary>
/// Closed-form ray tests for the primitive shapes, each in the shape's own frame with a unit
/// direction. A hit reports the entry distance (below <c>reach</c>) and the outward surface normal;
/// a ray that starts inside a solid shape does not hit it.
/// </summary>
internal static class ExactRays
{
    public static bool Sphere(Vector3 origin, Vector3 direction, float radius, float reach, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float b = Vector3.Dot(origin, direction);
        float c = origin.LengthSquared() - radius * radius;
        if (c < 0f || b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (!(t < reach)) return false;
        distance = MathF.Max(t, 0f);
        normal = (origin + direction * distance) / radius;
        return true;
    }

    /// <summary>A box of the given half extents around the origin.</summary>
    public static bool Box(Vector3 origin, Vector3 direction, Vector3 half, float reach, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = 0;
        if (!Slab(origin.X, direction.X, half.X, 0, ref enter, ref exit, ref axis)
            || !Slab(origin.Y, direction.Y, half.Y, 1, ref enter, ref exit, ref axis)
            || !Slab(origin.Z, direction.Z, half.Z, 2, ref enter, ref exit, ref axis)
            || enter < 0f || !(enter < reach))
            return false;
        distance = enter;
        normal = axis switch
        {
            0 => new Vector3(direction.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new Vector3(0f, direction.Y > 0f ? -1f : 1f, 0f),
            _ => new Vector3(0f, 0f, direction.Z > 0f ? -1f : 1f),
        };
        return true;
    }

    private static bool Slab(float origin, float direction, float half, int axis, ref float enter, ref float exit, ref int enterAxis)
    {
        if (MathF.Abs(direction) < 1e-12f) return origin >= -half && origin <= half;
        float inverse = 1f / direction;
        float near = (-half - origin) * inverse;
        float far = (half - origin) * inverse;
        if (near > far) (near, far) = (far, near);
        if (near > enter)
        {
            enter = near;
            enterAxis = axis;
        }
        exit = MathF.Min(exit, far);
        return enter <= exit;
    }

    /// <summary>A capsule along Y: a segment from -halfLength to +halfLength swept by the radius.</summary>
    public static bool Capsule(Vector3 origin, Vector3 direction, float radius, float halfLength, float reach, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = radius * radius;
        float axisY = Math.Clamp(origin.Y, -halfLength, halfLength);
        if (new Vector3(origin.X, origin.Y - axisY, origin.Z).LengthSquared() < r2) return false;

        // The side: an infinite cylinder, kept where the hit lies between the end caps.
        float a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-12f)
        {
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r2;
            float disc = b * b - a * c;
            if (disc < 0f) return false;
            float t = (-b - MathF.Sqrt(disc)) / a;
            float y = origin.Y + t * direction.Y;
            if (t >= 0f && y >= -halfLength && y <= halfLength)
            {
                if (!(t < reach)) return false;
                distance = t;
                normal = new Vector3(origin.X + t * direction.X, 0f, origin.Z + t * direction.Z) / radius;
                return true;
            }
        }

        // Otherwise the ray enters through one of the half-sphere ends.
        bool found = false;
        float best = reach;
        Vector3 bestNormal = default;
        for (int end = -1; end <= 1; end += 2)
        {
            var cap = new Vector3(0f, end * halfLength, 0f);
            if (Sphere(origin - cap, direction, radius, best, out float t, out var n) && n.Y * end >= -1e-4f)
            {
                found = true;
                best = t;
                bestNormal = n;
            }
        }
        distance = best;
        normal = bestNormal;
        return found;
    }

    /// <summary>The front face of a triangle (the side (b − a) × (c − a) points to), in world space.</summary>
    public static bool Triangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, float reach, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 e1 = b - a;
        Vector3 e2 = c - a;
        Vector3 p = Vector3.Cross(direction, e2);
        // det = -(direction · face normal): positive when the ray meets the front.
        float det = Vector3.Dot(e1, p);
        if (!(det > 1e-12f)) return false;
        float inverse = 1f / det;
        Vector3 s = origin - a;
        float u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inverse;
        if (t < 0f || !(t < reach)) return false;
        distance = t;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        return true;
    }
}
