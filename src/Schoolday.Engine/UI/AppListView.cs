using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// A list of apps, one entry under another: each entry is a card with the app's icon, its title
/// and a button that runs the entry's action. Entries are made by <see cref="Add"/> and removed
/// all at once by <see cref="Clear"/>.
/// </summary>
public sealed class AppListView : Behaviour
{
    public Vector2 entrySize = new(300f, 300f);
    public float spacing = 16f;
    public float iconSize = 180f;
    public string buttonText = "Play now";
    public int fontSize = 26;
    public Color cardColor = new(1f, 1f, 1f, 0.92f);
    public Color buttonColor = new(0.25f, 0.72f, 0.3f);
    public Color textColor = new(0.12f, 0.12f, 0.12f);

    private static readonly Sprite Rounded = Sprite.RoundedRectangle(20f);
    private readonly List<SceneObject> _entries = new();

    /// <summary>Entries shown now, in order.</summary>
    public IReadOnlyList<SceneObject> Entries => _entries;

    /// <summary>
    /// Emptying the list also resets the count, so the next Add starts again at the top.
    /// </summary>
    public void Clear()
    {
        foreach (var entry in _entries) World.DestroyImmediate(entry);
        _entries.Clear();
    }

    /// <summary>Adds an entry below the others; an entry without an icon shows its title alone.</summary>
    public SceneObject Add(Sprite? icon, string title, Action onTap)
    {
        // Checked before anything is created, so a null action leaves no half-built card behind.
        ArgumentNullException.ThrowIfNull(onTap);
        var top = new Vector2(0.5f, 0f);
        // Y grows downwards: with the defaults the third card sits at 2 * (300 + 16) = 632.
        var card = Element("Entry" + _entries.Count, Transform, top, top, new Vector2(0f, _entries.Count * (entrySize.Y + spacing)), entrySize);
        Paint(card, cardColor);
        if (icon is not null)
        {
            var picture = Element("Icon", card.Transform, top, top, new Vector2(0f, 14f), new Vector2(iconSize));
            picture.SceneObject.AddComponent<Image>().sprite = icon;
        }
        // The offset ignores whether there is an icon, so titles line up across cards. By default
        // the title spans 198 to 232 and the button starts at 234, so a larger fontSize soon makes
        // them overlap.
        var label = Element("Title", card.Transform, top, top, new Vector2(0f, iconSize + 18f), new Vector2(entrySize.X - 20f, fontSize + 8f))
            .SceneObject.AddComponent<TextLabel>();
        label.text = title;
        label.fontSize = fontSize;
        label.color = textColor;
        label.alignment = TextAlignment.MiddleCenter;
        label.wrap = false;
        label.raycastTarget = false;
        var bottom = new Vector2(0.5f, 1f);
        var button = Element("Button", card.Transform, bottom, bottom, new Vector2(0f, -14f), new Vector2(entrySize.X - 60f, 52f));
        Paint(button, buttonColor);
        button.SceneObject.AddComponent<Button>().onClick.AddListener(onTap);
        var caption = Element("Label", button.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(entrySize.X - 60f, 52f))
            .SceneObject.AddComponent<TextLabel>();
        caption.text = buttonText;
        caption.fontSize = fontSize;
        caption.color = Color.White;
        caption.alignment = TextAlignment.MiddleCenter;
        caption.raycastTarget = false;
        _entries.Add(card.SceneObject);
        return card.SceneObject;
    }

    private RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = World.CreateObject(name, parent).AddComponent<RectTransform>();
        // Equal anchors span none of the parent, so the size delta is the element's actual size.
        rect.Set(anchor, anchor, pivot, position, size);
        return rect;
    }

    private static void Paint(RectTransform element, Color color)
    {
        var image = element.SceneObject.AddComponent<Image>();
        image.sprite = Rounded;
        image.color = color;
    }
}
