using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Color = Raylib_cs.Color;

namespace Schoolday.Desktop;

/// <summary>
/// While live reload holds a change that does not read, its error in a red card under the HUD's
/// top row, broken into lines that fit the window.
/// </summary>
public sealed class ReloadNoticePainter : IOverlayPainter
{
    private const int FontSize = 18;
    private const int LineHeight = 22;
    private const int Top = 168;

    private readonly List<string> _lines = new();
    private string? _wrapped;
    private int _wrappedWidth;

    public void Draw(World world)
    {
        if (world.FindSystem<LiveReload>()?.Notice is not { } notice) return;
        int boxWidth = world.Screen.Width - 24;
        if (!ReferenceEquals(notice, _wrapped) || boxWidth != _wrappedWidth) Wrap("Not reloaded: " + notice, boxWidth - 32);
        _wrapped = notice;
        _wrappedWidth = boxWidth;
        Raylib.DrawRectangleRounded(new Rectangle(12, Top, boxWidth, _lines.Count * LineHeight + 16), 0.2f, 6, new Color(150, 30, 30, 235));
        for (int i = 0; i < _lines.Count; i++) Raylib.DrawText(_lines[i], 28, Top + 10 + i * LineHeight, FontSize, Color.White);
    }

    // Words onto lines no wider than the card.
    private void Wrap(string text, int width)
    {
        _lines.Clear();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > width)
            {
                _lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        _lines.Add(line);
    }
}
