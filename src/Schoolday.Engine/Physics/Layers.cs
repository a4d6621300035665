namespace Schoolday.Engine.Physics;

/// <summary>
/// Layer numbers and layer masks. A mask is a plain integer with bit n set for layer n, so the
/// mask 1059841 selects layers 0, 10, 11, 13 and 20.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by queries that use <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;

    public const int AllLayers = -1;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The mask that selects the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is 0 to 31");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when the mask selects the layer.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
