namespace Schoolday.Engine.Scenes;

/// <summary>
/// Finds objects of a finished plan tree by scene path, the first of equal names winning. Long
/// lists of children (or roots) are looked up through a table made the first time one is
/// searched, so that a scene whose every object names another costs what it holds; the tree
/// must not change while the index is used.
/// </summary>
internal sealed class PathIndex
{
    // Lists this short are scanned; a table costs more than it saves.
    private const int ScannedUpTo = 8;

    private Dictionary<List<ObjectPlan>, Dictionary<string, ObjectPlan>>? _tables;

    /// <summary>A scene path: the first root of that name, then children by name.</summary>
    public ObjectPlan? InScene(List<ObjectPlan> roots, string path)
    {
        int slash = path.IndexOf('/');
        var root = Named(roots, slash < 0 ? path : path.AsSpan(0, slash));
        return root is null || slash < 0 ? root : Below(root, path.AsSpan(slash + 1));
    }

    /// <summary>The descendant at a slash-separated path ("" is the object itself; empty names are skipped).</summary>
    public ObjectPlan? Below(ObjectPlan start, ReadOnlySpan<char> path)
    {
        var current = start;
        foreach (var range in path.Split('/'))
        {
            var name = path[range];
            if (name.IsEmpty) continue;
            current = Named(current.Children, name);
            if (current is null) return null;
        }
        return current;
    }

    private ObjectPlan? Named(List<ObjectPlan> plans, ReadOnlySpan<char> name)
    {
        if (plans.Count <= ScannedUpTo)
        {
            foreach (var plan in plans)
            {
                if (name.SequenceEqual(plan.Name)) return plan;
            }
            return null;
        }
        _tables ??= new Dictionary<List<ObjectPlan>, Dictionary<string, ObjectPlan>>(ReferenceEqualityComparer.Instance);
        if (!_tables.TryGetValue(plans, out var table))
        {
            table = new Dictionary<string, ObjectPlan>(plans.Count, StringComparer.Ordinal);
            foreach (var plan in plans) table.TryAdd(plan.Name, plan);
            _tables[plans] = table;
        }
        return table.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var found) ? found : null;
    }
}
