namespace Schoolday.Engine.Core;

/// <summary>A text label drawn by the immediate-mode GUI pass, in window pixels.</summary>
public readonly record struct GuiLabel(float X, float Y, float Width, float Height, string Text, int FontSize, Color Color);

/// <summary>
/// The immediate-mode GUI of one frame: behaviours add labels in their GUI callback and the window
/// host draws them above everything else. Labels are centred horizontally at the top of their rectangle.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiLabel> _labels = new(16);

    public IReadOnlyList<GuiLabel> Labels => _labels;

    public void Label(float x, float y, float width, float height, string text, int fontSize, Color color) =>
        _labels.Add(new GuiLabel(x, y, width, height, text, fontSize, color));

    internal void Clear() => _labels.Clear();
}
