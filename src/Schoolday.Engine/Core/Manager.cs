namespace Schoolday.Engine.Core;

/// <summary>
/// The managers' singleton convention: when created, a manager publishes itself as
/// <see cref="Instance"/> unless a live one is already published. A destroyed instance counts as
/// absent; a second live one never replaces the first and is left alone. The reference is never
/// cleared.
/// </summary>
public abstract class Manager<TSelf> : Behaviour where TSelf : Manager<TSelf>
{
    private static TSelf? _instance;

    /// <summary>The published manager (possibly destroyed, if no newer one was created since).</summary>
    public static TSelf Instance => _instance!;

    /// <summary>True when a manager is published and its object still lives.</summary>
    public static bool HasLiveInstance => _instance is not null && !_instance.IsDestroyed;

    /// <summary>Publishes this manager; overrides must call the base first.</summary>
    protected internal override void OnCreate()
    {
        if (!HasLiveInstance) _instance = (TSelf)this;
    }
}
