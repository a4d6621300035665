using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// The root of a screen-space UI: its children are laid out in reference pixels that scale with
/// the window. The scale blends the width and height ratios in log space by
/// <see cref="matchWidthOrHeight"/> (0: width only, 1: height only, 0.5: halfway), so a window
/// twice as wide and equally high scales by √2 at 0.5. Canvases draw above the 3D view in
/// ascending <see cref="sortOrder"/> (as it was when the canvas was enabled), then in the order
/// they were enabled; a canvas under another canvas is an ordinary element of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float referenceWidth = Screen.ReferenceWidth;
    public float referenceHeight = Screen.ReferenceHeight;
    public float matchWidthOrHeight = 0.5f;
    public int sortOrder;

    /// <summary>Window pixels per reference pixel, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas rectangle in its own units: the window size divided by the scale.</summary>
    public Rect Rect { get; private set; } = new(0f, 0f, Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>The scale for a window of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || referenceWidth <= 0f || referenceHeight <= 0f) return 1f;
        float match = GameMath.Clamp01(matchWidthOrHeight);
        float logWidth = MathF.Log2(width / referenceWidth);
        float logHeight = MathF.Log2(height / referenceHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Places the canvas at the window's top-left corner at the window's scale.</summary>
    internal void Fit(int width, int height)
    {
        float scale = ScaleFor(width, height);
        ScaleFactor = scale;
        Rect = new Rect(0f, 0f, width / scale, height / scale);
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f);
        if (Transform.LocalScale != localScale) Transform.LocalScale = localScale;
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>().RemoveCanvas(this);
}
