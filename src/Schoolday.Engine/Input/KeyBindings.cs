namespace Schoolday.Engine.Input;

/// <summary>
/// Which key does each keyboard action: walking forward, back, left and right (the "Vertical" and
/// "Horizontal" axes), and the "Jump", "Run", "Crouch" and "Action" buttons. Every action has one
/// key and no key does two actions. The arrow keys always walk too, and Escape and the function
/// keys keep their own jobs, so none of them can be given to an action.
/// </summary>
public sealed class KeyBindings
{
    public const string Forward = "Forward";
    public const string Back = "Back";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Jump = "Jump";
    public const string Run = "Run";
    public const string Crouch = "Crouch";
    public const string Action = "Action";

    /// <summary>The actions in the order a controls list shows them.</summary>
    public static readonly string[] Actions = [Forward, Back, Left, Right, Jump, Run, Crouch, Action];

    private static readonly Key[] Defaults = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift, Key.C, Key.E];

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    /// <summary>The key of an action by its place in <see cref="Actions"/>.</summary>
    public Key this[int action] => _keys[action];

    public Key KeyOf(string action) => _keys[IndexOf(action)];

    public static Key DefaultOf(string action) => Defaults[IndexOf(action)];

    /// <summary>The action's place in <see cref="Actions"/>; an unknown name throws, naming it.</summary>
    public static int IndexOf(string action)
    {
        int index = Array.IndexOf(Actions, action);
        return index >= 0 ? index : throw new ArgumentException($"'{action}' is no keyboard action (one of {string.Join(", ", Actions)})", nameof(action));
    }

    /// <summary>Keys that keep their own job: Escape (back), the function keys and the arrows (which always walk).</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or (>= Key.F1 and <= Key.F12) or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>The action that has this key, or null.</summary>
    public string? ActionOf(Key key)
    {
        int index = Array.IndexOf(_keys, key);
        return index >= 0 ? Actions[index] : null;
    }

    /// <summary>
    /// Gives the action this key unless another action has it or the key is reserved: then nothing
    /// changes and false comes back.
    /// </summary>
    public bool TryBind(string action, Key key)
    {
        int index = IndexOf(action);
        if (IsReserved(key)) return false;
        var holder = ActionOf(key);
        if (holder is not null && holder != action) return false;
        _keys[index] = key;
        return true;
    }

    /// <summary>
    /// Gives every action its key at once (in the order of <see cref="Actions"/>), so that two
    /// actions can trade keys; false, and nothing changes, when a key is reserved or given twice.
    /// </summary>
    public bool TrySetAll(ReadOnlySpan<Key> keys)
    {
        if (keys.Length != _keys.Length) throw new ArgumentException($"{_keys.Length} keys are needed, one for each action", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (IsReserved(keys[i]) || keys[..i].Contains(keys[i])) return false;
        }
        keys.CopyTo(_keys);
        return true;
    }

    public void Reset() => Defaults.CopyTo(_keys, 0);
}
