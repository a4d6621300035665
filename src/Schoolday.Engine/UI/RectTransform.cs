using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. Units are the canvas's reference
/// pixels and y grows downwards: anchor (0, 0) is the parent's top-left corner, (1, 1) its
/// bottom-right. The element's pivot sits at its object's transform position, so the transform's
/// world position is the pivot's screen position in pixels; moving the transform directly (or
/// re-parenting it) is picked up as a new anchored position.
/// </summary>
public sealed class RectTransform : Component, IScreenPlacement
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout state: the parent rectangle last laid out in, the anchor reference point inside it,
    // the parent it belonged to then, and the local position last written to the transform.
    private Rect _parentRect;
    private Vector2 _reference;
    private Transform? _layoutParent;
    private Vector2 _written;
    private bool _tracking;
    private Rect _rect;
    private Rect _screenRect;

    /// <summary>Lower anchor corner as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Adopt(); _anchorMin = value; Place(); }
    }

    /// <summary>Upper anchor corner as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Adopt(); _anchorMax = value; Place(); }
    }

    /// <summary>The point of the element that its position refers to, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { Adopt(); _pivot = value; Place(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { Adopt(); return _anchored; }
        set { Adopt(); _anchored = value; Place(); }
    }

    /// <summary>Size minus the anchors' span of the parent (the size itself for point anchors).</summary>
    public Vector2 sizeDelta
    {
        get { Adopt(); return _sizeDelta; }
        set { Adopt(); _sizeDelta = value; Place(); }
    }

    /// <summary>Size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            Adopt();
            return _parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The element's rectangle in its own local units (the pivot is the origin).</summary>
    public Rect Rect => _rect;

    /// <summary>The element's rectangle in window pixels, as of the last layout or change.</summary>
    public Rect ScreenRect => _screenRect;

    /// <summary>The centre in window pixels as the element stands now, laid out afresh if need be.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            World.GetSystem<UiSystem>().LayOutBranch(Transform);
            return _screenRect.Center;
        }
    }

    /// <summary>Sets the anchors, pivot, anchored position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Adopt();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchored = anchoredPosition;
        _sizeDelta = sizeDelta;
        Place();
    }

    /// <summary>Changes the size sizeDelta gives under the current anchors and parent.</summary>
    public void SetSize(Vector2 size)
    {
        Adopt();
        _sizeDelta = size - _parentRect.Size * (_anchorMax - _anchorMin);
        Place();
    }

    /// <summary>
    /// Moves the element under another parent. With <paramref name="keepScreenPlacement"/> it
    /// stays where it is on the screen at the same size; otherwise it keeps its anchored
    /// position and size delta, now measured in the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepScreenPlacement = true)
    {
        Adopt();
        if (keepScreenPlacement)
        {
            Transform.SetParent(parent, keepWorldPlacement: true);
            Adopt();
            return;
        }
        var anchored = _anchored;
        var sizeDelta = _sizeDelta;
        Transform.SetParent(parent, keepWorldPlacement: false);
        Adopt();
        _anchored = anchored;
        _sizeDelta = sizeDelta;
        Place();
    }

    /// <summary>Lays the element out in its parent's rectangle (the UI system's layout pass).</summary>
    internal void Layout(in Rect parentRect)
    {
        Adopt();
        _parentRect = parentRect;
        Apply();
    }

    /// <summary>A canvas drives the rectangle of its own object: its transform is placed by the canvas.</summary>
    internal void Drive(in Rect rect)
    {
        _layoutParent = Transform.Parent;
        _parentRect = rect;
        _rect = rect;
        _written = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _reference = _written;
        _anchored = Vector2.Zero;
        _tracking = true;
        _screenRect = ToScreen(Transform, rect);
    }

    /// <summary>Takes over changes made behind its back: a moved transform or a new parent.</summary>
    private void Adopt()
    {
        var local = Transform.LocalPosition;
        var position = new Vector2(local.X, local.Y);
        if (!_tracking)
        {
            // First look: the anchored position and size delta set so far are the truth.
            _tracking = true;
            _layoutParent = Transform.Parent;
            _parentRect = RectOfParent(Transform);
            _reference = Reference();
            _written = position;
            return;
        }
        if (Transform.Parent != _layoutParent)
        {
            // Re-parented behind our back: keep the transform's placement and the size.
            var size = _rect.Size;
            _layoutParent = Transform.Parent;
            _parentRect = RectOfParent(Transform);
            _reference = Reference();
            _sizeDelta = size - _parentRect.Size * (_anchorMax - _anchorMin);
            _anchored = position - _reference;
            _written = position;
            return;
        }
        if (position != _written)
        {
            _anchored = position - _reference;
            _written = position;
        }
    }

    internal override bool PlacesOnScreen => true;

    private void Place()
    {
        LayoutChanged();
        _parentRect = RectOfParent(Transform);
        Apply();
    }

    private void Apply()
    {
        _reference = Reference();
        var size = _parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var position = _reference + _anchored;
        var local = Transform.LocalPosition;
        if (local.X != position.X || local.Y != position.Y) Transform.LocalPosition = new Vector3(position, local.Z);
        _written = position;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _screenRect = ToScreen(Transform, _rect);
    }

    private Vector2 Reference()
    {
        var lower = _parentRect.Min + _parentRect.Size * _anchorMin;
        var upper = _parentRect.Min + _parentRect.Size * _anchorMax;
        return lower + (upper - lower) * _pivot;
    }

    /// <summary>The rectangle a transform's parent offers its children, in the parent's local units.</summary>
    internal static Rect RectOfParent(Transform transform) =>
        transform.Parent is { } parent ? RectOf(parent) : default;

    /// <summary>The rectangle a transform offers its children, in its own local units.</summary>
    internal static Rect RectOf(Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform rt) return rt._rect;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsActiveAndEnabled: true } canvas) return canvas.Rect;
        }
        return PassThrough(RectOfParent(transform), transform);
    }

    /// <summary>An object without a rect transform offers its parent's rectangle, seen from its own origin.</summary>
    internal static Rect PassThrough(in Rect parentRect, Transform transform)
    {
        var position = transform.LocalPosition;
        var scale = transform.LocalScale;
        float sx = scale.X == 0f ? 1f : scale.X;
        float sy = scale.Y == 0f ? 1f : scale.Y;
        return new Rect((parentRect.X - position.X) / sx, (parentRect.Y - position.Y) / sy, parentRect.Width / sx, parentRect.Height / sy);
    }

    /// <summary>A local rectangle of a transform in window pixels (rotation is not applied to UI).</summary>
    internal static Rect ToScreen(Transform transform, in Rect local)
    {
        var matrix = transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0f), matrix);
        var b = Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0f), matrix);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return Rect.FromMinMax(min, max);
    }
}
