using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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
            var key = (component.GetType(), methodName, hasArgument);
            if (!Cache.TryGetValue(key, out var receiver)) receiver = Cache.GetOrAdd(key, Find(component.GetType(), methodName, hasArgument));
            var (method, parameters) = receiver;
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

    // The type's own methods, then those it inherits (every component keeps them: see Component).
    private static (MethodInfo?, int) Find([DynamicallyAccessedMembers(ReceiverMethods)] Type type, string name, bool hasArgument)
    {
        foreach (var m in type.GetMethods(Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            int count = m.GetParameters().Length;
            if (count == 0 || (hasArgument && count == 1)) return (m, count);
        }
        return (null, 0);
    }

    /// <summary>The methods by-name messages and the frame's callback lookup need of every component type.</summary>
    internal const DynamicallyAccessedMemberTypes ReceiverMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
}
