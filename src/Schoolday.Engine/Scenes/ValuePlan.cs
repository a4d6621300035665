using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>The objects of one build, by their plans' index, so that references are found without searching.</summary>
internal readonly record struct BuildContext(SceneObject[] Objects)
{
    public SceneObject this[ObjectPlan plan] => Objects[plan.Index];
}

/// <summary>A resolved designer value, turned into the field's value when the scene is built.</summary>
internal abstract class ValuePlan
{
    /// <summary>The value to store; <paramref name="current"/> is a hook field's value before, which it fills in place (null for other values).</summary>
    public abstract object? Build(BuildContext context, object? current);

    /// <summary>The same value with references pointing into a copied plan.</summary>
    public virtual ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) => this;

    /// <summary>Adds the assets this value holds (scene budgets count them).</summary>
    public virtual void CollectAssets(ICollection<Asset> assets)
    {
    }

    /// <summary>A copy when it refers into the plan being copied, or itself when it does not.</summary>
    protected static ObjectPlan Follow(ObjectPlan target, Dictionary<ObjectPlan, ObjectPlan> map) =>
        map.TryGetValue(target, out var copy) ? copy : target;
}

/// <summary>A number, string, flag, enum member, vector, colour, asset or null: shared by every build.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    private static readonly ConstantValue Nothing = new(null), True = new(true), False = new(false);

    public object? Value { get; } = value;

    /// <summary>The plan of a constant; nothing and the flags, which every large scene repeats, are shared.</summary>
    public static ConstantValue Of(object? value) => value switch
    {
        null => Nothing,
        true => True,
        false => False,
        _ => new ConstantValue(value),
    };

    public override object? Build(BuildContext context, object? current) => Value;

    public override void CollectAssets(ICollection<Asset> assets)
    {
        if (Value is Asset asset) assets.Add(asset);
    }
}

/// <summary>A scene object, its transform, or its first component of a type, by a path checked at load.</summary>
internal sealed class ReferenceValue(ObjectPlan target, Type type) : ValuePlan
{
    public ObjectPlan Target { get; } = target;

    public Type Type { get; } = type;

    public override object? Build(BuildContext context, object? current) => Resolve(context, Target, Type);

    public static object? Resolve(BuildContext context, ObjectPlan target, Type type)
    {
        var obj = context[target];
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        return obj.GetComponent(type);
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) => new ReferenceValue(Follow(Target, map), Type);
}

/// <summary>A list or array, made fresh for every build.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, ValuePlan[] items) : ValuePlan
{
    public Type CollectionType => collectionType;
    public Type ElementType => elementType;
    public IReadOnlyList<ValuePlan> Items => items;

    private readonly SceneType _shape = ComponentCatalog.Describe(collectionType) ?? throw new InvalidDataException($"{collectionType.Name} is no catalogued list");

    public override object? Build(BuildContext context, object? current)
    {
        var list = _shape.CreateList!(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i].Build(context, null);
            if (_shape.IsArray) list[i] = item;
            else list.Add(item);
        }
        return list;
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) =>
        new ListValue(collectionType, elementType, Array.ConvertAll(items, i => i.Remap(map)));

    public override void CollectAssets(ICollection<Asset> assets)
    {
        foreach (var item in items) item.CollectAssets(assets);
    }
}

/// <summary>A plain record: a fresh instance for every build, its fields set from their plans.</summary>
internal sealed class RecordValue(Type type, (MemberSlot Member, ValuePlan Value)[] fields) : ValuePlan
{
    public Type Type => type;
    public IReadOnlyList<(MemberSlot Member, ValuePlan Value)> Fields => fields;

    private readonly Func<object> _create = ComponentCatalog.Describe(type)?.Create ?? throw new InvalidDataException($"{type.Name} is no catalogued record");

    public override object? Build(BuildContext context, object? current)
    {
        var record = _create();
        foreach (var (member, value) in fields) member.Set(record, value.Build(context, value is HookValue ? member.Get(record) : null));
        return record;
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) =>
        new RecordValue(type, Array.ConvertAll(fields, f => (f.Member, f.Value.Remap(map))));

    public override void CollectAssets(ICollection<Asset> assets)
    {
        foreach (var (_, value) in fields) value.CollectAssets(assets);
    }
}

/// <summary>An event hook's designer entries, appended to the hook the component already has (or a new one).</summary>
internal sealed class HookValue(Type hookType, HookEntryPlan[] entries) : ValuePlan
{
    public Type HookType => hookType;
    public IReadOnlyList<HookEntryPlan> Entries => entries;

    private readonly Func<object> _create = ComponentCatalog.Describe(hookType)?.Create ?? throw new InvalidDataException($"{hookType.Name} is no catalogued hook");

    public override object? Build(BuildContext context, object? current)
    {
        var hook = (IHookEntries)(current ?? _create());
        foreach (var entry in entries) hook.AddEntry(entry.Build(context));
        return hook;
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) =>
        new HookValue(hookType, Array.ConvertAll(entries, e => e.Remap(map)));
}
