namespace Schoolday.Engine.Core;

/// <summary>An event hook without an argument (button clicks, activity start and completion).</summary>
public sealed class EventHook : HookListeners<Action>
{
    private static readonly Action<Action> CallListener = static listener => listener();

    public void Invoke() => InvokeAll(null, CallListener);
}

/// <summary>An event hook that passes a value (a slider's new value).</summary>
public sealed class EventHook<T> : HookListeners<Action<T>>
{
    private T _argument = default!;
    private readonly Action<Action<T>> _callListener;

    public EventHook() => _callListener = listener => listener(_argument);

    public void Invoke(T argument)
    {
        T previous = _argument;
        _argument = argument;
        try
        {
            InvokeAll(Entries.Count == 0 ? null : argument, _callListener);
        }
        finally
        {
            _argument = previous;
        }
    }
}
