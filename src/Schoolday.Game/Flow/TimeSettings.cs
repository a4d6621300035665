using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Flow;

/// <summary>
/// A time of day, authored as a small data file of content/timeofday/: the sun
/// (<c>SunAngle: [x, y, z]</c> in Euler degrees, <c>Lightintensity</c>, <c>LightColor: [r, g, b, a]</c>)
/// and the air around it (sky colours, ambient light from above and below, fog and exposure).
/// Fields left out keep their defaults, which are a clear daytime sky without fog.
/// </summary>
[ContentFiles("timeofday", "*.yaml")]
public sealed class TimeSettings : Asset
{
    /// <summary>Rotation of the sunlight as Euler angles in degrees.</summary>
    public Vector3 SunAngle { get; set; } = new(2f, -30f, 0f);

    public float Lightintensity { get; set; } = 0.5f;

    public Color LightColor { get; set; } = Color.White;

    /// <summary>The sky straight overhead.</summary>
    public Color SkyTop { get; set; } = new(0.36f, 0.6f, 0.9f);

    /// <summary>The sky at the horizon; distant things fade into it.</summary>
    public Color SkyHorizon { get; set; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>Ambient light on surfaces facing the sky.</summary>
    public Color AmbientSky { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Ambient light on surfaces facing the ground (the bounce off floors and lawns).</summary>
    public Color AmbientGround { get; set; } = new(0.34f, 0.32f, 0.3f);

    /// <summary>Metres from the camera where the fog begins.</summary>
    public float FogStart { get; set; }

    /// <summary>Metres from the camera where the fog hides everything; at or before the start, no fog.</summary>
    public float FogEnd { get; set; }

    /// <summary>Brightness scale before the bright end is rolled off (1: as lit).</summary>
    public float Exposure { get; set; } = 1f;
}
