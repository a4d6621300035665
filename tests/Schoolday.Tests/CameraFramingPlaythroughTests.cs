using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Interaction;
using Schoolday.Game.Players;

using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

/// <summary>
/// Every level played through with the camera watched in every frame of normal play (the close-ups
/// of dialogues, chores and cutscenes, and the car's camera, are their own shots): the camera
/// stays clear of the player's head, nothing solid and nobody stands between them unless it is
/// veiled, the whole player is on screen, the view looks at her as a third-person camera does (in
/// the kitchen, the classroom and the school corridor too, not down onto her head), nobody stands
/// inside her, and the walking controls show while she may walk. In every frame of a chore's taps,
/// a dialogue or a cutscene they are off the screen.
/// </summary>
public sealed class CameraFramingPlaythroughTests
{
    public const float NearestToHead = 1.6f;

    /// <summary>Degrees below level the view may look for all but a few moments (a wall close behind her as a level sets the view).</summary>
    public const float SteepPitch = 55f;

    /// <summary>Degrees below level the view never looks: beyond it a player sees the top of her head.</summary>
    public const float SteepestPitch = 70f;

    /// <summary>The share of a level's frames that may look down more steeply than <see cref="SteepPitch"/>.</summary>
    public const float SteepShare = 0.1f;

    [Theory]
    [InlineData(0, "first-levels.yaml")]     // wake up, then brushing in place
    [InlineData(2, "get-dressed.yaml")]
    [InlineData(3, "breakfast.yaml")]
    [InlineData(4, "drive-to-school.yaml")]
    [InlineData(5, "class-to-puzzle.yaml")]
    [InlineData(6, "sneak-past-teacher.yaml")]
    [InlineData(7, "birthday.yaml")]
    [InlineData(8, "bedtime.yaml")]
    public void The_camera_films_the_whole_player_from_clear_of_her_head_through_the_level(int level, string scriptName)
    {
        using var run = new RunFixture();
        // Getting dressed buys a tee with the first two levels' pay.
        Save(run, new Dictionary<string, int> { ["Activity"] = level, ["UnlockedLevels"] = level + 1, ["Cash"] = 200 });
        Directory.CreateDirectory(run.PathOf("dumps"));
        string script = File.ReadAllText(ScriptFile(scriptName))
            .Replace("TALKSKIP", "- wait: 0.1").Replace("SKIP", "- wait: 0.1").Replace("SHOT_", "# ")
            .Replace("DUMPS", run.PathOf("dumps"));
        var watch = new CameraWatch();
        Schoolday.Game.SceneTypes.Register();
        var options = CommandLine.Parse(Args(run, run.Script(script), "end"));
        var error = new StringWriter();

        int code = new GameRunner(options, error) { AfterEachFrame = watch.Check }.Run();

        Assert.True(code == 0, error.ToString());
        Assert.True(watch.FilmedFrames > 60, $"only {watch.FilmedFrames} frames of normal play were filmed");
        Assert.True(watch.SteepFrames <= SteepShare * watch.FilmedFrames,
            $"{watch.SteepFrames} of {watch.FilmedFrames} frames look down more steeply than {SteepPitch} degrees");
        Assert.True(watch.Faults.Count == 0, $"{watch.Faults.Count} faulty frames (nearest {watch.Nearest:0.00} m), the first ones:\n"
            + string.Join("\n", watch.Faults.Take(12)));
    }

    private sealed class CameraWatch
    {
        private readonly List<Animator> _people = new();
        private readonly List<MeshRenderer> _renderers = new();
        private readonly RaycastHit[] _hits = new RaycastHit[32];

        public List<string> Faults { get; } = new();

        public int FilmedFrames { get; private set; }

        /// <summary>Frames whose view looks down more steeply than <see cref="SteepPitch"/>.</summary>
        public int SteepFrames { get; private set; }

        public float Nearest { get; private set; } = float.PositiveInfinity;

        public void Check(World world)
        {
            if (!CameraManager.HasLiveInstance) return;
            CheckControls(world);
            var manager = CameraManager.Instance;
            var framing = manager.MainCamera.GetComponent<CameraFraming>()!;
            if (!framing.Filming || manager.focus || GameManager.Instance.PlayerisDriving) return;
            FilmedFrames++;
            var player = GameManager.Instance.Player.SceneObject;
            bool cardOrChore = world.FindByPath("HUD/CompletePanel")!.ActiveInHierarchy || world.FindByPath("HUD/TaskBar/Tap")!.ActiveInHierarchy
                || world.FindByPath("Activities/Class/Level/PuzzleUI/Puzzle")!.ActiveInHierarchy;
            if (player.GetComponent<PlayerInput>()!.CanControl && !cardOrChore && world.FindByPath("HUD/Controls")!.GetComponent<UIGroup>()!.alpha < 1f)
                Faults.Add($"{world.Time.RealTime:0.00} s: she may walk, but the walking controls are not on the screen");
            var camera = manager.GamePlayCamera;
            Vector3 eye = camera.Transform.Position, head = framing.Head;
            string when = $"{world.Time.RealTime:0.00} s, activity {ActivityManager.Instance.currentActivityNum}, player at {Rounded(player.Transform.Position)}, camera at {Rounded(eye)}";

            // A third-person view, not the top of her head: in a small room the rig swings to a corner.
            float pitch = MathF.Asin(Math.Clamp(-camera.Transform.Forward.Y, -1f, 1f)) * (180f / MathF.PI);
            if (pitch > SteepPitch) SteepFrames++;
            if (pitch > SteepestPitch) Faults.Add($"{when}: the camera looks {pitch:0} degrees down");
            float distance = Vector3.Distance(eye, head);
            Nearest = MathF.Min(Nearest, distance);
            if (distance < NearestToHead) Faults.Add($"{when}: {distance:0.00} m from her head");

            Vector3 line = eye - head;
            int n = world.GetSystem<PhysicsSystem>().RaycastAll(head, line / distance, _hits, distance, Layers.DefaultRaycastLayers, QueryTriggers.Ignore);
            for (int i = 0; i < n; i++)
            {
                var owner = _hits[i].Collider.AttachedRigidBody?.SceneObject ?? _hits[i].Collider.SceneObject;
                if (owner != player && !Veiled(owner)) Faults.Add($"{when}: '{owner.Path}' stands between the camera and her head");
            }

            _people.Clear();
            world.FindComponents(_people);
            foreach (var person in _people)
            {
                if (!person.IsActiveAndEnabled || person.SceneObject == player) continue;
                if (Crosses(head, eye, person.Transform.Position) && !Veiled(person.SceneObject))
                    Faults.Add($"{when}: '{person.SceneObject.Path}' stands between the camera and her head");
                // People are solid: nobody walks through her.
                Vector3 apart = person.Transform.Position - player.Transform.Position;
                if (person.SceneObject.GetComponent<RectTransform>() is null && MathF.Abs(apart.Y) < 1.2f && new Vector2(apart.X, apart.Z).Length() < 0.45f)
                    Faults.Add($"{when}: '{person.SceneObject.Path}' at {Rounded(person.Transform.Position)} is inside her");
            }

            foreach (var point in (ReadOnlySpan<Vector3>)[player.Transform.Position + new Vector3(0f, 0.1f, 0f), head])
            {
                Vector3 screen = camera.WorldToScreenPoint(point);
                if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > world.Screen.Width || screen.Y > world.Screen.Height)
                    Faults.Add($"{when}: {Rounded(point)} of the player is off the screen at {Rounded(screen)}");
            }
        }

        // While a chore's tap button, a dialogue or a cutscene runs, the walking controls are not on the screen.
        private void CheckControls(World world)
        {
            var controls = world.FindByPath("HUD/Controls")!.GetComponent<UIGroup>()!;
            string? moment = world.FindByPath("HUD/TaskBar/Tap")!.ActiveInHierarchy ? "the chore's taps"
                : DialogueManager.HasLiveInstance && DialogueManager.Instance.isDialoging ? "a dialogue"
                : world.FindByPath("HUD/CutsceneSkip")!.ActiveInHierarchy ? "a cutscene"
                : null;
            if (moment is not null && controls.alpha > 0f)
                Faults.Add($"{world.Time.RealTime:0.00} s: the walking controls show during {moment}");
        }

        // A person stands on the line when it passes through the body's column (0.3 m round the feet, 1.8 m up).
        private static bool Crosses(Vector3 head, Vector3 eye, Vector3 feet)
        {
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                Vector3 p = Vector3.Lerp(head, eye, t);
                var across = new Vector2(p.X - feet.X, p.Z - feet.Z);
                if (across.Length() < 0.3f && p.Y > feet.Y && p.Y < feet.Y + 1.8f) return true;
            }
            return false;
        }

        private bool Veiled(SceneObject owner)
        {
            _renderers.Clear();
            owner.GetComponentsInChildren(_renderers);
            foreach (var renderer in _renderers)
            {
                if (renderer.Fade <= 0f) return false;
            }
            return true;
        }

        private static string Rounded(Vector3 v) => $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})";
    }
}
