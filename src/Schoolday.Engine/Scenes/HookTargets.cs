using System.Collections.Concurrent;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// What a hook entry may call on its owner (a scene object or one of its components): the
/// catalogue's calls of the type and its bases, methods of at most one parameter and property
/// setters. Scene files and kept plans both resolve entries here, so neither can reach more.
/// </summary>
internal static class HookTargets
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), List<HookMethod>> Methods = new();
    private static readonly ConcurrentDictionary<Type, List<HookMethod>> Setters = new();

    /// <summary>The methods of that name an entry may call, the one without a parameter first.</summary>
    public static List<HookMethod> MethodsNamed(Type owner, string name) =>
        Methods.GetOrAdd((owner, name), static key => Calls(key.Type)
            .Where(m => m.Name == key.Name && !m.IsSetter).OrderBy(m => m.Parameter is null ? 0 : 1).ToList());

    /// <summary>Every public method name of the type (for spelling hints), the ones a hook cannot call too.</summary>
    public static IEnumerable<string> MethodNames(Type owner) =>
        ComponentCatalog.Lineage(owner).SelectMany(t => t.HookCalls.Where(m => !m.IsSetter).Select(m => m.Name).Concat(t.OtherMethods)).Distinct();

    /// <summary>The property setters an entry may call.</summary>
    public static List<HookMethod> SettableProperties(Type owner) =>
        Setters.GetOrAdd(owner, static type => Calls(type).Where(p => p.IsSetter).ToList());

    /// <summary>The property a designer's name means: an exact match first, then one in another letter case.</summary>
    public static HookMethod? Property(List<HookMethod> properties, string name) =>
        properties.Find(p => p.Name == name) ?? properties.Find(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    // The calls of the type and its bases, the type's own first; a call hides the same one further up.
    private static List<HookMethod> Calls(Type owner)
    {
        var calls = new List<HookMethod>();
        foreach (var level in ComponentCatalog.Lineage(owner))
        {
            foreach (var call in level.HookCalls)
            {
                if (!calls.Exists(c => c.Name == call.Name && c.IsSetter == call.IsSetter && c.Parameter == call.Parameter)) calls.Add(call);
            }
        }
        return calls;
    }
}
