namespace Schoolday.Engine.Core;

/// <summary>
/// A value that every world keeps for itself: what would otherwise be a static field (a
/// manager's published instance, a service the host handed over). <see cref="Current"/> reads it
/// from the world that runs on the calling thread, so two worlds in one process never share it.
/// Reading costs an array index and allocates nothing.
/// </summary>
public sealed class WorldSlot<T> where T : class
{
    private readonly int _index = World.AllocateSlot();

    /// <summary>This slot's value in the world running on the calling thread (null outside any world).</summary>
    public T? Current => World.Current is { } world ? Get(world) : null;

    public T? Get(World world) => (T?)world.ReadSlot(_index);

    public void Set(World world, T? value) => world.WriteSlot(_index, value);
}
