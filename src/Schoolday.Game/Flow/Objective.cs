using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Flow;

/// <summary>
/// The HUD's objective line: what the player should do next. Levels set it from their hooks as
/// they go on; an empty line hides the card, so a level without objectives shows none.
/// </summary>
public sealed class Objective : Behaviour
{
    /// <summary>The card behind the line; shown while there is a line.</summary>
    public SceneObject Card = null!;

    /// <summary>The line itself.</summary>
    public TextLabel Line = null!;

    /// <summary>The line shown now ("" while none).</summary>
    public string Current => Line.text;

    /// <summary>Shows <paramref name="line"/> (a string id, "@objective.go_to_your_desk", or plain text), or hides the card for an empty one.</summary>
    public void Show(string line)
    {
        Line.Show(line);
        Card.SetActive(line.Length > 0);
    }

    public void Clear() => Show("");
}
