namespace Schoolday.Engine.Core;

/// <summary>
/// An ordered list of behaviours for one callback. Removal leaves a hole that is closed after the
/// current pass, so callbacks may enable and disable behaviours while the list is walked; those
/// added during a pass are first called in the next one.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (_getSlot(behaviour) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _setSlot(behaviour, _count);
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = _getSlot(behaviour);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(behaviour, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Starts a pass; returns the number of slots to walk.</summary>
    public int BeginWalk()
    {
        _walking++;
        return _count;
    }

    public Behaviour? this[int slot] => _items[slot];

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _items[write] = b;
            _setSlot(b, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
