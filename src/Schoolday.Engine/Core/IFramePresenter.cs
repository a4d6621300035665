namespace Schoolday.Engine.Core;

/// <summary>
/// Shows a frame of a world: the window host draws the 3D view, the UI and the immediate-mode GUI
/// labels. While a world has a presenter, its frames run the GUI pass before presenting.
/// </summary>
public interface IFramePresenter
{
    void Present(World world);
}
