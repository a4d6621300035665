using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>One conversation as a designer wrote it: who speaks, where the camera looks, and per sentence an action and a hook.</summary>
public sealed class Dialogue
{
    /// <summary>Speaker name shown in the box.</summary>
    public string name = "";

    /// <summary>The speaking character, with the bool "Action" and the integer "ActionType"; may be left empty.</summary>
    public Animator? Actor;

    /// <summary>What the camera looks at; a dialogue without it is refused.</summary>
    public Transform? Focus;

    /// <summary>Leave the actor's "Action" alone when the box opens and closes, so its action keeps playing.</summary>
    public bool singleAction;

    /// <summary>Body animation per sentence; may be shorter than the sentences.</summary>
    public Actions[] ActionAnimation = [];

    /// <summary>Hook per press of the next button; may be shorter than the sentences.</summary>
    public EventHook[] TriggerEvents = [];

    public string[] sentences = [];

    /// <summary>
    /// The speaker's face per sentence; may be shorter than the sentences (the face keeps the
    /// last one given) or empty (the face is left as it is).
    /// </summary>
    public FaceExpression[] Expressions = [];
}
