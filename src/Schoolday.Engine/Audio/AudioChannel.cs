namespace Schoolday.Engine.Audio;

/// <summary>The mixer channel a source plays on; each channel can be silenced as a whole.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
