namespace Schoolday.Engine.Core;

/// <summary>
/// The managers' singleton convention: when created, a manager publishes itself as
/// <see cref="Instance"/> of its world unless a live one is already published there. A destroyed
/// instance counts as absent; a second live one never replaces the first and is left alone. The
/// reference is never cleared. <see cref="Instance"/> resolves through the world whose frame runs
/// on the calling thread.
/// </summary>
public abstract class Manager<TSelf> : Behaviour where TSelf : Manager<TSelf>
{
    private static readonly WorldSlot<TSelf> Published = new();

    /// <summary>The published manager (possibly destroyed, if no newer one was created since).</summary>
    public static TSelf Instance => Published.Current!;

    /// <summary>True when a manager is published and its object still lives.</summary>
    public static bool HasLiveInstance => Published.Current is { IsDestroyed: false };

    /// <summary>Publishes this manager; overrides must call the base first.</summary>
    protected internal override void OnCreate()
    {
        if (Published.Get(World) is not { IsDestroyed: false }) Published.Set(World, (TSelf)this);
    }
}
