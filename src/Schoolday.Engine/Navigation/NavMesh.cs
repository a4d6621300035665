using System.Numerics;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of square cells seen from above, each holding the walkable
/// surfaces ("spans") found in its column, so floors above floors both count. Spans link to the
/// span of each side neighbour that an agent can step to; walkable cells are grouped into
/// rectangles whose shared edges are the portals that paths run through. Paths are A* over the
/// rectangles, pulled tight through the portals.
/// </summary>
public sealed partial class NavMesh
{
    // Side directions: +X, +Z, -X, -Z.
    internal static readonly int[] StepX = [1, 0, -1, 0];
    internal static readonly int[] StepZ = [0, 1, 0, -1];

    private readonly int[] _columnStart;
    private readonly float[] _spanY;
    private readonly int[] _links;

    internal NavMesh(Vector3 origin, float cellSize, int width, int depth, float stepHeight, int[] columnStart, float[] spanY, int[] links)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        _columnStart = columnStart;
        _spanY = spanY;
        _links = links;
        BuildRegions();
    }

    /// <summary>The corner of the grid with the smallest X and Z (Y: the bottom of the baked area).</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    /// <summary>Largest height difference between neighbouring cells that agents step over.</summary>
    public float StepHeight { get; }

    /// <summary>Number of walkable cells (spans).</summary>
    public int SpanCount => _spanY.Length;

    internal ReadOnlySpan<int> ColumnStarts => _columnStart;
    internal ReadOnlySpan<float> SpanHeights => _spanY;
    internal ReadOnlySpan<int> Links => _links;

    internal int Link(int span, int direction) => _links[span * 4 + direction];

    internal float SpanHeight(int span) => _spanY[span];

    /// <summary>True when the point lies inside the grid seen from above.</summary>
    public bool Covers(Vector3 point)
    {
        int ci = CellX(point.X), cj = CellZ(point.Z);
        return ci >= 0 && cj >= 0 && ci < Width && cj < Depth;
    }

    /// <summary>
    /// The walkable surface point under or over <paramref name="point"/>, searching up to
    /// <paramref name="horizontalRange"/> sideways and <paramref name="verticalRange"/> up or down.
    /// </summary>
    public bool SamplePosition(Vector3 point, float horizontalRange, float verticalRange, out Vector3 onMesh)
    {
        int span = FindNearestSpan(point, horizontalRange, verticalRange, out onMesh);
        return span >= 0;
    }

    internal int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);

    internal int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / CellSize);

    internal int ColumnOfSpan(int span)
    {
        // Binary search over the column starts.
        int lo = 0, hi = Width * Depth - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_columnStart[mid] <= span) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The span of a cell closest in height to y within the vertical range, or -1.</summary>
    internal int SpanInCell(int ci, int cj, float y, float verticalRange)
    {
        if (ci < 0 || cj < 0 || ci >= Width || cj >= Depth) return -1;
        int column = cj * Width + ci;
        int best = -1;
        float bestDy = verticalRange;
        for (int s = _columnStart[column]; s < _columnStart[column + 1]; s++)
        {
            float dy = MathF.Abs(_spanY[s] - y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The nearest span within range (cells in growing rings), with the nearest point on it.</summary>
    internal int FindNearestSpan(Vector3 point, float horizontalRange, float verticalRange, out Vector3 onMesh)
    {
        int ci = CellX(point.X), cj = CellZ(point.Z);
        int rings = (int)MathF.Ceiling(MathF.Max(0f, horizontalRange) / CellSize);
        int best = -1;
        float bestDistance = float.MaxValue;
        onMesh = point;
        for (int ring = 0; ring <= rings; ring++)
        {
            // A ring's cells are at least (ring - 1) cells away: stop once nothing closer can come.
            if (best >= 0 && (ring - 1) * CellSize > MathF.Sqrt(bestDistance)) break;
            for (int dj = -ring; dj <= ring; dj++)
            {
                for (int di = -ring; di <= ring; di++)
                {
                    if (Math.Max(Math.Abs(di), Math.Abs(dj)) != ring) continue;
                    int s = SpanInCell(ci + di, cj + dj, point.Y, verticalRange);
                    if (s < 0) continue;
                    Vector3 candidate = ClosestPointInCell(ci + di, cj + dj, point, _spanY[s]);
                    Vector2 flat = new(candidate.X - point.X, candidate.Z - point.Z);
                    float d = flat.LengthSquared();
                    if (flat.Length() > horizontalRange + 1e-4f || d >= bestDistance) continue;
                    bestDistance = d;
                    best = s;
                    onMesh = candidate;
                }
            }
        }
        return best;
    }

    private Vector3 ClosestPointInCell(int ci, int cj, Vector3 point, float y)
    {
        float x0 = Origin.X + ci * CellSize, z0 = Origin.Z + cj * CellSize;
        const float inset = 1e-3f;
        return new Vector3(
            Math.Clamp(point.X, x0 + inset, x0 + CellSize - inset), y,
            Math.Clamp(point.Z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>
    /// Moves from a point on a span towards a target, sliding along the mesh's edges: each axis
    /// moves on its own and stops at an edge it may not cross. Returns the new point (on the
    /// surface) and its span.
    /// </summary>
    internal Vector3 MoveAlongSurface(int span, Vector3 from, Vector3 to, out int endSpan)
    {
        Vector3 delta = to - from;
        float flat = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        int steps = Math.Max(1, (int)MathF.Ceiling(flat / (CellSize * 0.5f)));
        Vector3 stepDelta = delta / steps;
        float x = from.X, z = from.Z;
        int column = ColumnOfSpan(span);
        int ci = column % Width, cj = column / Width;
        for (int k = 0; k < steps; k++)
        {
            MoveAxis(ref span, ref ci, ref x, stepDelta.X, axis: 0);
            MoveAxis(ref span, ref cj, ref z, stepDelta.Z, axis: 1);
        }
        endSpan = span;
        return new Vector3(x, SurfaceHeight(span, x, z), z);
    }

    private void MoveAxis(ref int span, ref int cell, ref float coordinate, float move, int axis)
    {
        if (move == 0f) return;
        float origin = axis == 0 ? Origin.X : Origin.Z;
        float next = coordinate + move;
        int nextCell = (int)MathF.Floor((next - origin) / CellSize);
        if (nextCell == cell)
        {
            coordinate = next;
            return;
        }
        int direction = axis == 0 ? (move > 0f ? 0 : 2) : (move > 0f ? 1 : 3);
        int neighbour = Link(span, direction);
        if (neighbour >= 0)
        {
            span = neighbour;
            cell = nextCell;
            coordinate = next;
            return;
        }
        // An edge: stop just inside this cell and let the other axis carry on (sliding).
        float edge = origin + (move > 0f ? cell + 1 : cell) * CellSize;
        coordinate = move > 0f ? edge - 1e-3f : edge + 1e-3f;
    }

    /// <summary>Height of the surface at a point of a span, blended with its linked neighbours so ramps stay smooth.</summary>
    internal float SurfaceHeight(int span, float x, float z)
    {
        int column = ColumnOfSpan(span);
        int ci = column % Width, cj = column / Width;
        float fx = (x - Origin.X) / CellSize - ci - 0.5f;
        float fz = (z - Origin.Z) / CellSize - cj - 0.5f;
        float y = _spanY[span];
        int sx = Link(span, fx >= 0f ? 0 : 2);
        int sz = Link(span, fz >= 0f ? 1 : 3);
        float gx = sx >= 0 ? _spanY[sx] - y : 0f;
        float gz = sz >= 0 ? _spanY[sz] - y : 0f;
        return y + gx * MathF.Abs(fx) + gz * MathF.Abs(fz);
    }
}
