using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Desktop;

/// <summary>
/// Draws the immediate-mode GUI labels (centred at the top of their rectangle) and the toast
/// (a dark rounded box near the bottom that fades in and out) with raylib's built-in font, where
/// there is no content folder and so no font of the game's (the UI painter draws both otherwise).
/// </summary>
public sealed class GuiLabelPainter : IOverlayPainter
{
    private const float FadeSeconds = 0.25f;

    public void Draw(World world)
    {
        var labels = world.Gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            int width = Raylib.MeasureText(label.Text, label.FontSize);
            int x = (int)(label.X + (label.Width - width) * 0.5f);
            Raylib.DrawText(label.Text, x, (int)label.Y, label.FontSize, SceneRenderer.ToRaylib(label.Color));
        }
        DrawToast(world);
    }

    private static void DrawToast(World world)
    {
        if (!TryToast(world, out var text, out float alpha)) return;
        var box = ToastBox(world, Raylib.MeasureText(text, ToastFontSize), alpha);
        Raylib.DrawText(text, (int)(box.X + ToastPadding), (int)(box.Y + ToastPadding), ToastFontSize, ToastText(alpha));
    }

    /// <summary>The toast showing now and how far it has faded in or out; false while none shows.</summary>
    internal static bool TryToast(World world, out string text, out float alpha)
    {
        var toast = world.FindSystem<ToastNotifier>();
        text = toast?.Current ?? "";
        alpha = toast is null ? 0f : Math.Clamp(MathF.Min(toast.ShownFor, toast.ShowFor - toast.ShownFor) / FadeSeconds, 0f, 1f);
        return toast?.Current is not null;
    }

    /// <summary>Draws the toast's dark rounded box for a text of a width, near the bottom of the screen; the text goes at its padding.</summary>
    internal static Rectangle ToastBox(World world, float textWidth, float alpha)
    {
        var box = new Rectangle(
            (world.Screen.Width - textWidth) * 0.5f - ToastPadding,
            world.Screen.Height * 0.82f - ToastPadding,
            textWidth + 2 * ToastPadding,
            ToastFontSize + 2 * ToastPadding);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Raylib_cs.Color((byte)40, (byte)40, (byte)40, (byte)(220 * alpha)));
        return box;
    }

    internal static Raylib_cs.Color ToastText(float alpha) => new((byte)255, (byte)255, (byte)255, (byte)(255 * alpha));

    internal const int ToastFontSize = 24;
    internal const int ToastPadding = 18;
}
