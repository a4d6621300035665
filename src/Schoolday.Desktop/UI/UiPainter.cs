/*
 * Paints a world's 2D overlay through raylib in a fixed order: the UI system's draw items, then
 * the immediate-mode labels, then the toast, so later stages cover earlier ones. Draw runs once a
 * frame and hands each item to the method for its component type, with scissor clipping switched
 * only when it differs between neighbouring items. Textures and text layouts are made on first use
 * and kept in dictionaries keyed by sprite and label. Layouts are pruned by age against the frame
 * counter, while textures stay until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using EngineColor = Schoolday.Engine.Core.Color;
using RayColor = Raylib_cs.Color;
using UiImage = Schoolday.Engine.UI.Image;

namespace Schoolday.Desktop.UI;

/// <summary>
/// Draws the screen-space UI of a world and then its immediate-mode GUI labels. Call
/// <see cref="Draw"/> inside BeginDrawing/EndDrawing after the 3D view; create it after the window.
/// </summary>
public sealed unsafe class UiPainter : IOverlayPainter, IDisposable
{
    /// <summary>
    /// Serves both as the interval between prunes and as the age limit. A label last drawn in frame
    /// 599 is kept at frame 600 and dropped at 1200, when its age is 601.
    /// </summary>
    private const int PruneEveryFrames = 600;

    private readonly FontCache _fonts;
    private readonly TextDrawer _writer = new();
    private readonly Dictionary<TextLabel, TextLayout> _layouts = new();
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly List<TextLabel> _stale = new();
    private readonly EngineLog? _log;
    /// <summary>
    /// Mirrors raylib's scissor state. _clip is meaningful only while this is true, so scissor mode
    /// must be changed through Clip and Unclip alone.
    /// </summary>
    private bool _clipping;
    private Rect _clip;
    private int _frame;
    /// <summary>
    /// Taken from the UI system each frame and applied in DrawLabel only; immediate-mode labels and
    /// the toast keep their own sizes.
    /// </summary>
    private float _textScale = 1f;

    /// <summary>Finds the default font under <paramref name="contentRoot"/> (fonts/DejaVuSans.ttf).</summary>
    public UiPainter(string? contentRoot, EngineLog? log = null)
    {
        _log = log;
        _fonts = new FontCache(contentRoot, log);
        _fonts.Get("", 24);
    }

    public void Draw(World world)
    {
        _frame++;
        var ui = world.FindSystem<UiSystem>();
        if (ui is not null)
        {
            _textScale = ui.TextScale;
            // Per-frame callbacks may have moved, shown or hidden elements since the pointer pass.
            ui.UpdateLayout();
            var items = ui.DrawItems;
            for (int i = 0; i < items.Count; i++) DrawItem(items[i]);
            // The last item's scissor would otherwise stay on and cut off the labels and toast
            // drawn next.
            Unclip();
        }
        DrawGuiLabels(world.Gui);
        DrawToast(world);
        if (_frame % PruneEveryFrames == 0) PruneLayouts();
    }

    private void DrawItem(in UiDrawItem item)
    {
        if (item.Alpha <= 0f || item.ScreenRect.Width <= 0f || item.ScreenRect.Height <= 0f) return;
        Clip(item);
        switch (item.Component)
        {
            case UiImage image:
                DrawImage(image, item);
                break;
            case TextLabel label:
                DrawLabel(label, item);
                break;
            case Slider slider:
                DrawSlider(slider, item);
                break;
        }
    }

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var color = ToRay(image.color * image.Tint, item.Alpha);
        if (color.A == 0) return;
        var r = item.ScreenRect;
        float fill = GameMath.Clamp01(image.fillAmount);
        if (fill <= 0f) return;
        // Fill shortens the rectangle from the right; textured sprites have their source cut by
        // the same fraction, so they are uncovered rather than squeezed. At fill 0.25 a 200-wide
        // image shows the left quarter of its texture in 50 pixels.
        var dest = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        var sprite = image.sprite;
        if (sprite is null || (sprite.IsShape && sprite.CornerRadius <= 0f))
        {
            Raylib.DrawRectangleRec(dest, color);
            return;
        }
        if (sprite.IsShape)
        {
            float radius = sprite.CornerRadius * item.Scale;
            // Raylib takes roundness as a fraction of half the shorter side, not as a radius. A
            // radius of 8 on a 100 by 40 box gives 16 / 40 = 0.4; 1 is a full half-circle end.
            float roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)));
            Raylib.DrawRectangleRounded(dest, roundness, 12, color);
            return;
        }
        var texture = TextureOf(sprite);
        var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
    }

    private void DrawSlider(Slider slider, in UiDrawItem item)
    {
        var r = item.ScreenRect;
        float t = slider.NormalizedValue;
        var fill = ToRay(slider.fillColor, item.Alpha);
        if (t > 0f) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * t, r.Height), fill);
        if (slider.handleSize > 0f)
        {
            // The handle is centred on the end of the fill, so at either extreme half of it sticks
            // out past the item's rectangle. handleSize is a diameter, hence the half in the
            // radius.
            var centre = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
            Raylib.DrawCircleV(centre, slider.handleSize * item.Scale * 0.5f, ToRay(slider.handleColor, item.Alpha));
        }
    }

    private void DrawLabel(TextLabel label, in UiDrawItem item)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text)) return;
        // Rounding to whole pixels also means a small change of scale rebuilds the layout only
        // when it reaches another pixel size.
        int pixels = (int)MathF.Round(label.fontSize * item.Scale * _textScale);
        if (pixels < 1) return;
        var color = ToRay(label.color * label.Tint, item.Alpha);
        if (color.A == 0) return;

        var font = _fonts.Get(label.font, pixels);
        var r = item.ScreenRect;
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }
        // Set only for labels that get this far, so empty or fully transparent ones age towards
        // pruning as undrawn ones do.
        layout.LastUsed = _frame;
        layout.Update(_writer, font, text, pixels, r.Width, label.wrap);

        float lineHeight = pixels * TextWrap.LineSpacing;
        var lines = layout.Lines;
        float height = lines.Count * lineHeight;
        // Alignment counts row by row through a 3 by 3 grid: value 5 gives column 2 and row 1, so
        // right-aligned and vertically centred. Multiplying the spare space by 0, 0.5 or 1 then
        // places the text; text larger than its box gives a negative offset and spills over
        // accordingly.
        int column = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float y = r.Y + (r.Height - height) * row * 0.5f;
        for (int i = 0; i < lines.Count; i++, y += lineHeight)
        {
            var line = lines[i];
            float x = r.X + (r.Width - line.Width) * column * 0.5f;
            // Start and Length index into the same string that was passed to Update.
            _writer.Draw(font, text.AsSpan(line.Start, line.Length), new Vector2(MathF.Round(x), MathF.Round(y)), pixels, color);
        }
    }

    /// <summary>Immediate-mode labels: window pixels, centred at the top of their rectangle.</summary>
    private void DrawGuiLabels(ImmediateGui gui)
    {
        var labels = gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.FontSize < 1) continue;
            var font = _fonts.Get("", label.FontSize);
            float width = _writer.Measure(font, label.Text, label.FontSize).X;
            var position = new Vector2(MathF.Round(label.X + (label.Width - width) * 0.5f), MathF.Round(label.Y));
            _writer.Draw(font, label.Text, position, label.FontSize, ToRay(label.Color, 1f));
        }
    }

    private void DrawToast(World world)
    {
        if (!GuiLabelPainter.TryToast(world, out var text, out float alpha)) return;
        var font = _fonts.Get("", GuiLabelPainter.ToastFontSize);
        var box = GuiLabelPainter.ToastBox(world, _writer.Measure(font, text, GuiLabelPainter.ToastFontSize).X, alpha);
        var at = new Vector2(box.X + GuiLabelPainter.ToastPadding, box.Y + GuiLabelPainter.ToastPadding);
        _writer.Draw(font, text, at, GuiLabelPainter.ToastFontSize, GuiLabelPainter.ToastText(alpha));
    }

    private void Clip(in UiDrawItem item)
    {
        // Keeps the current scissor when both states are unclipped or both rectangles are equal,
        // so runs of items sharing a clip cost no extra switches.
        if (item.HasClip == _clipping && (!_clipping || item.Clip == _clip)) return;
        Unclip();
        if (!item.HasClip) return;
        var c = item.Clip;
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        _clipping = true;
        _clip = c;
    }

    private void Unclip()
    {
        if (!_clipping) return;
        Raylib.EndScissorMode();
        _clipping = false;
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture)) return texture;
        try
        {
            texture = Upload(sprite);
            if (texture.Id == 0) _log?.Error($"Sprite '{sprite}' could not be uploaded as a texture");
            else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        catch (InvalidDataException e)
        {
            // An image whose body does not decode is not drawn; said once.
            _log?.Error(e.Message);
        }
        // Failures are stored too, as a texture with Id 0, so a bad sprite is neither decoded nor
        // logged again each frame.
        _textures[sprite] = texture;
        return texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        // The pixels must stay pinned while raylib reads the raw pointer; the upload copies them
        // to the GPU, so the pointer is not needed after the call.
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    // Layouts of labels that were destroyed or not drawn for a while are dropped.
    private void PruneLayouts()
    {
        foreach (var pair in _layouts)
        {
            // Keys are collected first and removed after the loop, so the dictionary is not
            // changed while it is being enumerated.
            if (pair.Key.IsDestroyed || _frame - pair.Value.LastUsed > PruneEveryFrames) _stale.Add(pair.Key);
        }
        for (int i = 0; i < _stale.Count; i++) _layouts.Remove(_stale[i]);
        _stale.Clear();
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128. Alpha is clamped after the
    /// multiplication, which keeps the product within a byte.
    /// </summary>
    private static RayColor ToRay(EngineColor c, float alpha) => new(
        (byte)(GameMath.Clamp01(c.R) * 255f + 0.5f),
        (byte)(GameMath.Clamp01(c.G) * 255f + 0.5f),
        (byte)(GameMath.Clamp01(c.B) * 255f + 0.5f),
        (byte)(GameMath.Clamp01(c.A * alpha) * 255f + 0.5f));

    /// <summary>
    /// Must run before the window closes, since unloading textures needs the graphics context.
    /// Entries with Id 0 never reached the GPU and are skipped.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
        _fonts.Dispose();
    }
}
