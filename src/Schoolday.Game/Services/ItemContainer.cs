using Schoolday.Engine.UI;

namespace Schoolday.Game.Services;

/// <summary>What one entry of the app list shows and does.</summary>
public sealed record ItemContainer(Sprite? sprite, string appName, Action btnAction);
