using System.Numerics;

namespace Schoolday.Desktop;

/// <summary>
/// A frame's renderers grouped by what they draw, so that each group is one instanced draw.
/// Groups are kept from frame to frame with their transform arrays, so a steady scene allocates nothing.
/// </summary>
internal sealed class BatchSet<TKey> where TKey : struct, IEquatable<TKey>
{
    private readonly Dictionary<TKey, Batch> _index = new();
    private readonly List<Batch> _batches = new();

    public int Count => _batches.Count;

    public Batch this[int index] => _batches[index];

    /// <summary>Empties every group for a new frame.</summary>
    public void Clear()
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Count = 0;
            _batches[i].Nearest = float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Adds a model matrix (already in the shader's column order) to the group of <paramref name="key"/>;
    /// <paramref name="distance"/> is how near the camera the drawn thing comes.
    /// </summary>
    public void Add(in TKey key, in Matrix4x4 transform, float distance = 0f)
    {
        if (!_index.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _index.Add(key, batch);
            _batches.Add(batch);
        }
        batch.Add(transform);
        if (distance < batch.Nearest) batch.Nearest = distance;
    }

    /// <summary>Orders the groups by <paramref name="order"/> (from frame to frame they stay nearly sorted, so this is quick).</summary>
    public void Sort(Comparison<Batch> order) => _batches.Sort(order);

    /// <summary>Forgets groups nothing drew from this frame (objects gone, materials changed) so they do not pile up.</summary>
    public void RemoveEmpty()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            if (_batches[i].Count > 0) continue;
            _index.Remove(_batches[i].Key);
            _batches.RemoveAt(i);
        }
    }

    internal sealed class Batch(TKey key)
    {
        public readonly TKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        /// <summary>The least distance from the camera of this frame's members.</summary>
        public float Nearest = float.PositiveInfinity;

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = transform;
        }
    }
}
