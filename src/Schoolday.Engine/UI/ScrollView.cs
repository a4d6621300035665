using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// A horizontally scrolling list: the active children of <see cref="content"/> are laid out left
/// to right in sibling order, the content is sized to fit them, dragging or the mouse wheel
/// over it moves it within the view, and the view's rectangle clips what is drawn and hit under it.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDrag, IDrag, IEndDrag, IScroll
{
    /// <summary>The element that holds the list's children (a descendant of this view).</summary>
    public RectTransform? content;

    /// <summary>Gap between neighbours, in reference pixels.</summary>
    public float spacing = 10f;

    /// <summary>Gap before the first and after the last child and above every child.</summary>
    public float padding = 10f;

    /// <summary>Reference pixels the list moves per notch of the mouse wheel; turning it away from the player goes back towards the start.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>True while the player drags the list.</summary>
    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEvent pointer) => IsDragging = true;

    public void OnDrag(PointerEvent pointer)
    {
        if (pointer.Delta.X == 0f) return;
        Move(pointer.Delta.X);
    }

    public void OnScroll(PointerEvent pointer)
    {
        if (pointer.ScrollDelta == 0f || content is null) return;
        float scale = content.Transform.Parent?.LossyScale.X ?? 1f;
        Move(pointer.ScrollDelta * scrollSensitivity * scale);
    }

    /// <summary>Moves the content by window pixels, kept in view.</summary>
    private void Move(float screenPixels)
    {
        if (content is null) return;
        float scale = content.Transform.Parent?.LossyScale.X ?? 1f;
        content.anchoredPosition += new Vector2(screenPixels / (scale == 0f ? 1f : scale), 0f);
        KeepInView();
    }

    public void OnEndDrag(PointerEvent pointer) => IsDragging = false;

    protected internal override void OnDisable() => IsDragging = false;

    /// <summary>The layout pass: place the content's children and keep the content in view.</summary>
    internal void Arrange()
    {
        if (content is null) return;
        var children = content.Transform;
        float x = padding;
        int placed = 0;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            var rect = child.SceneObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            if (rect.anchorMin != Vector2.Zero || rect.anchorMax != Vector2.Zero)
            {
                var size = rect.Size;
                rect.Set(Vector2.Zero, Vector2.Zero, rect.pivot, rect.anchoredPosition, size);
            }
            var childSize = rect.sizeDelta;
            if (placed++ > 0) x += spacing;
            var target = new Vector2(x + rect.pivot.X * childSize.X, padding + rect.pivot.Y * childSize.Y);
            if (rect.anchoredPosition != target) rect.anchoredPosition = target;
            x += childSize.X;
        }
        float width = x + padding;
        if (content.Size.X != width) content.SetSize(new Vector2(width, content.Size.Y));
        KeepInView();
    }

    /// <summary>Shifts the content so that it covers the view as far as it can.</summary>
    private void KeepInView()
    {
        var view = GetComponent<RectTransform>();
        if (content is null || view is null) return;
        var viewRect = view.ScreenRect;
        var contentRect = content.ScreenRect;
        float shift = 0f;
        if (contentRect.Width <= viewRect.Width || contentRect.X > viewRect.X) shift = viewRect.X - contentRect.X;
        else if (contentRect.Max.X < viewRect.Max.X) shift = viewRect.Max.X - contentRect.Max.X;
        if (MathF.Abs(shift) < 0.01f) return;
        float scale = content.Transform.Parent?.LossyScale.X ?? 1f;
        content.anchoredPosition += new Vector2(shift / (scale == 0f ? 1f : scale), 0f);
    }
}
