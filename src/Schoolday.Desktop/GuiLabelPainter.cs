using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Desktop;

/// <summary>
/// Draws the immediate-mode GUI labels (centred at the top of their rectangle) and the toast
/// (a dark rounded box near the bottom that fades in and out) with raylib's built-in font.
/// </summary>
public sealed class GuiLabelPainter : IOverlayPainter
{
    private const float FadeSeconds = 0.25f;
    private const int ToastFontSize = 24;

    /// <summary>Whether to draw the immediate-mode GUI labels (off when another painter draws them).</summary>
    public bool DrawLabels { get; init; } = true;

    public void Draw(World world)
    {
        if (DrawLabels)
        {
            var labels = world.Gui.Labels;
            for (int i = 0; i < labels.Count; i++)
            {
                var label = labels[i];
                int width = Raylib.MeasureText(label.Text, label.FontSize);
                int x = (int)(label.X + (label.Width - width) * 0.5f);
                Raylib.DrawText(label.Text, x, (int)label.Y, label.FontSize, SceneRenderer.ToRaylib(label.Color));
            }
        }
        DrawToast(world);
    }

    private static void DrawToast(World world)
    {
        var toast = world.FindSystem<ToastNotifier>();
        if (toast?.Current is not { } text) return;
        float alpha = Math.Clamp(MathF.Min(toast.ShownFor, toast.ShowFor - toast.ShownFor) / FadeSeconds, 0f, 1f);
        int textWidth = Raylib.MeasureText(text, ToastFontSize);
        int padding = 18;
        var box = new Rectangle(
            (world.Screen.Width - textWidth) * 0.5f - padding,
            world.Screen.Height * 0.82f - padding,
            textWidth + 2 * padding,
            ToastFontSize + 2 * padding);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Raylib_cs.Color((byte)40, (byte)40, (byte)40, (byte)(220 * alpha)));
        var position = new Vector2(box.X + padding, box.Y + padding);
        Raylib.DrawText(text, (int)position.X, (int)position.Y, ToastFontSize, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
    }
}
