using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game;

/// <summary>Sets the sun to a time of day when a hook asks; the clock text comes from the activities.</summary>
public sealed class TimeManager : Manager<TimeManager>
{
    /// <summary>The scene's directional light.</summary>
    [SetInScene]
    public DirectionalLight MainLight = null!;

    public void SetTime(TimeSettings setting)
    {
        MainLight.Transform.Rotation = GameMath.Euler(setting.SunAngle);
        MainLight.Color = setting.LightColor;
        MainLight.Intensity = setting.Lightintensity;
    }
}
