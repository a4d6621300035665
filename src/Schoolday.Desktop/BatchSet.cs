using System.Numerics;

namespace Schoolday.Desktop;

/// <summary>
/// A frame's renderers grouped by what they draw, so that each group is one instanced draw.
/// Groups are kept from frame to frame with their transform arrays, also while nothing draws from
/// them for a while (a shelf out of view), so a steady scene allocates nothing and a renderer can
/// keep the group it was added to last frame instead of looking it up again.
/// </summary>
internal sealed class BatchSet<TKey> where TKey : struct, IEquatable<TKey>
{
    /// <summary>Calls of <see cref="RemoveEmpty"/> a group may stay unused before it is forgotten.</summary>
    private const int ForgetAfter = 600;

    private readonly Dictionary<TKey, Batch> _index = new();
    private readonly List<Batch> _batches = new();
    private int _frame;

    /// <summary>Groups with members this frame.</summary>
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

    /// <summary>The group of <paramref name="key"/>, made when there is none.</summary>
    public Batch Find(in TKey key)
    {
        if (!_index.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _index.Add(key, batch);
        }
        return batch;
    }

    /// <summary>The group of <paramref name="key"/>: <paramref name="kept"/> when it still is that group, else found and kept there.</summary>
    public Batch Find(in TKey key, ref Batch? kept)
    {
        var batch = kept;
        if (batch is null || batch.Forgotten || !batch.Key.Equals(key)) kept = batch = Find(key);
        return batch;
    }

    /// <summary>
    /// Adds a model matrix (already in the shader's column order) to the group of <paramref name="key"/>;
    /// <paramref name="distance"/> is how near the camera the drawn thing comes.
    /// </summary>
    public void Add(in TKey key, in Matrix4x4 transform, float distance = 0f) => Add(Find(key), transform, distance);

    /// <summary>Adds a model matrix to a group of this set (see <see cref="Find"/>; not one it has forgotten).</summary>
    public void Add(Batch batch, in Matrix4x4 transform, float distance = 0f)
    {
        if (!batch.Listed)
        {
            batch.Listed = true;
            _batches.Add(batch);
        }
        batch.Add(transform);
        batch.LastUsed = _frame;
        if (distance < batch.Nearest) batch.Nearest = distance;
    }

    /// <summary>Orders the groups by <paramref name="order"/> (from frame to frame they stay nearly sorted, so this is quick).</summary>
    public void Sort(Comparison<Batch> order) => _batches.Sort(order);

    /// <summary>
    /// Takes groups nothing drew from this frame out of the frame's list, and forgets those unused
    /// for long (objects gone, materials changed) so they do not pile up.
    /// </summary>
    public void RemoveEmpty()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            if (_batches[i].Count > 0) continue;
            _batches[i].Listed = false;
            _batches.RemoveAt(i);
        }
        if (++_frame % ForgetAfter != 0) return;
        foreach (var (key, batch) in _index)
        {
            if (batch.Listed || _frame - batch.LastUsed < ForgetAfter) continue;
            batch.Forgotten = true;
            _index.Remove(key);
        }
    }

    internal sealed class Batch(TKey key)
    {
        public readonly TKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        /// <summary>The least distance from the camera of this frame's members.</summary>
        public float Nearest = float.PositiveInfinity;

        /// <summary>In the frame's list of groups with members.</summary>
        public bool Listed;

        /// <summary>No longer in the set: whoever kept it looks the group up again.</summary>
        public bool Forgotten;

        public int LastUsed;

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = transform;
        }
    }
}
