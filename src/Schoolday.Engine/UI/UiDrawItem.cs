using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// One drawn UI component of the frame, in drawing order: an <see cref="Image"/>, a
/// <see cref="TextLabel"/> or a <see cref="Slider"/>'s fill, with its rectangle in window pixels,
/// the opacity of the UI groups above it, the canvas scale it is drawn at and the clip rectangle
/// of the scroll views above it.
/// </summary>
public readonly record struct UiDrawItem(
    Behaviour Component, Rect ScreenRect, float Alpha, float Scale, bool BlocksInput, bool HasClip, Rect Clip);
