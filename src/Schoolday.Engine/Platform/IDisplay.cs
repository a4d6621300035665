namespace Schoolday.Engine.Platform;

/// <summary>
/// The window and picture as the player set them. The window host implements it; without a
/// window <see cref="RememberedDisplay"/> keeps what was asked, so the game's side can be checked.
/// </summary>
public interface IDisplay
{
    /// <summary>The options last applied.</summary>
    DisplayOptions Options { get; }

    /// <summary>Puts the options into effect at once.</summary>
    void Apply(DisplayOptions options);
}

/// <summary>A display with no window behind it: it only remembers the options it was given.</summary>
public sealed class RememberedDisplay : IDisplay
{
    public DisplayOptions Options { get; private set; } = DisplayOptions.Default;

    public void Apply(DisplayOptions options) => Options = options;
}
