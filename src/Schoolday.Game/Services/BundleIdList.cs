using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>Which apps the more-apps page featured in this run, and which of those were not tapped since.</summary>
public sealed class BundleIdList : Behaviour
{
    private static readonly WorldSlot<BundleIdList> Live = new();

    /// <summary>The last one created, while its scene lives.</summary>
    public static BundleIdList? instance => Live.Current is { IsDestroyed: false } live ? live : null;

    public readonly List<string> urls = new();
    public readonly List<string> onlyOnDisplay = new();

    protected override void OnCreate() => Live.Set(World, this);
}
