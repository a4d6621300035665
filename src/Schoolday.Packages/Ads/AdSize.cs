namespace Schoolday.Packages.Ads;

/// <summary>The kinds of banner size the network serves.</summary>
public enum AdSizeKind
{
    Standard,
    Smart,
    AnchoredAdaptive,
    MediumRectangle,
}

/// <summary>A banner's size in reference pixels; full-width sizes span the screen when drawn.</summary>
public readonly record struct AdSize(AdSizeKind Kind, int Width, int Height)
{
    /// <summary>Width that stands for "the whole screen width".</summary>
    public const int FullWidth = -1;

    /// <summary>The standard 320 × 50 banner.</summary>
    public static AdSize Banner { get; } = new(AdSizeKind.Standard, 320, 50);

    /// <summary>300 × 250.</summary>
    public static AdSize MediumRectangle { get; } = new(AdSizeKind.MediumRectangle, 300, 250);

    /// <summary>Full width, 50 high on phones.</summary>
    public static AdSize SmartBanner { get; } = new(AdSizeKind.Smart, FullWidth, 50);

    /// <summary>The anchored adaptive size for a width (FullWidth: the screen's), its height from the width.</summary>
    public static AdSize AnchoredAdaptive(int width) =>
        new(AdSizeKind.AnchoredAdaptive, width, width == FullWidth ? 60 : Math.Clamp(width * 3 / 20, 50, 90));
}
