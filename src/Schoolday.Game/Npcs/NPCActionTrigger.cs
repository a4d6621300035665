using Schoolday.Engine.Core;

namespace Schoolday.Game.Npcs;

/// <summary>Loads one scripted state into its character (once) and advances or ends it from hooks and hand poses.</summary>
public sealed class NPCActionTrigger : Behaviour
{
    public NPCState state = new();

    /// <summary>Load the state into the character when this trigger is enabled.</summary>
    public bool InitOnEnable = true;

    /// <summary>Set once the state was loaded; a trigger loads it at most once.</summary>
    public bool Initialized;

    protected override void OnEnable()
    {
        if (InitOnEnable) LoadState();
    }

    /// <summary>Advances the character to its next step.</summary>
    public void TriggerAction()
    {
        if (state.Actor is null)
        {
            LogNoActor();
            return;
        }
        state.Actor.ChangeState();
    }

    /// <summary>Loads the state if this trigger has not yet, then advances the character.</summary>
    public void TriggerActionRepeat()
    {
        LoadState();
        TriggerAction();
    }

    /// <summary>Ends the character's current action.</summary>
    public void EndState()
    {
        if (state.Actor is null)
        {
            LogNoActor();
            return;
        }
        state.Actor.EndState();
    }

    private void LoadState()
    {
        if (Initialized || state.Actor is null) return;
        Initialized = true;
        state.Actor.AnimationState(state);
    }

    private void LogNoActor() => World.Log.Error($"NPCActionTrigger on '{SceneObject.Path}' has no NPCStateManager attached as its actor");
}
