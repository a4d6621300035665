using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Game;

/// <summary>
/// A time of day for the sun, authored as a small data file of content/timeofday/:
/// <c>SunAngle: [x, y, z]</c> (Euler degrees), <c>Lightintensity</c> and <c>LightColor: [r, g, b, a]</c>.
/// Fields left out keep their defaults.
/// </summary>
[ContentFiles("timeofday", "*.yaml")]
public sealed class TimeSettings : Asset
{
    /// <summary>Rotation of the sunlight as Euler angles in degrees.</summary>
    public Vector3 SunAngle { get; set; } = new(2f, -30f, 0f);

    public float Lightintensity { get; set; } = 0.5f;

    public Color LightColor { get; set; } = Color.White;
}
