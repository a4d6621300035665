namespace Schoolday.Engine.Core;

/// <summary>
/// The presenter of runs without a window: it draws nothing and counts frames, so a headless
/// frame runs the same passes as a window's, the immediate-mode GUI included.
/// </summary>
public sealed class HeadlessPresenter : IFramePresenter
{
    /// <summary>Frames presented so far.</summary>
    public long FrameCount { get; private set; }

    public void Present(World world) => FrameCount++;
}
