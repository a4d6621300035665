using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>What a live patch did to the running scene.</summary>
public readonly record struct PatchCounts(int Fields, int Placements, int Added, int Removed, int Skipped)
{
    public override string ToString() =>
        $"{Fields} fields, {Placements} placements, {Added} objects added, {Removed} removed" + (Skipped > 0 ? $", {Skipped} values left as they were" : "");
}

/// <summary>
/// Brings a running scene from the plan it was built from to a newer plan of the same scene
/// without building it again: objects are matched by their path, and only what the newer plan
/// changed is written (a field, an object's placement, tag, layer or active flag); what the file
/// did not change keeps its run-time state. Objects the newer plan adds are built in place and
/// objects it drops are destroyed; an object whose components changed type is built anew.
/// </summary>
internal sealed class LivePatch
{
    private readonly World _world;
    private readonly Func<Asset, bool> _assetChanged;
    private readonly SceneObject[] _live;
    private readonly List<(ObjectPlan Old, ObjectPlan Fresh)> _kept = new();
    private readonly List<(ObjectPlan Fresh, Transform? Parent)> _added = new();
    private readonly List<SceneObject> _removed = new();
    private int _fields, _placements, _skipped;

    private LivePatch(World world, int freshCount, Func<Asset, bool> assetChanged)
    {
        _world = world;
        _assetChanged = assetChanged;
        _live = new SceneObject[freshCount];
    }

    /// <summary>
    /// Patches the world's scene from <paramref name="old"/> to <paramref name="fresh"/>;
    /// <paramref name="assetChanged"/> tells an asset whose file (or a file it reads) changed.
    /// </summary>
    public static PatchCounts Apply(World world, ScenePlan old, ScenePlan fresh, Func<Asset, bool> assetChanged)
    {
        var patch = new LivePatch(world, fresh.ObjectCount, assetChanged);
        patch.Match(old.Roots, fresh.Roots, null);
        return patch.Write();
    }

    // Pairs the old and new plans of each level with the live objects of that level, by name and,
    // among equal names, by order. Only what the file added is built and only what it dropped goes.
    private void Match(IReadOnlyList<ObjectPlan> oldLevel, IReadOnlyList<ObjectPlan> freshLevel, Transform? parent)
    {
        var usedOld = new HashSet<ObjectPlan>();
        var usedLive = new HashSet<SceneObject>();
        foreach (var fresh in freshLevel)
        {
            var old = First(oldLevel, fresh.Name, usedOld);
            if (old is null)
            {
                _added.Add((fresh, parent));
                continue;
            }
            usedOld.Add(old);
            // An object the game itself removed or moved while playing is left to the game.
            if (LiveChild(parent, fresh.Name, usedLive) is not { } live) continue;
            usedLive.Add(live);
            if (!SameComponentTypes(old, fresh))
            {
                _removed.Add(live);
                _added.Add((fresh, parent));
                continue;
            }
            _live[fresh.Index] = live;
            _kept.Add((old, fresh));
            Match(old.Children, fresh.Children, live.Transform);
        }
        foreach (var old in oldLevel)
        {
            if (usedOld.Contains(old)) continue;
            if (LiveChild(parent, old.Name, usedLive) is { } gone)
            {
                usedLive.Add(gone);
                _removed.Add(gone);
            }
        }
    }

    private static ObjectPlan? First(IReadOnlyList<ObjectPlan> level, string name, HashSet<ObjectPlan> used)
    {
        foreach (var plan in level)
        {
            if (plan.Name == name && !used.Contains(plan)) return plan;
        }
        return null;
    }

    private SceneObject? LiveChild(Transform? parent, string name, HashSet<SceneObject> used)
    {
        if (parent is null)
        {
            foreach (var root in _world.RootObjects)
            {
                if (root.Name == name && !root.IsDestroyed && !used.Contains(root)) return root;
            }
            return null;
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (child.Name == name && !child.IsDestroyed && !used.Contains(child)) return child;
        }
        return null;
    }

    private static bool SameComponentTypes(ObjectPlan a, ObjectPlan b)
    {
        if (a.Components.Count != b.Components.Count) return false;
        for (int i = 0; i < a.Components.Count; i++)
        {
            if (a.Components[i].Type != b.Components[i].Type) return false;
        }
        return true;
    }

    private PatchCounts Write()
    {
        foreach (var gone in _removed) gone.Destroy();
        _world.BeginBuild();
        try
        {
            foreach (var (fresh, parent) in _added) PlanBuilder.CreateInto(_world, fresh, parent, _live);
            foreach (var (fresh, _) in _added) AssignAll(fresh);
            foreach (var (old, fresh) in _kept) WriteChanges(old, fresh, _live[fresh.Index]);
        }
        finally
        {
            _world.EndBuild();
        }
        return new PatchCounts(_fields, _placements, _added.Count, _removed.Count, _skipped);
    }

    private void AssignAll(ObjectPlan fresh)
    {
        var components = _live[fresh.Index].Components;
        for (int i = 0; i < fresh.Components.Count; i++)
        {
            var plan = fresh.Components[i];
            var component = components[i + 1];
            foreach (var (member, value) in plan.Fields) Set(component, member, value);
            if (!plan.Enabled) ((Behaviour)component).Enabled = false;
        }
        foreach (var child in fresh.Children) AssignAll(child);
    }

    private void WriteChanges(ObjectPlan old, ObjectPlan fresh, SceneObject live)
    {
        var t = live.Transform;
        if (old.Position != fresh.Position || old.Rotation != fresh.Rotation)
        {
            t.SetLocalPositionAndRotation(fresh.Position, fresh.Rotation);
            _placements++;
        }
        if (old.Scale != fresh.Scale)
        {
            t.LocalScale = fresh.Scale;
            _placements++;
        }
        if (old.Tag != fresh.Tag) live.Tag = fresh.Tag;
        if (old.Layer != fresh.Layer) live.Layer = fresh.Layer;
        if (old.Active != fresh.Active) live.SetActive(fresh.Active);

        var components = live.Components;
        for (int i = 0; i < fresh.Components.Count; i++)
        {
            var was = old.Components[i];
            var now = fresh.Components[i];
            var component = components[i + 1];
            foreach (var (member, value) in now.Fields)
            {
                var before = was.Fields.Find(f => f.Member.Name == member.Name).Value;
                if (before is null || !Same(before, value)) Set(component, member, value);
            }
            if (was.Enabled != now.Enabled && component is Behaviour behaviour) behaviour.Enabled = now.Enabled;
        }
    }

    // A value whose references all lead to live objects is written; a hook starts empty, since
    // building one adds its entries to what the field holds.
    private void Set(Component component, MemberSlot member, ValuePlan value)
    {
        if (!Resolvable(value))
        {
            _skipped++;
            return;
        }
        member.Set(component, value.Build(new BuildContext(_live), value is HookValue ? null : member.Get(component)));
        // A label given a string id shows that id's words, as when it was built.
        component.OnBuilt();
        _fields++;
    }

    private bool Resolvable(ValuePlan value) => value switch
    {
        ReferenceValue r => _live[r.Target.Index] is { IsDestroyed: false },
        ListValue l => l.Items.All(Resolvable),
        RecordValue r => r.Fields.All(f => Resolvable(f.Value)),
        HookValue h => h.Entries.All(e => e.Target is null || _live[e.Target.Index] is { IsDestroyed: false }) && h.Entries.All(e => e.Argument is null || Resolvable(e.Argument)),
        _ => true,
    };

    private bool Same(ValuePlan a, ValuePlan b) => (a, b) switch
    {
        (ConstantValue x, ConstantValue y) when x.Value is Asset p && y.Value is Asset q => p.ContentPath == q.ContentPath && p.GetType() == q.GetType() && !_assetChanged(q),
        (ConstantValue x, ConstantValue y) => Equals(x.Value, y.Value),
        (ReferenceValue x, ReferenceValue y) => x.Type == y.Type && x.Target.Path == y.Target.Path,
        (ListValue x, ListValue y) => x.CollectionType == y.CollectionType && x.Items.Count == y.Items.Count && x.Items.Zip(y.Items).All(p => Same(p.First, p.Second)),
        (RecordValue x, RecordValue y) => x.Type == y.Type && x.Fields.Count == y.Fields.Count
            && x.Fields.Zip(y.Fields).All(p => p.First.Member.Name == p.Second.Member.Name && Same(p.First.Value, p.Second.Value)),
        (HookValue x, HookValue y) => x.HookType == y.HookType && x.Entries.Count == y.Entries.Count && x.Entries.Zip(y.Entries).All(p => Same(p.First, p.Second)),
        _ => false,
    };

    private bool Same(HookEntryPlan a, HookEntryPlan b) =>
        a.Target?.Path == b.Target?.Path && a.Member == b.Member && a.ComponentType == b.ComponentType && a.Mode == b.Mode
        && (a.Argument is null ? b.Argument is null : b.Argument is not null && Same(a.Argument, b.Argument));
}
