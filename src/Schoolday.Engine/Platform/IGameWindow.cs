using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>A native window that paces, draws and feeds a world (the desktop host implements it).</summary>
public interface IGameWindow : IDisposable
{
    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Attaches the window to a world as its presenter and input source.</summary>
    void Attach(World world);

    /// <summary>Waits for the next frame at the world's target frame rate; returns the real seconds since the last one.</summary>
    float NextFrame();

    /// <summary>Writes the last drawn frame to a PNG file at exactly this path.</summary>
    void SaveScreenshot(string path);
}
