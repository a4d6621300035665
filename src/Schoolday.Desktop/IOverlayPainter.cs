using Schoolday.Engine.Core;

namespace Schoolday.Desktop;

/// <summary>Draws 2D over the 3D pass of a frame, in window pixels (the UI canvas, GUI labels, toasts).</summary>
public interface IOverlayPainter
{
    void Draw(World world);
}
