namespace Schoolday.Game.Services;

/// <summary>One app of the cross-promotion descriptor.</summary>
public sealed record AppItem(string AppTitle, string IconUrl, string Id);
