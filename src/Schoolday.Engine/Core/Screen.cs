namespace Schoolday.Engine.Core;

/// <summary>The drawing surface's size in pixels; the window host keeps it current (headless: 1280×720).</summary>
public sealed class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;
}
