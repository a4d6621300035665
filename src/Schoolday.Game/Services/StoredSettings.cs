using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>Puts the player's stored settings into effect at start, before any menu opens (on a run-long object).</summary>
public sealed class StoredSettings : Behaviour
{
    protected override void OnEnable() => PlayerSettings.ApplyAll(World);
}
