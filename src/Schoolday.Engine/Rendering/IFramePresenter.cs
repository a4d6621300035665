using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>Draws a frame of a world: the 3D view, the UI and the immediate-mode GUI labels.</summary>
public interface IFramePresenter
{
    void Present(World world);
}
