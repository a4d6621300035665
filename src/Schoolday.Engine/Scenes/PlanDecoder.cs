using System.Numerics;
using System.Reflection;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Reads what <see cref="PlanEncoder"/> wrote, checking every dependency and assembly first. A
/// kept plan is a file like any other: it may name only what a scene file could (component types
/// of the catalogue, members by their names, hook targets by the scene reader's own rules,
/// references to components their objects carry), and every count, index, depth, flag, enum and
/// number is checked as it is read. Anything else is damage: <see cref="Damage"/> says what, and
/// the read gives no plan.
/// </summary>
internal sealed class PlanDecoder(PlanInput input, ContentLibrary content)
{
    // A scene file cannot nest objects deeper than its YAML nesting allows.
    private const int MaxDepth = ContentLimits.MaxYamlDepth;

    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<string, Type?> _components = new(StringComparer.Ordinal);
    private ObjectPlan[] _objects = [];

    /// <summary>Why the plan was refused as damaged; null when it was read, or missed for a change that is no damage.</summary>
    public string? Damage => input.Damage;

    public ScenePlan? Read(string name, string sceneHash)
    {
        if (input.String() != name || input.String() != sceneHash) return Fail("it is the plan of another scene");
        var dependencies = new List<(string Path, string Hash)>();
        for (int i = input.Count(); i > 0 && !input.Damaged; i--)
        {
            var path = input.String();
            var hash = input.String();
            if (input.Damaged) return null;
            string full;
            try
            {
                full = content.FullPath(path);
                if (!File.Exists(full) || PlanCache.Hash(full) != hash) return null;
            }
            catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                return null;
            }
            dependencies.Add((path, hash));
        }
        var loaded = ComponentCatalog.Assemblies();
        for (int i = input.Count(); i > 0 && !input.Damaged; i--)
        {
            var fullName = input.String();
            var build = input.String();
            var assembly = Array.Find(loaded, a => a.FullName == fullName);
            if (input.Damaged) return null;
            if (assembly is null || assembly.ManifestModule.ModuleVersionId.ToString("N") != build) return null;
            _assemblies.Add(assembly);
        }
        var files = new List<(string, Type?)>();
        for (int i = input.Count(); i > 0 && !input.Damaged; i--) files.Add((input.String(), input.Boolean() ? LeafType() : null));
        int objectCount = input.Count();
        if (input.Damaged) return null;
        content.ReadAhead(files);

        var roots = new List<ObjectPlan>();
        var all = new List<ObjectPlan>(objectCount);
        for (int i = input.Count(); i > 0 && !input.Damaged; i--) roots.Add(Tree(null, all, 0));
        if (input.Damaged) return null;
        if (all.Count != objectCount) return Fail($"{all.Count} objects where {objectCount} were kept");
        _objects = all.ToArray();
        for (int i = 0; i < _objects.Length; i++) _objects[i].Index = i;
        LookUpMembersAhead(all);
        foreach (var plan in all)
        {
            foreach (var component in plan.Components)
            {
                var members = ComponentMembers.Of(component.Type);
                int fieldCount = input.Count();
                component.Fields.Capacity = fieldCount;
                for (int f = fieldCount; f > 0 && !input.Damaged; f--)
                {
                    if (Member(members, component.Type) is not { } member) return null;
                    if (Value(member.Type, member) is not { } value) return null;
                    component.Fields.Add((member, value));
                }
                if (input.Damaged) return null;
                // A scene file must set these; a plan without one builds a component that cannot work.
                foreach (var required in ComponentMembers.RequiredOf(component.Type))
                {
                    if (!component.Sets(required)) return Fail($"{component.Type.Name} of '{plan.Path}' without its field '{required.Name}'");
                }
            }
        }
        if (!input.AtEnd) return Fail($"{input.Left} bytes follow the plan");
        return ScenePlan.FromCache(name, roots, dependencies);
    }

    private ScenePlan? Fail(string reason) => input.Fail(reason, (ScenePlan?)null);

    // A worker looks up the components' members from the last object back while this thread
    // reads the fields from the first one on; they meet in the middle, each type scanned once.
    private static void LookUpMembersAhead(List<ObjectPlan> all)
    {
        var seen = new HashSet<Type>();
        var ordered = new List<Type>();
        foreach (var plan in all)
        {
            foreach (var component in plan.Components)
            {
                if (seen.Add(component.Type)) ordered.Add(component.Type);
            }
        }
        ordered.Reverse();
        var types = ordered.ToArray();
        ThreadPool.UnsafeQueueUserWorkItem(static types =>
        {
            try
            {
                foreach (var type in types) ComponentMembers.Of(type);
            }
            catch (Exception)
            {
                // The read on the loading thread meets the same failure and reports it.
            }
        }, types, preferLocal: false);
    }

    private ObjectPlan Tree(ObjectPlan? parent, List<ObjectPlan> all, int depth)
    {
        var name = input.String();
        var plan = new ObjectPlan(name, parent)
        {
            Tag = input.String(),
            Layer = input.Int32(),
            Active = input.Boolean(),
            Position = Vector(),
            Rotation = new Quaternion(input.Single(), input.Single(), input.Single(), input.Single()),
            Scale = Vector(),
        };
        all.Add(plan);
        if (depth >= MaxDepth) return input.Fail($"objects nested deeper than {MaxDepth}", plan);
        if (name.Length == 0 || name.Contains('/')) return input.Fail($"an object named '{name}'", plan);
        if ((uint)plan.Layer >= LayerTable.Count) return input.Fail($"a layer of {plan.Layer}", plan);
        if (!ValueReader.IsPlacement(plan.Position) || !ValueReader.IsPlacement(plan.Scale)) return input.Fail($"a placement beyond {ContentLimits.MaxCoordinate}", plan);
        // Scene files give rotations as Euler angles, which always make a unit quaternion.
        if (MathF.Abs(plan.Rotation.Length() - 1f) > 1e-3f) return input.Fail($"a rotation of length {plan.Rotation.Length()}", plan);
        // Each list is made as long as it will be: a large scene holds hundreds of thousands of them.
        int componentCount = input.Count();
        plan.Components.Capacity = componentCount;
        for (int i = componentCount; i > 0 && !input.Damaged; i--)
        {
            var type = Component(input.String());
            bool enabled = input.Boolean();
            if (type is null) return plan;
            if (!enabled && !typeof(Behaviour).IsAssignableFrom(type)) return input.Fail($"a disabled {type.Name}, which has no enabled flag", plan);
            plan.Components.Add(new ComponentPlan(type) { Enabled = enabled });
        }
        int childCount = input.Count();
        plan.Children.Capacity = childCount;
        for (int i = childCount; i > 0 && !input.Damaged; i--) plan.Children.Add(Tree(plan, all, depth + 1));
        return plan;
    }

    private Vector3 Vector() => new(input.Single(), input.Single(), input.Single());

    // A component type by the name a scene file would give, looked up in the same catalogue.
    private Type? Component(string name)
    {
        if (input.Damaged) return null;
        if (!_components.TryGetValue(name, out var type))
        {
            type = name == nameof(Transform) ? null : ComponentCatalog.Find(name, out _);
            _components[name] = type;
        }
        return type ?? input.Fail($"a component type '{name}' that scene files cannot name", (Type?)null);
    }

    // The type of a file read ahead: an asset type of one of the catalogues, by its kept-plan name.
    private Type? LeafType()
    {
        int index = input.Int32();
        var name = input.String();
        if (input.Damaged) return null;
        if ((uint)index >= (uint)_assemblies.Count) return input.Fail($"an assembly index of {index}", (Type?)null);
        return ComponentCatalog.Named(_assemblies[index], name) is { Kind: SceneTypeKind.Asset, Type.IsAbstract: false } asset
            ? asset.Type : input.Fail($"no asset type {name}", (Type?)null);
    }

    private MemberSlot? Member(Dictionary<string, MemberSlot> members, Type owner)
    {
        var name = input.String();
        if (input.Damaged) return null;
        return members.TryGetValue(name, out var member) ? member : input.Fail($"{owner.Name} has no field '{name}'", (MemberSlot?)null);
    }

    // Every value is read as the type its field, item or argument has, as the scene reader made it;
    // a member's own bounds hold for it as they do in a scene file.
    private ValuePlan? Value(Type expected, MemberSlot? member = null)
    {
        var tag = (PlanCache.Tag)input.Byte();
        if (input.Damaged) return null;
        var shape = ComponentCatalog.Describe(expected);
        if (shape?.Kind == SceneTypeKind.Hook) return tag == PlanCache.Tag.Hook ? Hook(expected, shape.Element) : Mismatch(tag, expected);
        if (shape is { Kind: SceneTypeKind.List, Element: { } element })
        {
            if (tag == PlanCache.Tag.Null) return ConstantValue.Of(null);
            if (tag != PlanCache.Tag.List) return Mismatch(tag, expected);
            var items = new ValuePlan[input.Count()];
            for (int i = 0; i < items.Length; i++)
            {
                if (Value(element) is not { } item) return null;
                items[i] = item;
            }
            return input.Damaged ? null : new ListValue(expected, element, items);
        }
        if (expected == typeof(SceneObject) || typeof(Component).IsAssignableFrom(expected))
        {
            if (tag == PlanCache.Tag.Null) return ConstantValue.Of(null);
            if (tag != PlanCache.Tag.Reference) return Mismatch(tag, expected);
            int index = input.Index(_objects.Length);
            if (input.Damaged) return null;
            var target = _objects[index];
            if (expected != typeof(SceneObject) && expected != typeof(Transform) && target.FindComponent(expected) is null)
                return input.Fail($"a reference to {expected.Name} of '{target.Path}', which has none", (ValuePlan?)null);
            return new ReferenceValue(target, expected);
        }
        if (typeof(Asset).IsAssignableFrom(expected))
        {
            if (tag == PlanCache.Tag.Null) return ConstantValue.Of(null);
            if (tag != PlanCache.Tag.Asset) return Mismatch(tag, expected);
            var path = input.String();
            return input.Damaged ? null : Load(expected, path);
        }
        if (tag == PlanCache.Tag.Record)
        {
            if (shape is not { Kind: SceneTypeKind.Record, Create: not null }) return Mismatch(tag, expected);
            var members = ComponentMembers.Of(expected);
            var fields = new (MemberSlot, ValuePlan)[input.Count()];
            for (int i = 0; i < fields.Length; i++)
            {
                if (Member(members, expected) is not { } field || Value(field.Type, field) is not { } value) return null;
                fields[i] = (field, value);
            }
            return input.Damaged ? null : new RecordValue(expected, fields);
        }
        if (tag == PlanCache.Tag.Null) return expected.IsValueType ? Mismatch(tag, expected) : ConstantValue.Of(null);
        var constant = Constant(tag, expected, shape);
        if (input.Damaged) return null;
        if (member is not null && constant is not null && ValueReader.OutOfRange(member, constant) is { } range)
            return input.Fail($"{member.Name} of {constant} outside {range.Min} to {range.Max}", (ValuePlan?)null);
        if (member?.Path is { } kind && constant is string { Length: > 0 } contentPath && ValueReader.CheckPath(content, contentPath, kind) is { } problem)
            return input.Fail($"{member.Name}: {problem}", (ValuePlan?)null);
        return ConstantValue.Of(constant);
    }

    private ValuePlan? Mismatch(PlanCache.Tag tag, Type expected) => input.Fail($"a {tag} where a {expected.Name} goes", (ValuePlan?)null);

    private ValuePlan? Hook(Type hookType, Type? passed)
    {
        var entries = new HookEntryPlan[input.Count()];
        for (int i = 0; i < entries.Length; i++)
        {
            if (Entry(passed) is not { } entry) return null;
            entries[i] = entry;
        }
        return input.Damaged ? null : new HookValue(hookType, entries);
    }

    // An entry is resolved again by the scene reader's rules: the owner is the target object or
    // a component it carries, the member is one a scene file may call, the mode fits the method.
    private HookEntryPlan? Entry(Type? passed)
    {
        int index = input.Index(_objects.Length);
        if (input.Damaged) return null;
        var target = _objects[index];
        var component = input.Boolean() ? Component(input.String()) : null;
        bool isProperty = input.Boolean();
        var name = input.String();
        var mode = (HookArgument)input.Byte();
        var parameterType = input.String();
        bool hasArgument = input.Boolean();
        if (input.Damaged) return null;
        if (component is not null && target.FindComponent(component) is null)
            return input.Fail($"a hook entry on {component.Name} of '{target.Path}', which has none", (HookEntryPlan?)null);
        var owner = component ?? typeof(SceneObject);
        HookMethod? method;
        if (isProperty)
        {
            method = HookTargets.Property(HookTargets.SettableProperties(owner), name);
            if (mode != HookArgument.Bound) return input.Fail($"a property entry with mode {mode}", (HookEntryPlan?)null);
        }
        else
        {
            method = null;
            foreach (var candidate in HookTargets.MethodsNamed(owner, name))
            {
                if ((candidate.Parameter?.FullName ?? "") == parameterType) method = candidate;
            }
        }
        if (method is null) return input.Fail($"{owner.Name} has no hook target '{name}'", (HookEntryPlan?)null);
        bool fits = mode switch
        {
            HookArgument.None => method.Parameter is null && !hasArgument,
            HookArgument.Bound => method.Parameter is not null && hasArgument,
            HookArgument.Passed => method.Parameter is { } takes && !hasArgument && passed is not null && takes.IsAssignableFrom(passed),
            _ => false,
        };
        if (!fits) return input.Fail($"a hook entry '{name}' with mode {(byte)mode} that does not fit it", (HookEntryPlan?)null);
        ValuePlan? argument = null;
        if (hasArgument && (argument = Value(method.Parameter!)) is null) return null;
        return new HookEntryPlan(target, component, name, method, mode, argument);
    }

    // The constant a tag stands for, when it is of the expected type (a scene file's enums are
    // named members, its rotations unit quaternions).
    private object? Constant(PlanCache.Tag tag, Type expected, SceneType? shape)
    {
        object? value = tag switch
        {
            PlanCache.Tag.Int when expected == typeof(int) => input.Int32(),
            PlanCache.Tag.Long when expected == typeof(long) => input.Int64(),
            PlanCache.Tag.Float when expected == typeof(float) => input.Single(),
            PlanCache.Tag.Double when expected == typeof(double) => input.Double(),
            PlanCache.Tag.Bool when expected == typeof(bool) => input.Boolean(),
            PlanCache.Tag.String when expected == typeof(string) => input.String(),
            PlanCache.Tag.Enum when shape is { Kind: SceneTypeKind.Enum, EnumFromNumber: { } fromNumber } => fromNumber(input.Int64()),
            PlanCache.Tag.Vector2 when expected == typeof(Vector2) => new Vector2(input.Single(), input.Single()),
            PlanCache.Tag.Vector3 when expected == typeof(Vector3) => Vector(),
            PlanCache.Tag.Vector4 when expected == typeof(Vector4) => new Vector4(input.Single(), input.Single(), input.Single(), input.Single()),
            PlanCache.Tag.Quaternion when expected == typeof(Quaternion) => new Quaternion(input.Single(), input.Single(), input.Single(), input.Single()),
            PlanCache.Tag.Color when expected == typeof(Color) => new Color(input.Single(), input.Single(), input.Single(), input.Single()),
            _ => input.Fail($"a {tag} where a {expected.Name} goes", (object?)null),
        };
        if (value is Enum member && Array.IndexOf(shape!.EnumValues, member) < 0) return input.Fail($"{value} is no member of {expected.Name}", (object?)null);
        if (value is Quaternion q && MathF.Abs(q.Length() - 1f) > 1e-3f) return input.Fail($"a rotation of length {q.Length()}", (object?)null);
        return value;
    }

    // An asset that now fails to load makes the entry a miss, so the scene file's read reports it properly.
    private ValuePlan? Load(Type type, string path)
    {
        try
        {
            return ConstantValue.Of(content.Load(type, path));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or ArgumentException or InvalidDataException)
        {
            return null;
        }
    }
}
