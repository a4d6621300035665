using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;

namespace Schoolday.Game.Flow;

/// <summary>
/// Sets the sun, the sky, the ambient light and the fog to a time of day when a hook asks; the
/// clock text comes from the activities.
/// </summary>
public sealed class TimeManager : Manager<TimeManager>, IContentReloadReceiver
{
    /// <summary>The scene's directional light.</summary>
    [SetInScene]
    public DirectionalLight MainLight = null!;

    /// <summary>The time of day set last, or null before a level set one.</summary>
    public TimeSettings? Current { get; private set; }

    public void SetTime(TimeSettings setting)
    {
        Current = setting;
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

    // A time-of-day file saved while it is the one shown (live reload) shows at once.
    void IContentReloadReceiver.OnContentReloaded(ContentLibrary content, Func<string, bool> changed)
    {
        if (Current is { ContentPath.Length: > 0 } current && changed(current.ContentPath)) SetTime(content.Load<TimeSettings>(current.ContentPath));
    }
}
