/*
 * Checks the dialogue box from StartDialogue through DisplayNextSentence to its end or
 * SkipDialogue: typed text, hooks, camera focus, player controls, and the speaker's face and
 * animation. Each test makes its own Box, which wires a DialogueManager to labels, a Next button
 * and an actor, and builds dialogues of chosen length. Text and animation move only as frames run,
 * so tests call Read or step the scene before checking a finished sentence. Some tests press Next
 * and others call the manager directly; both take the same path.
 */
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class DialogueTests
{
    /// <summary>
    /// Loaded once from the game's content and shared by every Box, so tests should treat it as
    /// read-only.
    /// </summary>
    private static readonly AnimatorController BoxController =
        AnimatorController.FromFile(Path.Combine(GameWorld.ContentRoot, "animation", "dialogue-box.controller.yaml"));

    /// <summary>
    /// Wires everything the manager needs before calling Init, and keeps the record of fired hooks
    /// for one test.
    /// </summary>
    private sealed class Box : IDisposable
    {
        public Box()
        {
            Scene = new InteractionScene();
            var obj = Scene.World.CreateObject("Dialogue");
            Manager = obj.AddComponent<DialogueManager>();
            Manager.nameText = Scene.Label("Name");
            Manager.dialogueText = Scene.Label("Sentence");
            Manager.DialogueBoxAnimator = Scene.Label("Box").SceneObject.AddComponent<Animator>();
            Manager.DialogueBoxAnimator.Controller = BoxController;
            Next = Scene.Button("Next");
            Next.onClick.AddListener(() => Manager.DisplayNextSentence(true));
            Mom = Scene.Npc("Mom");
            Scene.Frames(1);
            Manager.Init();
        }

        public InteractionScene Scene { get; }
        public DialogueManager Manager { get; }
        public Button Next { get; }
        public Animator Mom { get; }
        public List<string> Fired { get; } = new();

        /// <summary>
        /// The animator's flag, kept apart from the manager's isDialoging; closing a dialogue has
        /// to clear both.
        /// </summary>
        public bool IsOpen => Manager.DialogueBoxAnimator.GetBool("IsOpen");

        /// <summary>
        /// Sentence and hook counts are independent, so a test can have more hooks than sentences
        /// or none. Each hook writes its own number to Fired, which shows the order as well as the
        /// count. Focus is set to Mom even when actor is null, because a dialogue without a focus
        /// is refused.
        /// </summary>
        public Dialogue Dialogue(int sentences, int hooks, Animator? actor = null, params Actions[] actions)
        {
            var dialogue = new Dialogue
            {
                name = "Mom",
                Actor = actor,
                Focus = Mom.Transform,
                ActionAnimation = actions,
                sentences = Enumerable.Range(1, sentences).Select(i => $"Sentence number {i}.").ToArray(),
                TriggerEvents = Enumerable.Range(1, hooks).Select(i =>
                {
                    var hook = new EventHook();
                    hook.AddListener(() => Fired.Add("hook " + i));
                    return hook;
                }).ToArray(),
            };
            return dialogue;
        }

        /// <summary>Lets the sentence being typed finish.</summary>
        public void Read() => Scene.Frames(30);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_speakers_mouth_moves_while_a_sentence_types_and_each_sentence_sets_the_face()
    {
        using var box = new Box();
        var face = box.Mom.SceneObject.AddComponent<FigureFace>();
        // Starts from a face that the dialogue does not use, so that Happy can only come from the
        // first sentence.
        face.Expression = FaceExpression.Sleepy;
        var dialogue = box.Dialogue(3, 0, box.Mom);
        // Shorter than the sentences: the third keeps the second's face.
        dialogue.Expressions = [FaceExpression.Happy, FaceExpression.Sad];

        box.Manager.StartDialogue(dialogue);
        box.Scene.Frames(2);
        Assert.True(face.Talking);
        Assert.Equal(FaceExpression.Happy, face.Expression);
        box.Read();
        Assert.False(face.Talking);

        box.Scene.Click(box.Next);
        Assert.Equal(FaceExpression.Sad, face.Expression);
        Assert.True(face.Talking);
        box.Scene.Click(box.Next);
        Assert.Equal(FaceExpression.Sad, face.Expression);
        // Skipping mid-sentence closes the mouth with the box.
        box.Manager.SkipDialogue();
        Assert.False(face.Talking);

        // A dialogue that names no faces leaves the face as it is.
        box.Manager.StartDialogue(box.Dialogue(1, 0, box.Mom));
        box.Read();
        Assert.Equal(FaceExpression.Sad, face.Expression);
    }

    [Fact]
    public void Three_sentences_with_three_hooks_fire_one_hook_per_press_and_close_on_the_third()
    {
        using var box = new Box();

        box.Manager.StartDialogue(box.Dialogue(3, 3));
        box.Read();
        Assert.True(box.IsOpen && box.Manager.isDialoging);
        Assert.Equal("Mom", box.Manager.nameText.text);
        Assert.Equal("Sentence number 1.", box.Manager.dialogueText.text);
        Assert.True(box.Scene.Camera.focus);
        Assert.Same(box.Mom.Transform, box.Scene.Camera.Target);
        Assert.False(box.Scene.Scene.Controls.CanControl);
        Assert.Empty(box.Fired);

        // A press fires the hook of the sentence being left, then shows the next one: press 1
        // gives hook 1 and sentence 2. Press 3 finds no sentence left, so it fires hook 3 and
        // closes the box with the old text still in it.
        var shown = new List<string>();
        for (int press = 1; press <= 3; press++)
        {
            box.Scene.Click(box.Next);
            box.Read();
            shown.Add($"{string.Join(",", box.Fired)} | {box.Manager.dialogueText.text} | open {box.IsOpen}");
        }

        Assert.Equal(
        [
            "hook 1 | Sentence number 2. | open True",
            "hook 1,hook 2 | Sentence number 3. | open True",
            "hook 1,hook 2,hook 3 | Sentence number 3. | open False",
        ], shown);
        Assert.False(box.Scene.Camera.focus);
        Assert.True(box.Scene.Scene.Controls.CanControl);
    }

    [Fact]
    public void Sentences_are_typed_a_letter_a_frame_and_next_mid_sentence_starts_the_next_from_its_beginning()
    {
        using var box = new Box();

        box.Manager.StartDialogue(box.Dialogue(2, 0));
        box.Scene.Frames(3);
        // The first letter appears at once and each frame adds one, so three frames give four
        // letters.
        Assert.Equal("Sent", box.Manager.dialogueText.text);
        box.Manager.DisplayNextSentence(true);
        Assert.Equal("S", box.Manager.dialogueText.text);
        var typed = new List<string> { box.Manager.dialogueText.text };
        // The sentence has 18 letters: one is there already and 17 frames add the rest, so 25
        // frames leave some to spare. Comparing every step shows that no letter of the interrupted
        // first sentence gets mixed in.
        for (int i = 0; i < 25; i++)
        {
            box.Scene.Frames(1);
            if (typed[^1] != box.Manager.dialogueText.text) typed.Add(box.Manager.dialogueText.text);
        }

        var sentence = "Sentence number 2.";
        Assert.Equal(Enumerable.Range(1, sentence.Length).Select(n => sentence[..n]), typed);
    }

    [Fact]
    public void Skipping_closes_the_box_fires_every_remaining_hook_in_order_and_returns_the_controls()
    {
        using var box = new Box();

        // Four hooks for two sentences: the press fires hook 1, and the skip must fire the other
        // three, including those beyond the last sentence.
        box.Manager.StartDialogue(box.Dialogue(2, 4));
        box.Scene.Click(box.Next);
        box.Manager.SkipDialogue();

        Assert.Equal(["hook 1", "hook 2", "hook 3", "hook 4"], box.Fired);
        Assert.False(box.IsOpen || box.Manager.isDialoging);
        Assert.False(box.Scene.Camera.focus);
        Assert.True(box.Scene.Scene.Controls.CanControl);
    }

    [Fact]
    public void The_speaker_acts_each_sentence_through_a_short_reset_unless_the_action_repeats()
    {
        using var box = new Box();

        // Three actions for four sentences cover each case in turn: a first action, a repeat, a
        // change and none left.
        box.Manager.StartDialogue(box.Dialogue(4, 0, box.Mom, Actions.Shout, Actions.Shout, Actions.Happy));
        Assert.False(box.Mom.GetBool("Action"));   // off until the reset is over
        box.Scene.Seconds(0.15f);
        Assert.Equal((true, (int)Actions.Shout), Acting(box.Mom));

        // Called directly and not clicked, so no frame passes before the check; a reset would show
        // up as Action being off.
        box.Manager.DisplayNextSentence(true);
        Assert.Equal((true, (int)Actions.Shout), Acting(box.Mom));   // the same action plays on

        box.Manager.DisplayNextSentence(true);
        Assert.False(box.Mom.GetBool("Action"));
        box.Scene.Seconds(0.15f);
        Assert.Equal((true, (int)Actions.Happy), Acting(box.Mom));

        box.Manager.DisplayNextSentence(true);   // no action left for the fourth: thinking
        box.Scene.Seconds(0.15f);
        Assert.Equal((true, (int)Actions.Thinking), Acting(box.Mom));

        box.Manager.DisplayNextSentence(true);
        Assert.False(box.Mom.GetBool("Action"));   // closing ends the action

        // A dialogue without an actor of its own animates the last speaker.
        box.Manager.StartDialogue(box.Dialogue(1, 0, null, Actions.Yawning));
        box.Scene.Seconds(0.15f);
        Assert.Equal((true, (int)Actions.Yawning), Acting(box.Mom));
    }

    [Fact]
    public void A_dialogue_without_a_focus_is_refused_and_nothing_changes()
    {
        using var box = new Box();
        var dialogue = box.Dialogue(2, 2, box.Mom);
        dialogue.Focus = null;
        // Taken just before the call, so that only messages logged from here on are compared.
        long before = box.Scene.World.Log.Count;

        box.Manager.StartDialogue(dialogue);
        box.Scene.Frames(10);

        Assert.Equal(["There is No Focus For Dialogue"], box.Scene.World.Log.Since(before).Select(e => e.Message));
        Assert.False(box.IsOpen || box.Scene.Camera.focus);
        Assert.Equal("", box.Manager.dialogueText.text);
        Assert.Equal(0, box.Manager.PendingSentences);
    }

    /// <summary>
    /// Reads the flag together with the number, since ActionType alone does not tell whether the
    /// action is running or waiting out its reset.
    /// </summary>
    private static (bool, int) Acting(Animator actor) => (actor.GetBool("Action"), actor.GetInteger("ActionType"));
}
