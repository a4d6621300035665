using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

#pragma warning disable IDE1006 // field name as authored in the scenes

/// <summary>Holds one dialogue and starts it from a hook.</summary>
public sealed class DialogueTrigger : Behaviour
{
    public Dialogue dialogue = new();

    public void TriggerDialogue() => DialogueManager.Instance.StartDialogue(dialogue);
}
