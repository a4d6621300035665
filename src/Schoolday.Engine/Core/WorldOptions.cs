namespace Schoolday.Engine.Core;

/// <summary>What a world is made with; anything left unset gets a default that touches no disk.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public EngineLog? Log { get; init; }

    /// <summary>Folder that content paths are relative to.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The frame's phases and the systems the world may make, in running order (unset: no systems).</summary>
    public FrameSchedule Schedule { get; init; } = FrameSchedule.Empty;
}
