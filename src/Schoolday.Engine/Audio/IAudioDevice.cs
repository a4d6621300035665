namespace Schoolday.Engine.Audio;

/// <summary>
/// The machine's sound output (the window host implements it with its audio device). The engine
/// keeps the time of every voice itself; the device only starts, shapes and stops them.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts (or restarts) voice <paramref name="voice"/> playing a clip from its beginning.</summary>
    void Start(int voice, AudioClip clip);

    /// <summary>Sets a playing voice's volume (0..1), pitch (1: as recorded) and pan (-1 left .. 1 right).</summary>
    void Shape(int voice, float volume, float pitch, float pan);

    /// <summary>Stops a voice; unknown voices are ignored.</summary>
    void Stop(int voice);
}
