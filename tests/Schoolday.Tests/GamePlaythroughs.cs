namespace Schoolday.Tests;

/// <summary>
/// Runs of the real game share the managers' static instances, so they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GamePlaythroughs
{
    public const string Name = "Game playthroughs";
}
