using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Flow;

/// <summary>
/// Sets the sun, the sky, the ambient light and the fog to a time of day when a hook asks; the
/// clock text comes from the activities.
/// </summary>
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

        var scene = World.GetSystem<RenderSystem>();
        scene.Sky = new SkyGradient(setting.SkyTop, setting.SkyHorizon);
        scene.AmbientColor = setting.AmbientSky;
        scene.GroundAmbientColor = setting.AmbientGround;
        scene.Fog = new DistanceFog(setting.FogStart, setting.FogEnd);
        scene.Exposure = setting.Exposure;
    }
}
