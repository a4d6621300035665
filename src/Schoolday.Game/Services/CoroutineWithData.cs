using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>
/// Runs a routine that also yields data on an owner, keeping the last value it yielded: the
/// owner waits on <see cref="coroutine"/> and then reads <see cref="result"/>. Waits the target
/// yields are waited; any other value is kept and the target resumes on the next frame.
/// </summary>
public sealed class CoroutineWithData
{
    public CoroutineWithData(Behaviour owner, IEnumerator<object?> target)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        coroutine = owner.StartRoutine(Run());
    }

    public Routine coroutine { get; }

    public object? result { get; private set; }

    public IEnumerator<object?> target { get; }

    private IEnumerator<Wait> Run()
    {
        while (target.MoveNext())
        {
            result = target.Current;
            yield return target.Current is Wait wait ? wait : Wait.NextFrame;
        }
    }
}
