namespace Schoolday.Engine.Platform;

/// <summary>The kind of device the game runs on.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    IPhone,
}
