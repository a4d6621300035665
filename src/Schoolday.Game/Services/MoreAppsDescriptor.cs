namespace Schoolday.Game.Services;

/// <summary>The cross-promotion descriptor: its version and this platform's apps, in order.</summary>
public sealed class MoreAppsDescriptor
{
    public int Version;
    public int AppsCount;
    public List<AppItem> Items = new();
}
