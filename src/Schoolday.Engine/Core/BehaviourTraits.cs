/*
 * Answers from a static cache keyed by type, and fills it by reflection the first time a type is
 * asked for.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Schoolday.Engine.Core;

/// <summary>Which optional callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    /// <summary>
    /// Read and written only while locked on itself; entries are never removed.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourTraits> Known = new();

    public bool Frame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool AfterFrame { get; private init; }
    public bool Gui { get; private init; }
    public bool Pause { get; private init; }

    public static BehaviourTraits Of([DynamicallyAccessedMembers(MessageDispatcher.ReceiverMethods)] Type type)
    {
        lock (Known)
        {
            if (Known.TryGetValue(type, out var traits)) return traits;
            traits = new BehaviourTraits
            {
                Frame = Overrides(type, nameof(Behaviour.OnFrame)),
                PhysicsStep = Overrides(type, nameof(Behaviour.OnPhysicsStep)),
                AfterFrame = Overrides(type, nameof(Behaviour.OnAfterFrame)),
                Gui = Overrides(type, nameof(Behaviour.OnGui)),
                Pause = Overrides(type, nameof(Behaviour.OnApplicationPause)),
            };
            Known[type] = traits;
            return traits;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(MessageDispatcher.ReceiverMethods)] Type type, string name)
    {
        // NonPublic is needed because the callbacks are protected internal; inherited overrides
        // are found too.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition must be Behaviour's own virtual, so a method that merely hides it
        // with 'new' doesn't count. If A overrides OnFrame and B derives from A without overriding
        // it, B's method is declared in A, so Frame is true for both.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
    }
}
