using System.Collections.Concurrent;
using System.Reflection;

namespace Schoolday.Engine.Core;

/// <summary>
/// Finds and calls by-name message receivers, caching the method lookup per type and name. The
/// cache is shared by every world in the process, so it is safe for concurrent use; the argument
/// array is per thread.
/// </summary>
internal static class MessageDispatcher
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, bool), (MethodInfo? Method, int Parameters)> Cache = new();
    [ThreadStatic] private static object?[]? _oneArgument;

    public static bool Deliver(SceneObject target, string methodName, object? argument)
    {
        bool hasArgument = argument is not null;
        bool delivered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var (method, parameters) = Cache.GetOrAdd((component.GetType(), methodName, hasArgument), static key => Find(key.Item1, key.Item2, key.Item3));
            if (method is null) continue;
            delivered = true;
            if (parameters == 0) method.Invoke(component, null);
            else
            {
                // Invoke copies the arguments before the call, so a receiver that sends a message
                // of its own may reuse the array.
                var arguments = _oneArgument ??= new object?[1];
                arguments[0] = argument;
                method.Invoke(component, arguments);
                arguments[0] = null;
            }
        }
        return delivered;
    }

    private static (MethodInfo?, int) Find(Type type, string name, bool hasArgument)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int count = m.GetParameters().Length;
                if (count == 0 || (hasArgument && count == 1)) return (m, count);
            }
        }
        return (null, 0);
    }
}
