using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// Lays out the screen-space UI and turns the frame's mouse and touches into pointer events.
/// Layout walks each canvas depth first in sibling order; that order is also the drawing order,
/// so later siblings are drawn (and hit) on top of earlier ones.
/// </summary>
public sealed partial class UiSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new(256);
    private int _laidOutVersion = -1;
    private int _laidOutWidth, _laidOutHeight;

    /// <summary>How many layout passes ran (a frame with nothing changed runs none).</summary>
    internal int LayoutPasses { get; private set; }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The player's text size: every label's font size is multiplied by it when drawn (boxes keep their size).</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = Math.Clamp(value, MinTextScale, MaxTextScale);
    }

    public const float MinTextScale = 0.75f;
    public const float MaxTextScale = 1.5f;
    private float _textScale = 1f;

    /// <summary>The frame's drawn components in drawing order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _items;

    internal void AddCanvas(Canvas canvas)
    {
        World.LayoutVersion++;
        if (_canvases.Contains(canvas)) return;
        // Keep the list ordered by sort order; equal ones stay in the order they came.
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].sortOrder > canvas.sortOrder) at--;
        _canvases.Insert(at, canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        World.LayoutVersion++;
        _canvases.Remove(canvas);
    }

    /// <summary>
    /// Lays out every canvas for the current screen size and rebuilds the drawing order, when
    /// anything that could change them happened since the last layout (or the screen changed size).
    /// </summary>
    public void UpdateLayout()
    {
        int width = World.Screen.Width, height = World.Screen.Height;
        if (World.LayoutVersion == _laidOutVersion && width == _laidOutWidth && height == _laidOutHeight) return;
        _items.Clear();
        LayoutPasses++;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            canvas.Fit(width, height);
            LayoutTree(canvas.Transform, canvas.Rect, 1f, true, true, false, default, canvas);
        }
        // What the layout itself moved is laid out already.
        _laidOutVersion = World.LayoutVersion;
        (_laidOutWidth, _laidOutHeight) = (width, height);
    }

    /// <summary>
    /// Brings one element's placement up to date now, ancestors first. An element activated or
    /// moved since the last layout still holds the rectangle it had then (or none at all), so a
    /// pointer aimed at it before the next layout would land somewhere else.
    /// </summary>
    internal void LayOutBranch(Transform transform)
    {
        var obj = transform.SceneObject;
        if (obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas && !IsNested(canvas))
        {
            canvas.Fit(World.Screen.Width, World.Screen.Height);
            obj.GetComponent<RectTransform>()?.Drive(canvas.Rect);
            return;
        }
        if (transform.Parent is { } parent) LayOutBranch(parent);
        obj.GetComponent<RectTransform>()?.Layout(RectTransform.RectOfParent(transform));
    }

    /// <summary>The top-most element at a window position that catches the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Component is not Graphic { raycastTarget: true } graphic || !item.BlocksInput) continue;
            if (!item.ScreenRect.Contains(screenPosition) || (item.HasClip && !item.Clip.Contains(screenPosition))) continue;
            if (graphic.IsActiveAndEnabled) return graphic.SceneObject;
        }
        return null;
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    private void LayoutTree(Transform transform, in Rect parentRect, float alpha, bool blocks, bool interactable,
        bool hasClip, Rect clip, Canvas? root)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;

        RectTransform? rectTransform = null;
        ScrollView? scroll = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rt:
                    rectTransform = rt;
                    break;
                case UIGroup { IsActiveAndEnabled: true } group:
                    alpha *= GameMath.Clamp01(group.alpha);
                    blocks &= group.blocksInput;
                    interactable &= group.interactable;
                    break;
                case ScrollView { IsActiveAndEnabled: true } view:
                    scroll = view;
                    break;
            }
        }

        Rect rect;
        Rect screenRect;
        if (root is not null)
        {
            rect = root.Rect;
            rectTransform?.Drive(rect);
            screenRect = RectTransform.ToScreen(transform, rect);
        }
        else if (rectTransform is not null)
        {
            rectTransform.Layout(parentRect);
            rect = rectTransform.Rect;
            screenRect = rectTransform.ScreenRect;
        }
        else
        {
            rect = RectTransform.PassThrough(parentRect, transform);
            screenRect = RectTransform.ToScreen(transform, rect);
        }

        float scale = transform.LossyScale.Y;
        Slider? slider = null;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Behaviour { IsActiveAndEnabled: false }) continue;
            if (component is Selectable selectable) selectable.RefreshTint(interactable);
            if (component is Graphic graphic) _items.Add(new UiDrawItem(graphic, screenRect, alpha, scale, blocks, hasClip, clip));
            else if (component is Slider s) slider = s;
        }
        // A slider's fill goes over its background image whatever the component order.
        if (slider is not null) _items.Add(new UiDrawItem(slider, screenRect, alpha, scale, blocks, hasClip, clip));

        if (scroll is not null)
        {
            scroll.Arrange();
            clip = hasClip ? clip.Intersect(screenRect) : screenRect;
            hasClip = true;
        }

        for (int i = 0; i < transform.ChildCount; i++)
            LayoutTree(transform.GetChild(i), rect, alpha, blocks, interactable, hasClip, clip, null);
    }
}
