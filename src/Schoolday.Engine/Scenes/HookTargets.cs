using System.Collections.Concurrent;
using System.Reflection;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// What a hook entry may call on its owner (a scene object or one of its components): public
/// instance methods of at most one parameter that are not property accessors, and settable
/// properties. Scene files and kept plans both resolve entries here, so neither can reach more.
/// </summary>
internal static class HookTargets
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), List<MethodInfo>> Methods = new();
    private static readonly ConcurrentDictionary<Type, List<PropertyInfo>> Properties = new();

    /// <summary>The methods of that name an entry may call, fewest parameters first.</summary>
    public static List<MethodInfo> MethodsNamed(Type owner, string name) =>
        Methods.GetOrAdd((owner, name), static key => key.Type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == key.Name && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length).ToList());

    /// <summary>Every method name an entry may call (for spelling hints).</summary>
    public static IEnumerable<string> MethodNames(Type owner) =>
        owner.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object)).Select(m => m.Name).Distinct();

    /// <summary>The settable properties an entry may set.</summary>
    public static List<PropertyInfo> SettableProperties(Type owner) =>
        Properties.GetOrAdd(owner, static type => type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0).ToList());

    /// <summary>The property a designer's name means: an exact match first, then one in another letter case.</summary>
    public static PropertyInfo? Property(List<PropertyInfo> properties, string name) =>
        properties.Find(p => p.Name == name) ?? properties.Find(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
