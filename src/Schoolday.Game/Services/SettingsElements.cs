/*
 * Creates the objects the settings panel is made of in the given world and returns them, leaving
 * the caller to keep what it must change later. Element places one rectangle and Band narrows that
 * to a horizontal share of the parent. Text makes its own band, while Button adds a card, a click
 * listener and a caption to an element made beforehand. No created object is remembered here, so
 * the builder can be dropped once the rows stand.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Services;

/// <summary>Makes the settings panel's rows, in the HUD's look: rounded navy cards, white bold text, yellow accents.</summary>
internal sealed class SettingsElements(World world)
{
    public const string BoldFont = "fonts/DejaVuSans-Bold.ttf";

    public static readonly Color Navy = new(0.16f, 0.25f, 0.48f);
    public static readonly Color RowColor = new(0.22f, 0.33f, 0.6f);
    public static readonly Color ButtonColor = new(0.25f, 0.55f, 0.95f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.25f);
    public static readonly Color DarkText = new(0.1f, 0.16f, 0.33f);

    /// <summary>
    /// One sprite serves cards, buttons and slider tracks; the colour put on the image tells them
    /// apart.
    /// </summary>
    private static readonly Sprite Rounded = Sprite.RoundedRectangle(16f);

    /// <summary>An element placed by anchors (0..1 of the parent, y down) and offsets in reference pixels.</summary>
    public RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = world.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot ?? new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>An element that fills the horizontal band <paramref name="from"/>..<paramref name="to"/> of its parent.</summary>
    public RectTransform Band(string name, Transform parent, float from, float to, float inset = 0f) =>
        Element(name, parent, new Vector2(from, 0f), new Vector2(to, 1f), Vector2.Zero, new Vector2(-inset, -inset));

    /// <summary>
    /// Puts the image on the element itself, not on a child, so the pages can fetch it from the
    /// same object later and recolour it.
    /// </summary>
    public Image Card(RectTransform element, Color color)
    {
        var image = element.SceneObject.AddComponent<Image>();
        image.sprite = Rounded;
        image.color = color;
        return image;
    }

    public TextLabel Text(Transform parent, string name, string text, int fontSize, TextAlignment alignment, float from = 0f, float to = 1f)
    {
        var label = Band(name, parent, from, to).SceneObject.AddComponent<TextLabel>();
        label.font = BoldFont;
        label.fontSize = fontSize;
        label.color = Color.White;
        label.alignment = alignment;
        label.wrap = false;
        // Labels take no pointer hits, which leaves a click on a caption to the button under it.
        label.raycastTarget = false;
        label.Show(text);
        return label;
    }

    /// <summary>A rounded button with a centred caption (its child "Label").</summary>
    public (Button Button, TextLabel Label) Button(RectTransform element, string caption, Color color, Action onClick, int fontSize = 26)
    {
        Card(element, color);
        var button = element.SceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return (button, Text(element.Transform, "Label", caption, fontSize, TextAlignment.MiddleCenter));
    }

    public Slider Slider(Transform parent, float from, float to, float min, float max, Action<float> changed)
    {
        // Both vertical anchors are 0.5, so the track stays 18 pixels high at the parent's middle
        // while its width follows the two fractions.
        var element = Element("Slider", parent, new Vector2(from, 0.5f), new Vector2(to, 0.5f), Vector2.Zero, new Vector2(0f, 18f));
        Card(element, new Color(0.1f, 0.16f, 0.33f));
        var slider = element.SceneObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.fillColor = Yellow;
        slider.handleSize = 34f;
        // Attached after the limits are set, so nothing raised by that setup can reach the
        // callback and store a value.
        slider.onValueChanged.AddListener(changed);
        return slider;
    }
}
