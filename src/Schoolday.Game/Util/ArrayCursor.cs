namespace Schoolday.Game.Util;

/// <summary>
/// Reads a designer's array front to back without copying it. Stands in for a queue filled from
/// the array: a queue of the game's own value types would be compiled the first time a level
/// uses it, in the middle of play, where this is compiled ahead with the game.
/// </summary>
internal struct ArrayCursor<T>
{
    private T[] _items;
    private int _next;

    public ArrayCursor(T[] items)
    {
        _items = items;
        _next = 0;
    }

    /// <summary>Items not read yet.</summary>
    public readonly int Count => _items is null ? 0 : _items.Length - _next;

    public T Next() => Count > 0 ? _items[_next++] : throw new InvalidOperationException("no items left");

    public void Clear() => this = default;
}
