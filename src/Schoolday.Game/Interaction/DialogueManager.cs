using System.Text;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;
using Schoolday.Game.Util;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Runs dialogues in the HUD box: the camera looks at the dialogue's focus and the walking
/// controls go away while sentences are typed letter by letter, one per press of the next button;
/// each press fires the next hook of the dialogue and the speaker acts out the next action.
/// </summary>
public sealed class DialogueManager : Manager<DialogueManager>
{
    private const float ActionResetSeconds = 0.1f;

    private static readonly int ActionParameter = AnimatorController.StringToHash("Action");
    private static readonly int ActionTypeParameter = AnimatorController.StringToHash("ActionType");
    private static readonly int IsOpenParameter = AnimatorController.StringToHash("IsOpen");

    private readonly StringBuilder _typed = new(128);
    // The running dialogue's sentences, actions and hooks not reached yet.
    private ArrayCursor<string> _sentences;
    private ArrayCursor<Actions> _actions;
    private ArrayCursor<EventHook> _events;
    private ArrayCursor<FaceExpression> _expressions;
    private Animator? _actor;
    private FigureFace? _face;
    private CameraManager? _camera;

    [SetInScene]
    public TextLabel nameText = null!;
    [SetInScene]
    public TextLabel dialogueText = null!;

    /// <summary>The box's animator, with the bool "IsOpen".</summary>
    [SetInScene]
    public Animator DialogueBoxAnimator = null!;

    public bool isDialoging;

    /// <summary>The running dialogue's choice to leave the speaker's action on when the box closes.</summary>
    public bool singleAction;

    /// <summary>Sentences not shown yet.</summary>
    public int PendingSentences => _sentences.Count;

    /// <summary>Hooks not fired yet.</summary>
    public int PendingEvents => _events.Count;

    /// <summary>Level start-up: empty queues, no speaker, and the camera manager.</summary>
    public void Init()
    {
        _sentences.Clear();
        _actions.Clear();
        _events.Clear();
        _expressions.Clear();
        _actor = null;
        _face = null;
        _camera = CameraManager.HasLiveInstance ? CameraManager.Instance : null;
    }

    /// <summary>Opens the box on <paramref name="dialogue"/> (replacing one that runs) and types its first sentence.</summary>
    public void StartDialogue(Dialogue dialogue)
    {
        if (dialogue.Focus is null)
        {
            World.Log.Error("There is No Focus For Dialogue");
            return;
        }
        if (_camera is not null) _camera.Target = dialogue.Focus;
        // A dialogue without its own actor goes on animating the previous speaker.
        if (dialogue.Actor is not null)
        {
            _actor = dialogue.Actor;
            Quiet();
            _face = _actor.GetComponent<FigureFace>();
        }
        // Opening still follows the previous dialogue's single-action choice; this one's is copied below.
        Dialoging(true);
        nameText.Show(dialogue.name);

        _sentences = new ArrayCursor<string>(dialogue.sentences);
        _actions = new ArrayCursor<Actions>(dialogue.ActionAnimation);
        _events = new ArrayCursor<EventHook>(dialogue.TriggerEvents);
        _expressions = new ArrayCursor<FaceExpression>(dialogue.Expressions);
        singleAction = dialogue.singleAction;
        DisplayNextSentence(false);
    }

    /// <summary>
    /// The next button: fires the hook of the sentence shown (when <paramref name="EventCall"/>)
    /// and types the next one; after the last sentence it closes the box.
    /// </summary>
    public void DisplayNextSentence(bool EventCall)
    {
        if (_sentences.Count == 0) Dialoging(false);
        if (EventCall && _events.Count > 0) _events.Next().Invoke();
        if (_sentences.Count == 0) return;

        // A sentence still being typed, or an action change still waiting, is dropped.
        StopAllRoutines();
        if (_face is not null && _expressions.Count > 0) _face.Expression = _expressions.Next();
        StartRoutine(TypeSentence(Strings.Of(World).Resolve(_sentences.Next())));
        if (_actor is not null) StartRoutine(Act(_actor, _actions.Count > 0 ? _actions.Next() : Actions.Thinking));
    }

    public void EndDialogue() => Dialoging(false);

    /// <summary>Closes the box and fires every hook not fired yet, in order.</summary>
    public void SkipDialogue()
    {
        Dialoging(false);
        while (_events.Count > 0) _events.Next().Invoke();
    }

    /// <summary>Opens or closes the box: camera focus and controls, the box's animation, the speaker's action.</summary>
    public void Dialoging(bool IsDialoging)
    {
        isDialoging = IsDialoging;
        if (!IsDialoging) Quiet();
        _camera?.Focus(IsDialoging);
        DialogueBoxAnimator.SetBool(IsOpenParameter, IsDialoging);
        if (!singleAction && _actor is not null) _actor.SetBool(ActionParameter, IsDialoging);
    }

    // The speaker's mouth moves while the sentence types and stops when it is out.
    private IEnumerator<Wait> TypeSentence(string sentence)
    {
        _typed.Clear();
        dialogueText.text = "";
        if (_face is not null) _face.Talking = true;
        foreach (char letter in sentence)
        {
            _typed.Append(letter);
            dialogueText.text = _typed.ToString();
            yield return Wait.NextFrame;
        }
        Quiet();
    }

    private void Quiet()
    {
        if (_face is not null) _face.Talking = false;
    }

    private static IEnumerator<Wait> Act(Animator actor, Actions action)
    {
        if (actor.GetBool(ActionParameter) && actor.GetInteger(ActionTypeParameter) == (int)action) yield break;
        // Through "Action" off, so the controller leaves the old loop before the new one starts.
        actor.SetBool(ActionParameter, false);
        actor.ApplyRootMotion = false;
        yield return Wait.ForSeconds(ActionResetSeconds);
        actor.ApplyRootMotion = true;
        actor.SetBool(ActionParameter, true);
        actor.SetInteger(ActionTypeParameter, (int)action);
    }
}
