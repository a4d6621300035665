using System.Reflection;

namespace Schoolday.Engine.Core;

/// <summary>Finds and calls by-name message receivers, caching the method lookup per type and name.</summary>
internal static class MessageDispatcher
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();
    private static readonly object[] OneArgument = new object[1];

    public static bool Deliver(SceneObject target, string methodName, object? argument)
    {
        bool hasArgument = argument is not null;
        bool delivered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var method = Find(component.GetType(), methodName, hasArgument);
            if (method is null) continue;
            delivered = true;
            if (method.GetParameters().Length == 0) method.Invoke(component, null);
            else
            {
                OneArgument[0] = argument!;
                method.Invoke(component, OneArgument);
            }
        }
        return delivered;
    }

    private static MethodInfo? Find(Type type, string name, bool hasArgument)
    {
        var key = (type, name, hasArgument);
        if (Cache.TryGetValue(key, out var cached)) return cached;
        MethodInfo? found = null;
        for (Type? t = type; t is not null && found is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int count = m.GetParameters().Length;
                if (count == 0 || (hasArgument && count == 1)) { found = m; break; }
            }
        }
        Cache[key] = found;
        return found;
    }
}
