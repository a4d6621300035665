using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Platform;

/// <summary>
/// What the player chose for the window and the picture: full screen or a window of a size,
/// vertical sync, a frame-rate cap (0: none), the fraction of the window's pixels the 3D view is
/// drawn at, and the shadows' quality.
/// </summary>
public readonly record struct DisplayOptions(
    bool Fullscreen, int Width, int Height, bool VSync, int FrameRateCap, float RenderScale, ShadowQuality Shadows)
{
    public static DisplayOptions Default => new(false, Core.Screen.ReferenceWidth, Core.Screen.ReferenceHeight, true, 60, 1f, ShadowQuality.High);
}
