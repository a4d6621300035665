using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// One object of a scene or prefab after every name, type, field and path in it was resolved:
/// building it cannot fail. Prefab instances are copies of the prefab's plan with the
/// overrides applied.
/// </summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(string name, ObjectPlan? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; set; }
    public ObjectPlan? Parent { get; private set; }
    public string Tag { get; set; } = SceneObject.Untagged;
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();

    /// <summary>Position in its build unit's depth-first order (set when the unit is finished).</summary>
    public int Index { get; set; }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>The descendant at a slash-separated path ("" is this object), first match among equal names.</summary>
    public ObjectPlan? Find(string path) => new PathIndex().Below(this, path);

    /// <summary>The first component plan assignable to <paramref name="type"/>.</summary>
    public ComponentPlan? FindComponent(Type type) => Components.Find(c => type.IsAssignableFrom(c.Type));

    /// <summary>Deep copy; <paramref name="map"/> receives old-to-new pairs so references can follow.</summary>
    public ObjectPlan Clone(ObjectPlan? parent, Dictionary<ObjectPlan, ObjectPlan> map)
    {
        var copy = new ObjectPlan(Name, parent)
        {
            Tag = Tag, Layer = Layer, Active = Active, Position = Position, Rotation = Rotation, Scale = Scale,
        };
        map[this] = copy;
        foreach (var child in Children) copy.Children.Add(child.Clone(copy, map));
        foreach (var component in Components) copy.Components.Add(component.Copy());
        return copy;
    }

    /// <summary>Points every reference of the copied components at the copies.</summary>
    public void Remap(Dictionary<ObjectPlan, ObjectPlan> map)
    {
        foreach (var component in Components) component.Remap(map);
        foreach (var child in Children) child.Remap(map);
    }

    /// <summary>Numbers this object and its descendants depth first from <paramref name="next"/>.</summary>
    public int Number(int next)
    {
        Index = next++;
        foreach (var child in Children) next = child.Number(next);
        return next;
    }
}

/// <summary>A component to add, whether it starts enabled, and its designer-set values.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type) => Type = type;

    public Type Type { get; }
    public bool Enabled { get; set; } = true;
    public List<(MemberSlot Member, ValuePlan Value)> Fields { get; } = new();

    /// <summary>Where the file declares it: its 'type' in this file, or the placing of the prefab it came from.</summary>
    public ContentNode? Site { get; set; }

    /// <summary>The prefab it came from, when it was copied from one.</summary>
    public string? Prefab { get; set; }

    /// <summary>Fields the file names but could not read (already reported, so not missing).</summary>
    public HashSet<MemberSlot>? Unreadable { get; set; }

    /// <summary>True when the file gives the member a value (even one with errors); null counts as none.</summary>
    public bool Sets(MemberSlot member)
    {
        if (Unreadable?.Contains(member) == true) return true;
        foreach (var (set, value) in Fields)
        {
            if (set == member && value is not ConstantValue { Value: null }) return true;
        }
        return false;
    }

    public void SetField(MemberSlot member, ValuePlan value)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Member != member) continue;
            Fields[i] = (member, value);
            return;
        }
        Fields.Add((member, value));
    }

    public ComponentPlan Copy()
    {
        var copy = new ComponentPlan(Type) { Enabled = Enabled, Site = Site, Prefab = Prefab };
        copy.Fields.AddRange(Fields);
        return copy;
    }

    public void Remap(Dictionary<ObjectPlan, ObjectPlan> map)
    {
        for (int i = 0; i < Fields.Count; i++) Fields[i] = (Fields[i].Member, Fields[i].Value.Remap(map));
    }
}
