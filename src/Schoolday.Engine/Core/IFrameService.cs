namespace Schoolday.Engine.Core;

/// <summary>A service handed to a world that does its part at the start or the end of every frame.</summary>
public interface IFrameService
{
    /// <summary>First thing of the frame (input devices are read here).</summary>
    void BeginFrame(World world) { }

    /// <summary>Last thing of the frame, after destroyed objects went and the main-thread queue ran (preferences are written here).</summary>
    void EndFrame(World world) { }
}
