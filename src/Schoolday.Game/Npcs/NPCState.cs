using Schoolday.Engine.Core;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Npcs;

/// <summary>A scripted character's steps as a designer wrote them: the actions in order and where to stand for them.</summary>
public sealed class NPCState
{
    /// <summary>The character the steps are for.</summary>
    public NPCStateManager? Actor;

    /// <summary>The action of each step, in order.</summary>
    public Actions[] actions = [];

    /// <summary>Stand points of the steps, in order; may be shorter than <see cref="actions"/>.</summary>
    public Transform[] ActionPosition = [];

    /// <summary>Kept for the designers; nothing depends on it.</summary>
    public bool repeatLastState;
}
