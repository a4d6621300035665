namespace Schoolday.Engine.Rendering;

/// <summary>How much the sun's shadows cost: none, hard-edged, or with filtered edges.</summary>
public enum ShadowQuality
{
    Off,
    Low,
    High,
}
