using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

/// <summary>
/// Switches the developer aids on its own object from the deployment settings when created, before
/// they act: the frame-time display (<c>developer_fps</c>, off unless set) and the engine log
/// (<c>developer_logs</c>, on unless set to false).
/// </summary>
public sealed class DeveloperAids : Behaviour
{
    public const string FpsSetting = "developer_fps";
    public const string LogsSetting = "developer_logs";

    protected override void OnCreate()
    {
        var settings = World.Settings;
        if (SceneObject.GetComponent<FpsDisplay>() is { } fps) fps.Enabled = settings.GetBool(FpsSetting, false);
        if (SceneObject.GetComponent<DisableLogs>() is { } logs) logs.ShowLogs = settings.GetBool(LogsSetting, true);
    }
}
