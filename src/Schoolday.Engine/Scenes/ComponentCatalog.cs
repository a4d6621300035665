using System.Reflection;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// The component types scene files may name: every non-abstract component class of every loaded
/// assembly, by its class name. An assembly that nothing has touched yet is not loaded; a host
/// makes it known with <see cref="AddAssembly"/>.
/// </summary>
public static class ComponentCatalog
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly List<Assembly> BuiltOnEngine = new();
    // Loads are only noted where they happen: scanning there, under the lock, could wait on a
    // load another thread is doing while that thread waits for the lock.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Assembly> Arrived = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static bool _watching;
    private static bool _initialScanDone;

    /// <summary>Adds the component types of an assembly built on the engine (it is scanned once).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate) Scan(assembly, builtOnEngine: true);
    }

    /// <summary>The component type with this class name; null with an error text otherwise.</summary>
    public static Type? Find(string name, out string error)
    {
        lock (Gate)
        {
            EnsureScanned();
            error = "";
            if (ByName.TryGetValue(name, out var types))
            {
                if (types.Count == 1) return types[0];
                error = $"component type '{name}' is ambiguous ({string.Join(", ", types.Select(t => t.FullName))})";
                return null;
            }
            error = $"unknown component type '{name}'" + EditDistance.Hint(name, ByName.Keys);
            return null;
        }
    }

    private static void EnsureScanned()
    {
        if (!_watching)
        {
            _watching = true;
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Arrived.Enqueue(e.LoadedAssembly);
        }
        // Later loads arrive through the event; this catches the ones loaded before the first lookup.
        if (!_initialScanDone)
        {
            _initialScanDone = true;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Scan(assembly);
        }
        while (Arrived.TryDequeue(out var arrived)) Scan(arrived);
    }

    /// <summary>The engine and every loaded assembly built on it (the game's, a test's).</summary>
    public static IReadOnlyList<Assembly> EngineAssemblies()
    {
        lock (Gate)
        {
            EnsureScanned();
            return BuiltOnEngine.ToArray();
        }
    }

    private static void Scan(Assembly assembly, bool builtOnEngine = false)
    {
        if (!Scanned.Add(assembly) || assembly.IsDynamic || !(builtOnEngine || References(assembly, typeof(Component).Assembly))) return;
        BuiltOnEngine.Add(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.IsGenericTypeDefinition || type == typeof(Transform)
                || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (!ByName.TryGetValue(type.Name, out var list)) ByName[type.Name] = list = new List<Type>(1);
            if (!list.Contains(type)) list.Add(type);
        }
    }

    private static bool References(Assembly assembly, Assembly engine)
    {
        if (assembly == engine) return true;
        AssemblyName[] references;
        try
        {
            references = assembly.GetReferencedAssemblies();
        }
        catch (PlatformNotSupportedException)
        {
            // A program compiled to native code keeps no reference lists: there the host names
            // the assemblies built on the engine (AddAssembly).
            return false;
        }
        var engineName = engine.GetName().Name;
        foreach (var reference in references)
        {
            if (reference.Name == engineName) return true;
        }
        return false;
    }
}
