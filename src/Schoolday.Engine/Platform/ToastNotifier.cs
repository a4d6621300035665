using Schoolday.Engine.Core;
using Schoolday.Engine.Text;

namespace Schoolday.Engine.Platform;

/// <summary>How long a toast stays up.</summary>
public enum ToastDuration
{
    /// <summary>2 seconds.</summary>
    Short,
    /// <summary>3.5 seconds.</summary>
    Long,
}

/// <summary>
/// Short messages shown over the game for a while, one after another in the order asked for.
/// Time runs in real seconds, so a paused game still clears its toasts. The window draws
/// <see cref="Current"/>; headless runs keep the same state.
/// </summary>
public sealed class ToastNotifier : WorldSystem
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    private readonly Queue<(string Text, float Seconds)> _waiting = new();
    private float _shownFor;
    private float _showFor;

    /// <summary>The text on screen now; null when no toast shows.</summary>
    public string? Current { get; private set; }

    /// <summary>Seconds the current toast has been up (the window fades it in and out with this).</summary>
    public float ShownFor => _shownFor;

    /// <summary>Seconds the current toast stays up in all.</summary>
    public float ShowFor => _showFor;

    /// <summary>
    /// Shows a text for the short or long duration once the toasts before it are gone. A string id
    /// ("@toast.no_video") shows in the player's language; the log line gives it in English.
    /// </summary>
    public void Show(string text, ToastDuration duration = ToastDuration.Long)
    {
        ArgumentNullException.ThrowIfNull(text);
        float seconds = duration == ToastDuration.Long ? LongSeconds : ShortSeconds;
        var strings = Strings.Of(World);
        World.Log.Info("Toast: " + (Strings.IdOf(text) is { } id ? strings.InEnglish(id) : text));
        text = strings.Resolve(text);
        if (Current is null) Begin(text, seconds);
        else _waiting.Enqueue((text, seconds));
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        if (Current is null) return;
        _shownFor += World.Time.UnscaledDeltaTime;
        if (_shownFor < _showFor) return;
        Current = null;
        if (_waiting.TryDequeue(out var next)) Begin(next.Text, next.Seconds);
    }

    private void Begin(string text, float seconds)
    {
        Current = text;
        _shownFor = 0f;
        _showFor = seconds;
    }
}
