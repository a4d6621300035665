using System.Numerics;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// Pushes overlapping agents apart along their mesh, half the overlap each. Pairs are visited in
/// the order of the all-pairs rule (each agent with every later one), so a crowd ends where that
/// rule would leave it; a grid of cells twice the largest reach wide hands each agent only the
/// agents near it, which keeps the cost linear in the crowd's size.
/// </summary>
internal sealed class AgentSeparation
{
    private int[] _cellX = [];
    private int[] _cellZ = [];
    private int[] _bucketStart = [];
    private int[] _bucketFill = [];
    private int[] _byBucket = [];
    private int[] _candidates = new int[32];

    public void Run(List<NavAgent> agents)
    {
        int count = agents.Count;
        if (count < 2) return;
        float cell = 4f * LargestRadius(agents);
        if (cell <= 0f) return;
        int buckets = FillGrid(agents, 1f / cell);

        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (!a.IsPlaced) continue;
            int found = GatherLaterNeighbours(i, buckets);
            for (int c = 0; c < found; c++) PushApart(a, agents[_candidates[c]], i);
        }
    }

    /// <summary>
    /// Pushes two placed agents apart, half their overlap each, when they stand on the same mesh
    /// within each other's height; <paramref name="order"/> (the first one's place in the crowd)
    /// picks the way for two that stand on the same spot.
    /// </summary>
    internal static void PushApart(NavAgent a, NavAgent b, int order)
    {
        if (b.PlacedMesh != a.PlacedMesh) return;
        Vector3 d = b.NavPosition - a.NavPosition;
        if (MathF.Abs(d.Y) > MathF.Max(a.Height, b.Height)) return;
        float reach = a.Radius + b.Radius;
        float flat = d.X * d.X + d.Z * d.Z;
        if (flat >= reach * reach) return;
        float distance = MathF.Sqrt(flat);
        Vector3 away = distance > 1e-4f ? new Vector3(d.X, 0f, d.Z) / distance : new Vector3(MathF.Cos(order), 0f, MathF.Sin(order));
        Vector3 push = away * ((reach - distance) * 0.5f);
        a.Nudge(-push);
        b.Nudge(push);
    }

    private static float LargestRadius(List<NavAgent> agents)
    {
        float largest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].IsPlaced) largest = MathF.Max(largest, agents[i].Radius);
        }
        return largest;
    }

    // Sorts the placed agents into hashed buckets of their cell (a counting sort, so no allocation
    // once the arrays have grown to the crowd); unplaced agents go into no bucket.
    private int FillGrid(List<NavAgent> agents, float perCell)
    {
        int count = agents.Count;
        int buckets = 1;
        while (buckets < count * 2) buckets <<= 1;
        if (_cellX.Length < count)
        {
            _cellX = new int[count];
            _cellZ = new int[count];
            _byBucket = new int[count];
        }
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
            _bucketFill = new int[buckets];
        }
        Array.Clear(_bucketStart, 0, buckets + 1);

        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            if (!agent.IsPlaced) continue;
            Vector3 p = agent.NavPosition;
            _cellX[i] = (int)MathF.Floor(p.X * perCell);
            _cellZ[i] = (int)MathF.Floor(p.Z * perCell);
            _bucketStart[Bucket(_cellX[i], _cellZ[i], buckets) + 1]++;
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        // Filling in agent order leaves each bucket's agents in ascending index order.
        Array.Copy(_bucketStart, _bucketFill, buckets);
        for (int i = 0; i < count; i++)
        {
            if (!agents[i].IsPlaced) continue;
            _byBucket[_bucketFill[Bucket(_cellX[i], _cellZ[i], buckets)]++] = i;
        }
        return buckets;
    }

    // The agents after agent i in the nine cells round its own, ascending and each once (two
    // cells can share a bucket).
    private int GatherLaterNeighbours(int i, int buckets)
    {
        int found = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(_cellX[i] + dx, _cellZ[i] + dz, buckets);
                for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
                {
                    int j = _byBucket[k];
                    if (j <= i) continue;
                    if (found == _candidates.Length) Array.Resize(ref _candidates, found * 2);
                    _candidates[found++] = j;
                }
            }
        }
        var span = _candidates.AsSpan(0, found);
        span.Sort();
        int unique = 0;
        for (int k = 0; k < found; k++)
        {
            if (unique == 0 || span[k] != span[unique - 1]) span[unique++] = span[k];
        }
        return unique;
    }

    private static int Bucket(int x, int z, int buckets) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)(buckets - 1));
}
