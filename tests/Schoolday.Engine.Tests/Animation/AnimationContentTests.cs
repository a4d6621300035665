/*
 * Checks the animation content the game ships and the parsers that read it. The shipped clips and
 * controllers are loaded, then the player and NPC controllers are driven state by state on real
 * figures to check names and floor contact. The remaining tests feed small YAML texts to the
 * parsers: good clips are sampled at chosen times, and broken ones must fail with the right file,
 * line and message. Controllers need files on disk because they look up their clips by name, so
 * those cases go through WriteFixture.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Packages.IK;
using Schoolday.Scripting;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Animation;

public class AnimationContentTests
{
    /// <summary>
    /// Lists bare file names in sorted order, so the cases are stable between runs; the test puts
    /// the "animation/" prefix back. A new YAML file in the folder becomes a case without any edit
    /// here.
    /// </summary>
    public static TheoryData<string> ContentFiles()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(AnimationFolder, "*.yaml").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Shipped_animation_content_loads_without_errors(string file)
    {
        var content = new ContentLibrary(RepositoryContent.Root);
        // The suffix alone decides the type: any YAML file in the folder that is not a
        // ".controller.yaml" is loaded as a clip.
        var type = file.EndsWith(".controller.yaml", StringComparison.Ordinal) ? typeof(AnimatorController) : typeof(AnimationClip);
        Assert.IsType(type, content.Load(type, "animation/" + file));
    }

    [Fact]
    public void Every_character_controller_defines_the_names_the_game_drives()
    {
        // The position in this list is the ActionType number, counted from 0: "Thinking" is 0,
        // "Typing" is 20 and "Yawning" is 39. Inserting or reordering a name shifts the numbers
        // after it, and both controllers have to agree with the list.
        string[] actions =
        [
            "Thinking", "Shout", "Sleeping", "Dizzy", "Happy", "Sitting", "Carrying", "HoldingOneHand", "KidsMilk", "Cry",
            "SittingOneLeg", "Driving", "Thinking_2", "sitTalking", "talking", "OpeningFileCabinet", "SittingTalking", "Arguing",
            "StandArguing", "TalkStanding", "Typing", "UsingFaxMachine", "PickUp", "Crying", "MakingItem", "BabySleeping", "BabyCry",
            "BabySad", "BabyHappy", "BabyClap", "BabySitIdle", "BabySitIdle2", "BabyLieIdle", "BabySitLaugh", "BabyMilk",
            "StandingIdleMom", "BabyLieIdle2", "BabyLieIdle3", "StandingTalking_2", "Yawning",
        ];
        foreach (var controller in new[] { Player, Npc })
        {
            var world = NewWorld();
            var animator = CharacterFigures.CreateNpc(world, "Actor", FigureKind.Adult, controller).GetComponent<Animator>()!;
            for (int value = 0; value < actions.Length; value++)
            {
                // One animator goes through all the values in turn. Action is on for 30 frames to
                // reach the state, then off for 30 to leave it before the next number is set.
                animator.SetBool("Action", true);
                animator.SetInteger("ActionType", value);
                Run(world, 0.5f);
                Assert.Equal(actions[value], animator.GetCurrentStateInfo(0).Name);
                animator.SetBool("Action", false);
                Run(world, 0.5f);
            }
        }
        string[] playerNames = ["Forward", "Turn", "Crouch", "OnGround", "Jump", "JumpLeg", "Action", "ActionType"];
        Assert.All(playerNames, n => Assert.Contains(Player.Parameters, p => p.Name == n));
        Assert.Contains(Player.States, s => s.Name == "Grounded");
        Assert.Contains(Player.States, s => s.Name == "GroundedRun");
        Assert.Contains(Npc.Parameters, p => p is { Name: "AnimState", Type: AnimatorParameterType.Int });
        Assert.Contains(Npc.Parameters, p => p is { Name: "run", Type: AnimatorParameterType.Bool });
    }

    [Theory]
    [InlineData(FigureKind.Adult)]
    [InlineData(FigureKind.Child)]
    [InlineData(FigureKind.Baby)]
    public void Every_npc_loop_keeps_the_figure_on_the_floor_neither_sinking_nor_floating(FigureKind kind)
    {
        // A new world per state keeps the pose and parameters of one loop out of the next.
        for (int state = 0; state < Npc.States.Count; state++)
        {
            var world = NewWorld();
            var npc = CharacterFigures.CreateNpc(world, "Npc", kind, Npc);
            var animator = npc.GetComponent<Animator>()!;
            // Without root motion the walking loops stay where the figure was created, so the
            // joint heights are those of the pose itself.
            animator.ApplyRootMotion = false;
            var name = Npc.States[state].Name;
            animator.Play(name);
            // The parameters must agree with the state that Play chose, or a transition would
            // leave it.
            if (Npc.States[state].Tag == "Action")
            {
                animator.SetBool("Action", true);
                // Action states follow the three movement states in the controller's list, so
                // state 3 is ActionType 0 and state 23 is ActionType 20. Another state placed
                // ahead of them would break this offset.
                animator.SetInteger("ActionType", state - 3);
            }
            else
            {
                // Idle, Walk and Run give 0, 1 and 2; any other name without the Action tag would
                // give -1.
                animator.SetInteger("AnimState", Array.IndexOf(["Idle", "Walk", "Run"], name));
            }
            var rig = npc.GetComponent<HumanoidRig>()!;
            float lowest = float.MaxValue;
            // 120 frames of 1/30 s cover four seconds of the loop. The state name is checked on
            // every frame, so a loop that slips into another state fails instead of being measured
            // under the wrong name.
            for (int frame = 0; frame < 120; frame++)
            {
                world.RunFrame(1f / 30f);
                Assert.Equal(name, animator.GetCurrentStateInfo(0).Name);
                foreach (var bone in Enum.GetValues<HumanBone>()) lowest = MathF.Min(lowest, rig.Bone(bone).Position.Y);
            }
            float scale = rig.MotionScale;
            // Joints are measured, not drawn surfaces. Up to 2 cm below the floor is accepted at
            // any size, while the upper limit shrinks with the figure: a scale of 0.5 would allow
            // 0.1 m.
            Assert.True(lowest > -0.02f && lowest < 0.2f * scale, $"{name}: lowest joint at {lowest:0.000} m");
        }
    }

    /// <summary>
    /// Half a stride is written out and the other half derived: "mirror: 0" reuses the key with
    /// index 0 with its sides swapped.
    /// </summary>
    private const string Stride = """
        length: 1
        loop: true
        keys:
          - time: 0
            hips: [0.1, 0, 0]
            bones: { LeftUpperLeg: [-30, 0, 0], LeftUpperArm: [0, 10, -20] }
          - time: 0.5
            mirror: 0
        """;

    [Fact]
    public void Clip_samples_keys_exactly_mirrors_sides_and_loops_back_to_the_first_key()
    {
        var clip = AnimationClip.Parse(Stride, "stride.clip.yaml");
        Assert.Equal("stride", clip.Name);
        AssertRotation(GameMath.Euler(-30, 0, 0), clip.SampleBone(HumanBone.LeftUpperLeg, 0f));
        // The mirrored key swaps sides and turns the other way about Y and Z.
        AssertRotation(GameMath.Euler(-30, 0, 0), clip.SampleBone(HumanBone.RightUpperLeg, 0.5f));
        AssertRotation(GameMath.Euler(0, -10, 20), clip.SampleBone(HumanBone.RightUpperArm, 0.5f));
        // Mirroring also negates the sideways hip offset, from 0.1 to -0.1.
        Assert.Equal(new Vector3(-0.1f, 0, 0), clip.SampleHips(0.5f));
        // The left leg has one key, so it holds; the hips run from the last key back to the first.
        AssertRotation(GameMath.Euler(-30, 0, 0), clip.SampleBone(HumanBone.LeftUpperLeg, 0.8f));
        // 0.75 lies midway between the last key at 0.5 (-0.1) and the first key coming round again
        // at 1 (0.1), which gives 0.
        Assert.Equal(0f, clip.SampleHips(0.75f).X, 4);
        Assert.Equal(0.1f, clip.SampleHips(1f).X, 4);
        // Times past the end wrap in a looping clip, so 1.25 samples the same pose as 0.25.
        Assert.Equal(clip.SampleHips(0.25f), clip.SampleHips(1.25f));
        // A bone that no key mentions samples as no rotation.
        Assert.Equal(Quaternion.Identity, clip.SampleBone(HumanBone.Head, 0.3f));
    }

    [Fact]
    public void Clip_between_keys_turns_halfway_at_the_middle()
    {
        var clip = AnimationClip.Parse("""
            length: 2
            keys:
              - { time: 0, bones: { Head: [0, 0, 0] } }
              - { time: 2, bones: { Head: [0, 80, 0] } }
            """, "nod.clip.yaml");
        Assert.Equal(40f, GameMath.Angle(Quaternion.Identity, clip.SampleBone(HumanBone.Head, 1f)), 2);
        // This clip does not ask to loop, so time 5 lies past its length of 2 and holds the last
        // key's 80 degrees.
        Assert.Equal(80f, GameMath.Angle(Quaternion.Identity, clip.SampleBone(HumanBone.Head, 5f)), 2);
    }

    /// <summary>
    /// Compares the angle between the two rotations, in degrees, so small rounding differences in
    /// the components do not fail a test.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) => Assert.True(GameMath.Angle(expected, actual) < 0.01f, $"{expected} != {actual}");

    [Theory]
    [InlineData("length: 1\nkeys:\n  - { time: 0, bones: { Elbow: [0, 0, 0] } }\n", 3, "unknown bone 'Elbow'")]
    [InlineData("length: 1\nkeys:\n  - { time: 0.5 }\n  - { time: 0.2 }\n", 4, "key times must increase")]
    [InlineData("length: 1\nkeys:\n  - { time: 2 }\n", 3, "outside the clip")]
    [InlineData("length: 1\nloop: yes\nkeys: [{ time: 0 }]\n", 2, "'loop' must be true or false")]
    [InlineData("length: 1\nkeys:\n  - { time: 0, mirror: 0 }\n", 3, "'mirror' must be the index of an earlier key")]
    [InlineData("length: 1\nkeys:\n  - { time: 0, bones: { Head: [0, 0] } }\n", 3, "list of three numbers")]
    [InlineData("lenght: 1\nkeys: [{ time: 0 }]\n", 1, "unknown key 'lenght'")]
    [InlineData("length: 1\nkeys: [ { time: 0 }\n", 3, "")]
    public void BrokenClipIsRefusedNamingFileLineAndProblem(string yaml, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => AnimationClip.Parse(yaml, "bad.clip.yaml"));
        Assert.Contains(e.Errors, x => x.File == "bad.clip.yaml" && x.Line == line && x.Message.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// The smallest clip that parses, so that errors in the controller cases come from the
    /// controller.
    /// </summary>
    private const string Still = "length: 1\nloop: true\nkeys: [{ time: 0 }]\n";

    [Theory]
    [InlineData("parameters: { Speed: double }\nstates: [{ name: A }]\n", 1, "needs a type")]
    [InlineData("states:\n  - { name: A, clip: missing }\n", 2, "clip 'missing' not found")]
    [InlineData("states: [{ name: A }]\ntransitions:\n  - { from: A, to: B, when: [Go] }\n", 3, "state 'B' is not among the states")]
    [InlineData("parameters: { Go: bool }\nstates: [{ name: A }, { name: B }]\ntransitions:\n  - { from: A, to: B, when: [Stop] }\n", 4, "undeclared parameter 'Stop'")]
    [InlineData("parameters: { Go: bool }\nstates: [{ name: A }, { name: B }]\ntransitions:\n  - { from: A, to: B, when: [Go > 1] }\n", 4, "does not fit the bool parameter 'Go'")]
    [InlineData("parameters: { Go: bool }\nstates: [{ name: A }, { name: B }]\ntransitions:\n  - { from: A, to: B }\n", 4, "needs conditions")]
    [InlineData("parameters: { N: int }\nstates:\n  - { name: A, blend: N, motions: [{ clip: still, at: 0 }] }\n", 3, "must be a declared float parameter")]
    [InlineData("parameters: { X: float }\nstates:\n  - name: A\n    blend: X\n    motions: [{ clip: still, at: 0 }, { clip: still, at: 0 }]\n", 5, "share the point")]
    [InlineData("states: [{ name: A }]\ndefaultState: Z\n", 2, "default state 'Z'")]
    public void BrokenControllerIsRefusedNamingFileLineAndProblem(string yaml, int line, string problem)
    {
        string path = WriteFixture(yaml, ("still", Still));
        var errors = Assert.Throws<ContentException>(() => AnimatorController.FromFile(path)).Errors;
        // One matching error is enough; the parser may report others beside it.
        Assert.Contains(errors, e => e.File.EndsWith(Path.GetFileName(path), StringComparison.Ordinal) && e.Line == line && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_clip_of_a_controller_is_reported_with_the_clips_own_file_and_line()
    {
        string path = WriteFixture("states: [{ name: A, clip: bad }]\n", ("bad", "length: 0\nkeys: [{ time: 0 }]\n"));
        var errors = Assert.Throws<ContentException>(() => AnimatorController.FromFile(path)).Errors;
        Assert.Contains(errors, e => e.File.EndsWith("bad.clip.yaml", StringComparison.Ordinal) && e.Line == 1 && e.Message.Contains("'length' must be above 0", StringComparison.Ordinal));
    }
}
