using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>A developer aid: with <see cref="ShowLogs"/> off, the engine log writes nothing from this component's first frame on.</summary>
public sealed class DisableLogs : Behaviour
{
    public bool ShowLogs = true;

    protected override void OnFirstFrame() => World.Log.Silenced = !ShowLogs;
}
