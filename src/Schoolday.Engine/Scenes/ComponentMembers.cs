using System.Collections.Concurrent;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>A public field or settable property that scene files may set, read and written through accessors made at build time.</summary>
internal sealed class MemberSlot(string name, Type type, bool isField, Func<object, object?> get, Action<object, object?> set)
{
    public string Name { get; } = name;

    public Type Type { get; } = type;

    /// <summary>Fields come before properties where a type lists its members.</summary>
    public bool IsField { get; } = isField;

    /// <summary>True when every scene must set it (<see cref="SetInSceneAttribute"/>).</summary>
    public bool Required { get; init; }

    /// <summary>The values a designer may give it, when bounded.</summary>
    public ValueRangeAttribute? Range { get; init; }

    /// <summary>Set when the text names a content file.</summary>
    public ContentPathAttribute? Path { get; init; }

    public object? Get(object target) => get(target);

    public void Set(object target, object? value) => set(target, value);
}

/// <summary>The designer-settable members of each catalogued type, gathered once per type.</summary>
internal static class ComponentMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> Cache = new();
    private static readonly ConcurrentDictionary<Type, MemberSlot[]> RequiredCache = new();
    private static readonly ConcurrentDictionary<Type, MemberSlot[]> SortedCache = new();

    public static Dictionary<string, MemberSlot> Of(Type type) => Cache.GetOrAdd(type, Gather);

    /// <summary>The members a scene must set, in name order.</summary>
    public static MemberSlot[] RequiredOf(Type type) =>
        RequiredCache.GetOrAdd(type, static t => Sorted(t).Where(m => m.Required).ToArray());

    /// <summary>The members in name order (state dumps).</summary>
    public static MemberSlot[] Sorted(Type type) =>
        SortedCache.GetOrAdd(type, static t => Of(t).Values.OrderBy(m => m.Name, StringComparer.Ordinal).ToArray());

    // Fields, then properties, each from the type itself up through its bases; a name hides the same name further up.
    private static Dictionary<string, MemberSlot> Gather(Type type)
    {
        var members = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        foreach (bool fields in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (var level in ComponentCatalog.Lineage(type))
            {
                foreach (var member in level.Members)
                {
                    if (member.IsField == fields) members.TryAdd(member.Name, member);
                }
            }
        }
        return members;
    }

    public static bool IsHook(Type type) => ComponentCatalog.Describe(type)?.Kind == SceneTypeKind.Hook;
}
