using System.Numerics;

namespace Schoolday.Engine.Navigation;

/// <summary>How far a path reaches.</summary>
public enum NavPathStatus : byte
{
    /// <summary>No path: the start or the goal is off the mesh.</summary>
    Invalid,

    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

// A* over the rectangles and the funnel that pulls the path tight through their portals. The search
// buffers belong to the mesh and are reused, so planning allocates nothing once they have grown;
// plans run one at a time on the world's thread.
public sealed partial class NavMesh
{
    private float[] _cost = [];
    private int[] _cameFrom = [];
    private int[] _cameThrough = [];
    private Vector2[] _entry = [];
    private int[] _seen = [];
    private bool[] _closed = [];
    private int _search;
    private readonly BinaryHeap _open = new();
    private readonly List<int> _chain = new();
    private readonly List<Vector2> _funnelLeft = new();
    private readonly List<Vector2> _funnelRight = new();
    private readonly List<int> _funnelRegion = new();

    /// <summary>
    /// Plans a path between two points on the mesh (each found within the given ranges) and writes
    /// its corners, the goal last, into <paramref name="corners"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, float horizontalRange = 1f, float verticalRange = 1f)
    {
        corners.Clear();
        int startSpan = FindNearestSpan(start, horizontalRange, verticalRange, out var from);
        int goalSpan = FindNearestSpan(goal, horizontalRange, verticalRange, out var to);
        if (startSpan < 0 || goalSpan < 0) return NavPathStatus.Invalid;
        return FindPath(startSpan, from, goalSpan, to, corners);
    }

    internal NavPathStatus FindPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        int startRegion = _rectOf[startSpan], goalRegion = _rectOf[goalSpan];
        Vector2 from = new(start.X, start.Z), to = new(goal.X, goal.Z);
        int reached = Search(startRegion, from, goalRegion, to);
        var status = NavPathStatus.Complete;
        if (reached != goalRegion)
        {
            status = NavPathStatus.Partial;
            to = ClampIntoRegion(reached, to);
            goal = new Vector3(to.X, RegionHeight(reached, to.X, to.Y), to.Y);
        }

        _chain.Clear();
        for (int r = reached; r != startRegion; r = _cameFrom[r]) _chain.Add(r);
        _chain.Reverse();
        PullTight(startRegion, from, to, corners);
        // The funnel may close on the goal itself.
        if (corners.Count > 0 && Vector2.DistanceSquared(new Vector2(corners[^1].X, corners[^1].Z), to) < 1e-8f) corners.RemoveAt(corners.Count - 1);
        corners.Add(goal);
        return status;
    }

    /// <summary>A* from the start region; returns the goal region, or the closest region reached when the goal is cut off.</summary>
    private int Search(int startRegion, Vector2 from, int goalRegion, Vector2 to)
    {
        EnsureSearchBuffers();
        int search = ++_search;
        _open.Clear();
        Open(startRegion, search, 0f, from, -1, -1);
        _open.Push(startRegion, Vector2.Distance(from, to));
        int closest = startRegion;
        float closestH = Vector2.Distance(from, to);
        while (_open.Count > 0)
        {
            int region = _open.Pop();
            if (_closed[region]) continue;
            _closed[region] = true;
            if (region == goalRegion) return region;
            float h = Vector2.Distance(_entry[region], to);
            if (h < closestH)
            {
                closestH = h;
                closest = region;
            }
            for (int k = _adjacencyStart[region]; k < _adjacencyStart[region + 1]; k++)
            {
                int n = _adjacentRect[k];
                if (_seen[n] == search && _closed[n]) continue;
                Vector2 mid = (_portalLeft[k] + _portalRight[k]) * 0.5f;
                float cost = _cost[region] + Vector2.Distance(_entry[region], mid);
                if (n == goalRegion) cost += Vector2.Distance(mid, to);
                if (_seen[n] == search && cost >= _cost[n]) continue;
                Open(n, search, cost, mid, region, k);
                _open.Push(n, cost + Vector2.Distance(mid, to));
            }
        }
        return closest;
    }

    private void Open(int region, int search, float cost, Vector2 entry, int from, int portal)
    {
        if (_seen[region] != search) _closed[region] = false;
        _seen[region] = search;
        _cost[region] = cost;
        _entry[region] = entry;
        _cameFrom[region] = from;
        _cameThrough[region] = portal;
    }

    private void EnsureSearchBuffers()
    {
        int n = _rects.Length;
        if (_cost.Length == n) return;
        _cost = new float[n];
        _cameFrom = new int[n];
        _cameThrough = new int[n];
        _entry = new Vector2[n];
        _seen = new int[n];
        _closed = new bool[n];
    }

    // The funnel: walks the portals keeping the narrowest wedge seen from the last corner; when a
    // side crosses over the other, that side's point becomes the next corner.
    private void PullTight(int startRegion, Vector2 from, Vector2 to, List<Vector3> corners)
    {
        _funnelLeft.Clear();
        _funnelRight.Clear();
        _funnelRegion.Clear();
        _funnelLeft.Add(from);
        _funnelRight.Add(from);
        _funnelRegion.Add(startRegion);
        foreach (int region in _chain)
        {
            int portal = _cameThrough[region];
            _funnelLeft.Add(_portalLeft[portal]);
            _funnelRight.Add(_portalRight[portal]);
            _funnelRegion.Add(region);
        }
        _funnelLeft.Add(to);
        _funnelRight.Add(to);
        _funnelRegion.Add(_chain.Count > 0 ? _chain[^1] : startRegion);

        Vector2 apex = from, left = from, right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < _funnelLeft.Count; i++)
        {
            Vector2 l = _funnelLeft[i], r = _funnelRight[i];
            // Tighten the right side.
            if (Cross(apex, right, r) >= 0f)
            {
                if (apex == right || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left, _funnelRegion[leftIndex]);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // Tighten the left side.
            if (Cross(apex, left, l) <= 0f)
            {
                if (apex == left || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right, _funnelRegion[rightIndex]);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                }
            }
        }
    }

    private void AddCorner(List<Vector3> corners, Vector2 point, int region) =>
        corners.Add(new Vector3(point.X, RegionHeight(region, point.X, point.Y), point.Y));

    // Positive when c lies to the left of the line from a through b (seen from above, +X right, +Z ahead).
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>A min-heap of regions keyed by their estimated path cost.</summary>
    private sealed class BinaryHeap
    {
        private (float Key, int Item)[] _items = new (float, int)[64];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int item, float key)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_items[parent].Key <= key) break;
                _items[i] = _items[parent];
                i = parent;
            }
            _items[i] = (key, item);
        }

        public int Pop()
        {
            int top = _items[0].Item;
            var last = _items[--Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && _items[child + 1].Key < _items[child].Key) child++;
                if (_items[child].Key >= last.Key) break;
                _items[i] = _items[child];
                i = child;
            }
            _items[i] = last;
            return top;
        }
    }
}
