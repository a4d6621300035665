using System.Reflection;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// The types scene files may name: every component class, and what its fields hold, of each
/// assembly that registered its catalogue. The catalogues are written at build time (each assembly
/// built on the engine registers its own when first used), so that nothing is found by scanning
/// assemblies and a type no catalogue holds can never be made from a file.
/// </summary>
public static class ComponentCatalog
{
    private static readonly object Gate = new();
    private static readonly List<(Assembly Assembly, Action<CatalogBuilder> Describe)> Waiting = new();
    private static readonly List<Assembly> Registered = new();
    private static readonly Dictionary<Type, SceneType> ByType = new();
    private static readonly Dictionary<Assembly, Dictionary<string, SceneType>> ByAssembly = new();
    private static readonly Dictionary<string, List<Type>> ComponentsByName = new(StringComparer.Ordinal);

    /// <summary>Adds an assembly's catalogue (its generated code calls this; a second call for the same assembly does nothing).</summary>
    public static void Register(Assembly assembly, Action<CatalogBuilder> describe)
    {
        lock (Gate)
        {
            if (Registered.Contains(assembly)) return;
            Registered.Add(assembly);
            Waiting.Add((assembly, describe));
        }
    }

    /// <summary>The component type with this class name; null with an error text otherwise.</summary>
    public static Type? Find(string name, out string error)
    {
        lock (Gate)
        {
            DescribeWaiting();
            error = "";
            if (ComponentsByName.TryGetValue(name, out var types))
            {
                if (types.Count == 1) return types[0];
                error = $"component type '{name}' is ambiguous ({string.Join(", ", types.Select(t => ByType[t].Name))})";
                return null;
            }
            error = $"unknown component type '{name}'" + EditDistance.Hint(name, ComponentsByName.Keys);
            return null;
        }
    }

    /// <summary>What the catalogue holds of a type; null when no catalogue names it.</summary>
    internal static SceneType? Describe(Type type)
    {
        lock (Gate)
        {
            DescribeWaiting();
            return ByType.GetValueOrDefault(type);
        }
    }

    /// <summary>The type a catalogue holds by its kept-plan name.</summary>
    internal static SceneType? Named(Assembly assembly, string name)
    {
        lock (Gate)
        {
            DescribeWaiting();
            return ByAssembly.TryGetValue(assembly, out var names) ? names.GetValueOrDefault(name) : null;
        }
    }

    /// <summary>The assemblies whose catalogues are registered, in the order they came.</summary>
    internal static Assembly[] Assemblies()
    {
        lock (Gate) return Registered.ToArray();
    }

    /// <summary>Every catalogued type of a kind.</summary>
    internal static List<SceneType> All(SceneTypeKind kind)
    {
        lock (Gate)
        {
            DescribeWaiting();
            return ByType.Values.Where(t => t.Kind == kind).ToList();
        }
    }

    /// <summary>The type and its catalogued bases, the type itself first.</summary>
    internal static IEnumerable<SceneType> Lineage(Type type)
    {
        for (var level = Describe(type); level is not null; level = level.Base is null ? null : Describe(level.Base)) yield return level;
    }

    /// <summary>Makes a component of a catalogued type (scene files, kept plans).</summary>
    internal static Component Create(Type type) =>
        Describe(type) is { Kind: SceneTypeKind.Component, Create: { } create } ? (Component)create()
            : throw new ArgumentException($"'{type.Name}' is not a component type a scene can make", nameof(type));

    private static void DescribeWaiting()
    {
        if (Waiting.Count == 0) return;
        var waiting = Waiting.ToArray();
        Waiting.Clear();
        foreach (var (assembly, describe) in waiting)
        {
            var builder = new CatalogBuilder(assembly);
            describe(builder);
            var names = new Dictionary<string, SceneType>(StringComparer.Ordinal);
            ByAssembly[assembly] = names;
            foreach (var type in builder.Types)
            {
                names[type.Name] = type;
                // A type several catalogues describe (a number, a list of engine types) is the same everywhere; the first stays.
                if (!ByType.TryAdd(type.Type, type)) continue;
                // Files name component classes; a generic base made for one of them is not one.
                if (type is { Kind: SceneTypeKind.Component, Create: not null, Type.IsGenericType: false } && type.Type != typeof(Transform))
                {
                    if (!ComponentsByName.TryGetValue(type.Type.Name, out var list)) ComponentsByName[type.Type.Name] = list = new List<Type>(1);
                    list.Add(type.Type);
                }
            }
        }
    }
}
