using System.Numerics;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Coarser triangle lists over a mesh's own vertices: edges are collapsed one end onto the other,
/// cheapest first by the squared distance from the planes around them (a quadric each vertex),
/// so the surface keeps its shape where it bends and thins out where it is flat. No vertex is
/// moved or made, so every value a vertex carries (normal, uv, colour, skin joints and weights)
/// stays right, and a skinned part's stand-in bends with the same pose as the part. Vertices on
/// an open edge (a sleeve's hem) or split at a seam never move, so no gap opens and no texture
/// slides; a collapse that would fold a triangle over is not made.
/// </summary>
public static class MeshSimplifier
{
    // A triangle may turn this far (the cosine) under a collapse before the collapse counts as a fold.
    private const double MostTurn = 0.3;

    /// <summary>
    /// The triangles of <paramref name="indices"/> over <paramref name="positions"/> collapsed
    /// towards <paramref name="keep"/> of their count (0 to 1), fewer only where collapses would
    /// fold or open the surface.
    /// </summary>
    public static int[] Simplify(Vector3[] positions, int[] indices, float keep)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int triangles = indices.Length / 3;
        int target = (int)(triangles * Math.Clamp(keep, 0f, 1f));
        var state = new State(positions, indices);
        state.Collapse(target);
        return state.Remaining();
    }

    private sealed class State
    {
        private readonly Vector3[] _positions;
        private readonly int[] _tris;
        private readonly bool[] _deadTriangle;
        private readonly List<int>[] _around;
        private readonly bool[] _locked;
        private readonly Quadric[] _quadrics;
        private readonly int[] _stamp;
        private readonly PriorityQueue<(int From, int To, int FromStamp, int ToStamp), double> _queue = new();
        private readonly HashSet<int> _ring = new();
        private readonly HashSet<int> _common = new();
        private int _live;

        public State(Vector3[] positions, int[] indices)
        {
            _positions = positions;
            _tris = (int[])indices.Clone();
            int triangles = _tris.Length / 3;
            _deadTriangle = new bool[triangles];
            _around = new List<int>[positions.Length];
            _locked = new bool[positions.Length];
            _quadrics = new Quadric[positions.Length];
            _stamp = new int[positions.Length];
            for (int v = 0; v < positions.Length; v++) _around[v] = new List<int>(6);
            for (int t = 0; t < triangles; t++)
            {
                int a = _tris[t * 3], b = _tris[t * 3 + 1], c = _tris[t * 3 + 2];
                if (a == b || b == c || a == c)
                {
                    _deadTriangle[t] = true;
                    continue;
                }
                _live++;
                _around[a].Add(t);
                _around[b].Add(t);
                _around[c].Add(t);
                var plane = Quadric.OfTriangle(positions[a], positions[b], positions[c]);
                _quadrics[a] += plane;
                _quadrics[b] += plane;
                _quadrics[c] += plane;
            }
            LockEdgesAndSeams(triangles);
            for (int t = 0; t < triangles; t++)
            {
                if (_deadTriangle[t]) continue;
                for (int k = 0; k < 3; k++) Offer(_tris[t * 3 + k], _tris[t * 3 + (k + 1) % 3]);
            }
        }

        // Open edges (used by one triangle) and edges shared by more than two hold their ends
        // still; so do vertices that share their place with another (a seam of uvs or normals).
        private void LockEdgesAndSeams(int triangles)
        {
            var edges = new Dictionary<(int, int), int>();
            for (int t = 0; t < triangles; t++)
            {
                if (_deadTriangle[t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int a = _tris[t * 3 + k], b = _tris[t * 3 + (k + 1) % 3];
                    var edge = a < b ? (a, b) : (b, a);
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            }
            foreach (var ((a, b), count) in edges)
            {
                if (count == 2) continue;
                _locked[a] = true;
                _locked[b] = true;
            }
            var first = new Dictionary<Vector3, int>();
            for (int v = 0; v < _positions.Length; v++)
            {
                if (_around[v].Count == 0) continue;
                if (first.TryGetValue(_positions[v], out int other))
                {
                    _locked[v] = true;
                    _locked[other] = true;
                }
                else first.Add(_positions[v], v);
            }
        }

        // Queues the collapses of the edge between a and b, each way a free end allows.
        private void Offer(int a, int b)
        {
            var sum = _quadrics[a] + _quadrics[b];
            if (!_locked[a]) _queue.Enqueue((a, b, _stamp[a], _stamp[b]), sum.Error(_positions[b]));
            if (!_locked[b]) _queue.Enqueue((b, a, _stamp[b], _stamp[a]), sum.Error(_positions[a]));
        }

        public void Collapse(int target)
        {
            while (_live > target && _queue.TryDequeue(out var c, out _))
            {
                // A collapse queued before either end changed is stale; its ends were queued again.
                if (c.FromStamp != _stamp[c.From] || c.ToStamp != _stamp[c.To]) continue;
                if (!CanCollapse(c.From, c.To)) continue;
                Apply(c.From, c.To);
            }
        }

        // Collapsing from onto to keeps the surface a surface (the two ends share no neighbour
        // but the corners of the triangles on their edge) and folds no triangle over.
        private bool CanCollapse(int from, int to)
        {
            int shared = 0;
            _ring.Clear();
            foreach (int t in _around[from])
            {
                for (int k = 0; k < 3; k++) _ring.Add(_tris[t * 3 + k]);
                if (Has(t, to)) shared++;
            }
            if (shared == 0) return false;
            _common.Clear();
            foreach (int t in _around[to])
            {
                for (int k = 0; k < 3; k++)
                {
                    int w = _tris[t * 3 + k];
                    if (w != to && w != from && _ring.Contains(w)) _common.Add(w);
                }
            }
            // Each triangle on the edge brings one common neighbour, its far corner; another would pinch the surface.
            if (_common.Count != shared) return false;
            foreach (int t in _around[from])
            {
                if (Has(t, to)) continue;
                Vector3 a = _positions[_tris[t * 3]], b = _positions[_tris[t * 3 + 1]], c = _positions[_tris[t * 3 + 2]];
                Vector3 before = Vector3.Cross(b - a, c - a);
                Vector3 moved = _positions[to];
                if (_tris[t * 3] == from) a = moved;
                else if (_tris[t * 3 + 1] == from) b = moved;
                else c = moved;
                Vector3 after = Vector3.Cross(b - a, c - a);
                double lengths = Math.Sqrt((double)before.LengthSquared() * after.LengthSquared());
                if (lengths <= 0.0 || Vector3.Dot(before, after) < MostTurn * lengths) return false;
            }
            return true;
        }

        private bool Has(int t, int v) => _tris[t * 3] == v || _tris[t * 3 + 1] == v || _tris[t * 3 + 2] == v;

        private void Apply(int from, int to)
        {
            foreach (int t in _around[from])
            {
                if (Has(t, to))
                {
                    _deadTriangle[t] = true;
                    _live--;
                    for (int k = 0; k < 3; k++)
                    {
                        int w = _tris[t * 3 + k];
                        if (w != from) _around[w].Remove(t);
                    }
                    continue;
                }
                for (int k = 0; k < 3; k++)
                {
                    if (_tris[t * 3 + k] == from) _tris[t * 3 + k] = to;
                }
                _around[to].Add(t);
            }
            _around[from].Clear();
            _quadrics[to] += _quadrics[from];
            _stamp[from]++;
            _stamp[to]++;
            _ring.Clear();
            foreach (int t in _around[to])
            {
                for (int k = 0; k < 3; k++) _ring.Add(_tris[t * 3 + k]);
            }
            foreach (int w in _ring)
            {
                if (w != to) Offer(to, w);
            }
        }

        public int[] Remaining()
        {
            var kept = new int[_live * 3];
            int n = 0;
            for (int t = 0; t < _deadTriangle.Length; t++)
            {
                if (_deadTriangle[t]) continue;
                kept[n++] = _tris[t * 3];
                kept[n++] = _tris[t * 3 + 1];
                kept[n++] = _tris[t * 3 + 2];
            }
            return kept;
        }
    }

    /// <summary>The sum of squared distances from planes, weighted by area, as a symmetric 4×4 matrix.</summary>
    private readonly record struct Quadric(double A, double B, double C, double D, double E, double F, double G, double H, double I, double J)
    {
        public static Quadric OfTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 cross = Vector3.Cross(b - a, c - a);
            double length = cross.Length();
            if (length <= 0.0) return default;
            double x = cross.X / length, y = cross.Y / length, z = cross.Z / length;
            double d = -(x * a.X + y * a.Y + z * a.Z);
            double w = length * 0.5;
            return new Quadric(w * x * x, w * x * y, w * x * z, w * x * d, w * y * y, w * y * z, w * y * d, w * z * z, w * z * d, w * d * d);
        }

        public static Quadric operator +(Quadric p, Quadric q) =>
            new(p.A + q.A, p.B + q.B, p.C + q.C, p.D + q.D, p.E + q.E, p.F + q.F, p.G + q.G, p.H + q.H, p.I + q.I, p.J + q.J);

        public double Error(Vector3 p)
        {
            double x = p.X, y = p.Y, z = p.Z;
            return A * x * x + 2 * B * x * y + 2 * C * x * z + 2 * D * x + E * y * y + 2 * F * y * z + 2 * G * y + H * z * z + 2 * I * z + J;
        }
    }
}

