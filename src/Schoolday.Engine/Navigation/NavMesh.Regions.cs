/*
 * Merges linked spans into rectangles and finds the stretches of edge through which one rectangle
 * leads into another. The NavMesh constructor calls BuildRegions once grid and links are set; that
 * fills _rectOf and _rects, then runs BuildPortals, which reads both. A rectangle holds exactly
 * one span in each of its cells, and the lookups by region and cell rely on that. The portals of
 * rectangle r sit in the three parallel portal arrays from _adjacencyStart[r] up to, but not
 * including, _adjacencyStart[r + 1].
 */
using System.Numerics;

namespace Schoolday.Engine.Navigation;

// Grouping of walkable cells into rectangles and the portals between them.
public sealed partial class NavMesh
{
    // Rectangles stay small enough that the distance between portal midpoints is a fair cost.
    private const int MaxRectCells = 24;
    private const float PortalInset = 0.05f;

    /// <summary>
    /// Region id of each span, an index into _rects. While BuildRegions runs, -1 marks a span not
    /// yet taken; none is left at -1 afterwards.
    /// </summary>
    private int[] _rectOf = [];
    private Rect[] _rects = [];
    private int[] _adjacencyStart = [];
    private int[] _adjacentRect = [];
    private Vector2[] _portalLeft = [];
    private Vector2[] _portalRight = [];

    /// <summary>Number of rectangles the walkable cells form.</summary>
    public int RegionCount => _rects.Length;

    internal readonly record struct Rect(int X, int Z, int Width, int Depth);

    internal int RegionOf(int span) => _rectOf[span];

    private void BuildRegions()
    {
        int spanCount = _spanY.Length;
        _rectOf = new int[spanCount];
        Array.Fill(_rectOf, -1);
        var rects = new List<Rect>();
        var row = new List<int>();
        var next = new List<int>();
        var members = new List<int>();
        for (int cj = 0; cj < Depth; cj++)
        {
            for (int ci = 0; ci < Width; ci++)
            {
                int column = cj * Width + ci;
                for (int s = _columnStart[column]; s < _columnStart[column + 1]; s++)
                {
                    if (_rectOf[s] >= 0) continue;
                    row.Clear();
                    members.Clear();
                    row.Add(s);
                    for (int cur = s; row.Count < MaxRectCells;)
                    {
                        int t = Link(cur, 0);
                        if (t < 0 || _rectOf[t] >= 0) break;
                        row.Add(t);
                        cur = t;
                    }
                    members.AddRange(row);
                    int depth = 1;
                    // The width is settled by now, so the rectangle deepens by whole rows only. A
                    // failed NextRow may leave next half filled, but row stays intact because the
                    // swap follows success.
                    while (depth < MaxRectCells && NextRow(row, next))
                    {
                        members.AddRange(next);
                        (row, next) = (next, row);
                        depth++;
                    }
                    int id = rects.Count;
                    foreach (int m in members) _rectOf[m] = id;
                    // Rows are equally long, so 12 members at depth 3 give a width of 4. The seed
                    // cell is the corner with the smallest X and Z because growth only runs
                    // towards +X and +Z.
                    rects.Add(new Rect(ci, cj, members.Count / depth, depth));
                }
            }
        }
        _rects = rects.ToArray();
        BuildPortals();
    }

    // The row of cells on the +Z side of a row, if all of them are free and linked side by side.
    private bool NextRow(List<int> row, List<int> next)
    {
        next.Clear();
        for (int k = 0; k < row.Count; k++)
        {
            int t = Link(row[k], 1);
            if (t < 0 || _rectOf[t] >= 0 || next.Contains(t)) return false;
            // The new row must be linked along X too, otherwise a rectangle could contain a step
            // that agents cannot take.
            if (k > 0 && Link(next[k - 1], 0) != t) return false;
            next.Add(t);
        }
        return true;
    }

    private void BuildPortals()
    {
        var start = new int[_rects.Length + 1];
        var adjacent = new List<int>();
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int r = 0; r < _rects.Length; r++)
        {
            start[r] = adjacent.Count;
            var rect = _rects[r];
            for (int direction = 0; direction < 4; direction++)
            {
                int length = direction % 2 == 0 ? rect.Depth : rect.Width;
                int runStart = 0, runRegion = -1;
                for (int k = 0; k <= length; k++)
                {
                    // The extra round at k == length yields -1 and so closes the last run.
                    // Neighbours 7, 7, -1, 9, 9 give one portal from 0 to 2 into region 7 and one
                    // from 3 to 5 into region 9.
                    int region = k < length ? NeighbourRegion(r, rect, direction, k) : -1;
                    if (region == runRegion) continue;
                    if (runRegion >= 0) AddPortal(rect, direction, runStart, k, runRegion, adjacent, left, right);
                    runRegion = region;
                    runStart = k;
                }
            }
        }
        start[_rects.Length] = adjacent.Count;
        _adjacencyStart = start;
        _adjacentRect = adjacent.ToArray();
        _portalLeft = left.ToArray();
        _portalRight = right.ToArray();
    }

    // The region across one side of a rectangle at the k-th cell along that side (-1 for none).
    private int NeighbourRegion(int r, Rect rect, int direction, int k)
    {
        int ci = direction switch { 0 => rect.X + rect.Width - 1, 2 => rect.X, _ => rect.X + k };
        int cj = direction switch { 1 => rect.Z + rect.Depth - 1, 3 => rect.Z, _ => rect.Z + k };
        int span = SpanOfRegionInCell(r, ci, cj);
        int t = span < 0 ? -1 : Link(span, direction);
        return t < 0 ? -1 : _rectOf[t];
    }

    private void AddPortal(Rect rect, int direction, int from, int to, int region, List<int> adjacent, List<Vector2> left, List<Vector2> right)
    {
        float cs = CellSize;
        float x0 = Origin.X + rect.X * cs, z0 = Origin.Z + rect.Z * cs;
        float x1 = x0 + rect.Width * cs, z1 = z0 + rect.Depth * cs;
        // Left and right as seen by an agent leaving the rectangle through this side.
        (Vector2 l, Vector2 r) = direction switch
        {
            0 => (new Vector2(x1, z0 + to * cs), new Vector2(x1, z0 + from * cs)),
            2 => (new Vector2(x0, z0 + from * cs), new Vector2(x0, z0 + to * cs)),
            1 => (new Vector2(x0 + from * cs, z1), new Vector2(x0 + to * cs, z1)),
            _ => (new Vector2(x0 + to * cs, z0), new Vector2(x0 + from * cs, z0)),
        };
        // Corners exactly on a cell corner would let a walker graze the cell it may not enter.
        Vector2 along = r - l;
        // Each end loses at most a quarter, so at least half the portal stays open: a length of
        // 0.1 loses 0.025 per end, a length of 1 loses 0.05. A run covers at least one cell, so
        // the vector normalised next is not zero.
        float shrink = MathF.Min(PortalInset, along.Length() * 0.25f);
        along = Vector2.Normalize(along) * shrink;
        adjacent.Add(region);
        left.Add(l + along);
        right.Add(r - along);
    }

    internal int SpanOfRegionInCell(int region, int ci, int cj)
    {
        int column = cj * Width + ci;
        for (int s = _columnStart[column]; s < _columnStart[column + 1]; s++)
        {
            if (_rectOf[s] == region) return s;
        }
        return -1;
    }

    /// <summary>Surface height of a region at a point, clamped into the region's cells.</summary>
    internal float RegionHeight(int region, float x, float z)
    {
        var rect = _rects[region];
        int ci = Math.Clamp(CellX(x), rect.X, rect.X + rect.Width - 1);
        int cj = Math.Clamp(CellZ(z), rect.Z, rect.Z + rect.Depth - 1);
        int span = SpanOfRegionInCell(region, ci, cj);
        // Only the cell was clamped; x and z go on unchanged, so a point beyond the region
        // continues the height blend of its border cell.
        return span < 0 ? Origin.Y : SurfaceHeight(span, x, z);
    }

    private Vector2 ClampIntoRegion(int region, Vector2 point)
    {
        var rect = _rects[region];
        float x0 = Origin.X + rect.X * CellSize, z0 = Origin.Z + rect.Z * CellSize;
        // Without the inset a point on the far edge would floor into the next cell: with cells of
        // 0.5 from 0 and a width of 2, x = 1.0 is cell 2, while 0.999 is cell 1. The Y of the
        // point is world Z.
        const float inset = 1e-3f;
        return new Vector2(
            Math.Clamp(point.X, x0 + inset, x0 + rect.Width * CellSize - inset),
            Math.Clamp(point.Y, z0 + inset, z0 + rect.Depth * CellSize - inset));
    }
}
