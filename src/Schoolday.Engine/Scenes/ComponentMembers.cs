using System.Collections.Concurrent;
using System.Reflection;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>A public field or settable property that scene files may set, read and written by reflection.</summary>
internal sealed class MemberSlot
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberSlot(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Required = field.IsDefined(typeof(SetInSceneAttribute), inherit: true);
        Range = field.GetCustomAttribute<ValueRangeAttribute>(inherit: true);
        Path = field.GetCustomAttribute<ContentPathAttribute>(inherit: true);
    }

    public MemberSlot(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Required = property.IsDefined(typeof(SetInSceneAttribute), inherit: true);
        Range = property.GetCustomAttribute<ValueRangeAttribute>(inherit: true);
        Path = property.GetCustomAttribute<ContentPathAttribute>(inherit: true);
    }

    public string Name { get; }

    /// <summary>True when every scene must set it (<see cref="SetInSceneAttribute"/>).</summary>
    public bool Required { get; }

    /// <summary>The values a designer may give it, when bounded.</summary>
    public ValueRangeAttribute? Range { get; }

    /// <summary>Set when the text names a content file.</summary>
    public ContentPathAttribute? Path { get; }

    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>The designer-settable members of each component type, looked up once per type.</summary>
internal static class ComponentMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> Cache = new();
    private static readonly ConcurrentDictionary<Type, MemberSlot[]> RequiredCache = new();

    public static Dictionary<string, MemberSlot> Of(Type type) => Cache.GetOrAdd(type, Scan);

    /// <summary>The members a scene must set, in name order.</summary>
    public static MemberSlot[] RequiredOf(Type type) =>
        RequiredCache.GetOrAdd(type, static t => Sorted(t).Where(m => m.Required).ToArray());

    /// <summary>The members in name order (state dumps).</summary>
    public static IEnumerable<MemberSlot> Sorted(Type type) =>
        Of(type).Values.OrderBy(m => m.Name, StringComparer.Ordinal);

    private static Dictionary<string, MemberSlot> Scan(Type type)
    {
        var members = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A read-only hook field is still filled in place with the designer's entries.
            if (field.IsLiteral || IsEngineMember(field) || (field.IsInitOnly && !IsHook(field.FieldType))) continue;
            members.TryAdd(field.Name, new MemberSlot(field));
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || IsEngineMember(property)) continue;
            if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true }) continue;
            members.TryAdd(property.Name, new MemberSlot(property));
        }
        return members;
    }

    public static bool IsHook(Type type) =>
        type == typeof(EventHook) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EventHook<>));

    // The base classes' own members (the enabled flag is a component key of its own) are not fields.
    private static bool IsEngineMember(MemberInfo member) =>
        member.DeclaringType == typeof(Component) || member.DeclaringType == typeof(Behaviour) || member.DeclaringType == typeof(object);
}
