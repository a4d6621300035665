using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// The picture puzzle: picks one of the prepared puzzles at random, shows it with its preview,
/// counts the pieces placed in their slots and reports completion.
/// </summary>
public sealed class PuzzleManager : Manager<PuzzleManager>
{
    /// <summary>One child per prepared puzzle; each puzzle's children are its pieces.</summary>
    public SceneObject PuzzleContainer = null!;

    /// <summary>Shows the chosen puzzle's finished picture.</summary>
    public Image ViewImage = null!;

    /// <summary>One preview per puzzle, in the container's order.</summary>
    public Sprite[] PreviewSprite = [];

    /// <summary>The pieces a puzzle has when the scene does not say.</summary>
    public const int DefaultPieces = 9;

    public int TotalPuzzlePieces = DefaultPieces;

    /// <summary>True while a piece is being dragged.</summary>
    public bool Draging;

    public readonly EventHook OnComplete = new();

    /// <summary>Pieces placed since the puzzle last started.</summary>
    public int solvedCount;

    /// <summary>Starts (or restarts) a randomly chosen puzzle with every piece loose at home.</summary>
    public void StartPuzzle()
    {
        SceneObject.SetActive(true);
        solvedCount = 0;
        var container = PuzzleContainer.Transform;
        int chosen = World.Random.Range(0, container.ChildCount);
        for (int i = 0; i < container.ChildCount; i++) container.GetChild(i).SceneObject.SetActive(false);
        if (container.ChildCount == 0)
        {
            World.Log.Error($"PuzzleManager on '{SceneObject.Path}': '{PuzzleContainer.Path}' holds no puzzle");
            return;
        }
        var puzzle = container.GetChild(chosen);
        puzzle.SceneObject.SetActive(true);
        ViewImage.sprite = chosen < PreviewSprite.Length ? PreviewSprite[chosen] : null;
        for (int i = 0; i < puzzle.ChildCount; i++)
        {
            if (puzzle.GetChild(i).SceneObject.GetComponent<Dragger>() is not { } piece) continue;
            piece.Enabled = true;
            piece.init();
        }
    }

    /// <summary>Counts one placed piece; the last one completes the puzzle.</summary>
    public void Result()
    {
        solvedCount++;
        if (solvedCount == TotalPuzzlePieces) Complete();
    }

    public void Complete()
    {
        World.Log.Info("puzzle Complete");
        OnComplete.Invoke();
    }
}
