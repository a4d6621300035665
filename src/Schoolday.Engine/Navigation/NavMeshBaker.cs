/*
 * Turns collider geometry into the span arrays of a NavMesh. Bake samples the columns row by row
 * and appends the surviving heights to one list, so a span is an index into that list and
 * columnStart[c] to columnStart[c + 1] bounds the spans of column c. Link, Erode and Compact then
 * run in that order on the same numbering: erosion needs the links to find edges, and Compact
 * renumbers the spans that are left. Links take four slots per span, in the direction order of
 * NavMesh.StepX and StepZ, with -1 for no neighbour.
 */
using System.Numerics;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from the physics world: a ray down each cell column finds the
/// upward-facing surfaces of walkable colliders; a surface stays walkable when a box of the
/// agent's height above its step height is free; neighbouring surfaces within the step height
/// link; then every cell closer than the agent radius to an edge of the walkable area is cut away.
/// Only the input colliders are seen, each with its role.
/// </summary>
internal static class NavMeshBaker
{
    public static NavMesh Bake(PhysicsSystem physics, IReadOnlyDictionary<Collider, NavBakeRole> inputs, NavMeshSettings settings, Vector3 min, Vector3 max)
    {
        float cs = settings.CellSize;
        // Rounding up keeps a partly covered last cell, so the grid may reach past max; an extent
        // of 10.1 with cells of 0.25 gives 41. An empty extent still gives one cell.
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        float cosSlope = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        float top = max.Y + 0.05f;
        // The box checked above a surface leaves out the step height, so low obstacles that agents
        // step over do not block it. With a height of 1.8 and a step of 0.4 it spans 0.4 to 1.8
        // above the surface; the minimum of 0.05 keeps it from vanishing when the step is as high
        // as the agent.
        float clearance = MathF.Max(0.05f, settings.AgentHeight - settings.StepHeight);

        var columnStart = new int[width * depth + 1];
        var heights = new List<float>(width * depth);
        var candidates = new List<float>(4);
        // Needed before the first ray: the role lookup on each hit throws for a collider that is
        // not in inputs.
        physics.QueryFilter = inputs.ContainsKey;
        try
        {
            for (int cj = 0; cj < depth; cj++)
            {
                for (int ci = 0; ci < width; ci++)
                {
                    columnStart[cj * width + ci] = heights.Count;
                    float x = min.X + (ci + 0.5f) * cs, z = min.Z + (cj + 0.5f) * cs;
                    candidates.Clear();
                    foreach (var hit in physics.RaycastAll(new Vector3(x, top, z), -Vector3.UnitY, top - min.Y + 0.05f, Layers.AllLayers, QueryTriggers.Ignore))
                    {
                        if (hit.Normal.Y >= cosSlope && inputs[hit.Collider] == NavBakeRole.Walkable) candidates.Add(hit.Point.Y);
                    }
                    candidates.Sort();
                    float last = float.NegativeInfinity;
                    foreach (float y in candidates)
                    {
                        // Surfaces under 0.01 above the last accepted height count as the same
                        // one, which works only on sorted heights. From 1.000, 1.004 and 1.012 the
                        // second is dropped and the third goes on to the box check.
                        if (y - last < 0.01f) continue;
                        last = y;
                        var boxCentre = new Vector3(x, y + settings.StepHeight + clearance * 0.5f, z);
                        // Slightly narrower than the cell, so a wall standing exactly on the cell
                        // border does not block it.
                        var half = new Vector3(cs * 0.5f - 0.005f, clearance * 0.5f, cs * 0.5f - 0.005f);
                        if (!physics.CheckBox(boxCentre, half, Layers.AllLayers, QueryTriggers.Ignore)) heights.Add(y);
                    }
                }
            }
        }
        finally
        {
            physics.QueryFilter = null;
        }
        columnStart[width * depth] = heights.Count;

        var spanY = heights.ToArray();
        var links = Link(width, depth, columnStart, spanY, settings.StepHeight);
        var keep = Erode(width, depth, columnStart, links, settings.AgentRadius / cs);
        return Compact(new Vector3(min.X, min.Y, min.Z), settings, width, depth, columnStart, spanY, links, keep);
    }

    internal static int[] Link(int width, int depth, int[] columnStart, float[] spanY, float stepHeight)
    {
        var links = new int[spanY.Length * 4];
        Array.Fill(links, -1);
        for (int cj = 0; cj < depth; cj++)
        {
            for (int ci = 0; ci < width; ci++)
            {
                int column = cj * width + ci;
                for (int s = columnStart[column]; s < columnStart[column + 1]; s++)
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int ni = ci + NavMesh.StepX[d], nj = cj + NavMesh.StepZ[d];
                        if (ni < 0 || nj < 0 || ni >= width || nj >= depth) continue;
                        int nc = nj * width + ni;
                        float best = stepHeight;
                        for (int t = columnStart[nc]; t < columnStart[nc + 1]; t++)
                        {
                            float dy = MathF.Abs(spanY[t] - spanY[s]);
                            // A difference equal to the step height still links, and a tie goes to
                            // the later span. From height 1.0 with a step of 0.5, neighbours at
                            // 0.75 and 1.25 lead to the one at 1.25.
                            if (dy > best) continue;
                            best = dy;
                            links[s * 4 + d] = t;
                        }
                    }
                }
            }
        }
        // Keep only links that hold both ways.
        for (int s = 0; s < spanY.Length; s++)
        {
            for (int d = 0; d < 4; d++)
            {
                int t = links[s * 4 + d];
                // The opposite of direction d is (d + 2) % 4. One-way links arise when t has a
                // span closer to its own height in the column of s. Clearing in place cannot upset
                // later checks, as a link is only cleared when its target does not point back.
                if (t >= 0 && links[t * 4 + (d + 2) % 4] != s) links[s * 4 + d] = -1;
            }
        }
        return links;
    }

    // Distance of each span to the nearest edge of the walkable area in cells (a two-pass chamfer
    // over 8 neighbours); a span is kept when its cell's near side is at least the radius away.
    private static bool[] Erode(int width, int depth, int[] columnStart, int[] links, float radiusInCells)
    {
        int n = links.Length / 4;
        var distance = new float[n];
        for (int s = 0; s < n; s++)
        {
            bool edge = links[s * 4] < 0 || links[s * 4 + 1] < 0 || links[s * 4 + 2] < 0 || links[s * 4 + 3] < 0;
            // Measured from the cell centre, so a span with a missing link is half a cell from the
            // edge.
            distance[s] = edge ? 0.5f : float.MaxValue;
        }
        const float diagonal = 1.41421356f;
        // Forward pass: neighbours at -X and -Z; backward pass: +X and +Z.
        for (int pass = 0; pass < 2; pass++)
        {
            // Each pass reads neighbours that its column order has already visited. Diagonals are
            // reached through two links, so distances spread only where an agent could step.
            int dx = pass == 0 ? 2 : 0, dz = pass == 0 ? 3 : 1, ox = pass == 0 ? 0 : 2;
            for (int k = 0; k < width * depth; k++)
            {
                int column = pass == 0 ? k : width * depth - 1 - k;
                for (int s = columnStart[column]; s < columnStart[column + 1]; s++)
                {
                    float d = distance[s];
                    int a = links[s * 4 + dx];
                    if (a >= 0)
                    {
                        d = MathF.Min(d, distance[a] + 1f);
                        int ad = links[a * 4 + dz];
                        if (ad >= 0) d = MathF.Min(d, distance[ad] + diagonal);
                    }
                    int b = links[s * 4 + dz];
                    if (b >= 0)
                    {
                        d = MathF.Min(d, distance[b] + 1f);
                        int bd = links[b * 4 + ox];
                        if (bd >= 0) d = MathF.Min(d, distance[bd] + diagonal);
                    }
                    distance[s] = d;
                }
            }
        }
        var keep = new bool[n];
        // With a radius of 2 cells, distances 0.5 and 1.5 are cut and 2.5 is kept. The small
        // tolerance absorbs rounding when the radius is a whole number of cells.
        for (int s = 0; s < n; s++) keep[s] = distance[s] - 0.5f >= radiusInCells - 1e-3f;
        return keep;
    }

    private static NavMesh Compact(Vector3 origin, NavMeshSettings settings, int width, int depth, int[] columnStart, float[] spanY, int[] links, bool[] keep)
    {
        var newIndex = new int[spanY.Length];
        var starts = new int[width * depth + 1];
        var heights = new List<float>(spanY.Length);
        for (int column = 0; column < width * depth; column++)
        {
            starts[column] = heights.Count;
            for (int s = columnStart[column]; s < columnStart[column + 1]; s++)
            {
                // Numbers must be complete for all spans before links are rewritten, since links
                // also point to later columns. Keeping the second and third of three spans gives
                // -1, 0, 1.
                newIndex[s] = keep[s] ? heights.Count : -1;
                if (keep[s]) heights.Add(spanY[s]);
            }
        }
        starts[width * depth] = heights.Count;
        var newLinks = new int[heights.Count * 4];
        for (int s = 0; s < spanY.Length; s++)
        {
            if (newIndex[s] < 0) continue;
            for (int d = 0; d < 4; d++)
            {
                int t = links[s * 4 + d];
                // A link to a cut span turns into -1 here, making its kept neighbour a new edge.
                newLinks[newIndex[s] * 4 + d] = t >= 0 ? newIndex[t] : -1;
            }
        }
        return new NavMesh(origin, settings.CellSize, width, depth, settings.StepHeight, starts, heights.ToArray(), newLinks);
    }
}
