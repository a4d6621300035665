using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>Holds one dialogue and starts it from a hook.</summary>
public sealed class DialogueTrigger : Behaviour
{
    public Dialogue dialogue = new();

    public void TriggerDialogue() => DialogueManager.Instance.StartDialogue(dialogue);
}
