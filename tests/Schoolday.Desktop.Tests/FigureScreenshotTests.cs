using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Packages.IK;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

/// <summary>
/// The characters as the window draws them: the player's figure idle, walking and in action
/// loops, and the three NPC builds from their prefabs. Set SCHOOLDAY_KEEP_SHOTS to look at them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FigureScreenshotTests(WindowFixture fixture)
{
    private const float Step = 1f / 60f;

    [WindowFact]
    public void The_player_figure_is_drawn_where_it_stands_and_each_motion_changes_its_outline()
    {
        using var world = fixture.NewWorld();
        var camera = Stage(world, new Vector3(0.75f, 1.0f, 1.75f), new Vector3(0f, 0.6f, 0f));
        var empty = fixture.Shoot(world, "figure-empty", frames: 1);

        var controller = AnimatorController.FromFile(Path.Combine(WindowFixture.ContentRoot, "animation", "player.controller.yaml"));
        var player = CharacterFigures.CreatePlayer(world, controller);
        var animator = player.GetComponent<Animator>()!;
        animator.ApplyRootMotion = false;
        var rig = player.GetComponent<HumanoidRig>()!;

        Texture Pose(string name, float seconds)
        {
            animator.Speed = 1f;
            for (float t = 0f; t < seconds; t += Step) world.RunFrame(Step);
            // Frozen, so the picture shows exactly the pose reached.
            animator.Speed = 0f;
            return fixture.Shoot(world, name, frames: 1);
        }

        var idle = Pose("player-idle", 1f);
        var face = camera.WorldToScreenPoint(rig.Bone(HumanBone.Head).TransformPoint(new Vector3(0f, 0.1f, 0.08f)));
        Assert.True(Differs(empty.GetPixel((int)face.X, (int)face.Y), idle.GetPixel((int)face.X, (int)face.Y)),
            $"nothing of the figure is drawn where its face projects ({face.X:0}, {face.Y:0})");
        int figure = Changed(empty, idle);
        Assert.True(figure > 8000, $"the figure covers only {figure} pixels");

        animator.SetFloat("Forward", 0.5f);
        // A quarter of the stride in from the blend: legs apart, arms swinging.
        var walk = Pose("player-walk", 1.25f);
        Assert.True(Changed(idle, walk) > figure / 8, "the walk frame looks like the idle pose");
        animator.SetFloat("Forward", 0f);

        foreach (var (name, type) in new[] { ("thinking", 0), ("typing", 20), ("crying", 23), ("sleeping", 2) })
        {
            animator.SetBool("Action", true);
            animator.SetInteger("ActionType", type);
            var action = Pose("player-" + name, 1.5f);
            Assert.True(Changed(idle, action) > figure / 10, $"the {name} loop looks like the idle pose");
            if (name == "typing")
            {
                // Typing is authored for a chair at a desk: put them where the pose needs them.
                var chair = FurnitureFor(world, rig);
                fixture.Shoot(world, "player-typing-at-desk", frames: 1);
                foreach (var item in chair) world.DestroyImmediate(item);
            }
            animator.SetBool("Action", false);
        }
    }

    [WindowFact]
    public void Adult_child_and_baby_prefabs_stand_side_by_side_in_falling_height()
    {
        using var world = fixture.NewWorld();
        var camera = Stage(world, new Vector3(0f, 1.1f, 3.6f), new Vector3(0f, 0.75f, 0f));
        var empty = fixture.Shoot(world, "builds-empty", frames: 1);
        var content = world.GetSystem<SceneManager>().Content;
        string[] builds = ["Adult", "Child", "Baby"];
        for (int i = 0; i < builds.Length; i++)
        {
            var npc = content.Load<Prefab>(ContentLibrary.PrefabPath(builds[i])).Instantiate(world);
            // Left to right on screen: the camera looks down -Z, so screen right is world -X.
            npc.Transform.Position = new Vector3(0.8f - i * 0.8f, 0f, 0f);
        }
        for (int f = 0; f < 60; f++) world.RunFrame(Step);
        var shot = fixture.Shoot(world, "adult-child-baby", frames: 1);

        var tops = new int[builds.Length];
        for (int i = 0; i < builds.Length; i++)
        {
            var foot = camera.WorldToScreenPoint(new Vector3(0.8f - i * 0.8f, 0f, 0f));
            tops[i] = TopOfFigure(empty, shot, (int)foot.X - 60, (int)foot.X + 60);
            Assert.True(tops[i] < (int)foot.Y - 40, $"{builds[i]}: no figure drawn above where it stands");
        }
        Assert.True(tops[0] < tops[1] && tops[1] < tops[2], $"heads at y {string.Join(", ", tops)}: adult, child and baby should stand in falling height");
    }

    [WindowFact]
    public void A_model_figure_is_drawn_bent_by_its_bones_with_its_face_on()
    {
        using var world = fixture.NewWorld();
        var camera = Stage(world, new Vector3(0f, 1.0f, 2.2f), new Vector3(0f, 0.8f, 0f));
        var empty = fixture.Shoot(world, "model-empty", frames: 1);
        var content = world.GetSystem<SceneManager>().Content;
        var child = content.Load<Prefab>(ContentLibrary.PrefabPath("Child")).Instantiate(world);
        // Facing the camera, and held still: the bones are set by hand below.
        child.Transform.Rotation = Quaternion.Identity;
        child.GetComponent<Animator>()!.Enabled = false;
        foreach (var solver in child.Components.OfType<PoseSolver>()) solver.Enabled = false;
        var rig = child.GetComponent<HumanoidRig>()!;
        var rest = fixture.Shoot(world, "model-rest", frames: 1);

        // Above the left shoulder there is nothing at rest and the arm once it is raised.
        var shoulder = rig.Bone(HumanBone.LeftUpperArm);
        var above = camera.WorldToScreenPoint(shoulder.Position + new Vector3(0f, 0.25f, 0f));
        Assert.False(Differs(empty.GetPixel((int)above.X, (int)above.Y), rest.GetPixel((int)above.X, (int)above.Y)), "something is drawn above the shoulder at rest");
        shoulder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var raised = fixture.Shoot(world, "model-arm-raised", frames: 1);
        Assert.True(Differs(empty.GetPixel((int)above.X, (int)above.Y), raised.GetPixel((int)above.X, (int)above.Y)), "the raised arm is not drawn above the shoulder");

        // The face: dark pupils and white eyes where the eyes project, not the skin around them.
        var head = rig.Bone(HumanBone.Head);
        int dark = 0, light = 0;
        var centre = camera.WorldToScreenPoint(head.Position + new Vector3(0f, 0.14f, 0.12f));
        for (int y = (int)centre.Y - 12; y <= centre.Y + 12; y++)
            for (int x = (int)centre.X - 30; x <= centre.X + 30; x++)
            {
                var c = raised.GetPixel(x, y);
                float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                if (luma < 0.2f) dark++;
                if (luma > 0.8f) light++;
            }
        Assert.True(dark > 10 && light > 10, $"no eyes on the face ({dark} dark, {light} light pixels round ({centre.X:0}, {centre.Y:0}))");
    }

    /// <summary>A seat under the thighs and a desk under the hands of a seated pose.</summary>
    private static SceneObject[] FurnitureFor(World world, HumanoidRig rig)
    {
        var wood = new Material(new Color(0.6f, 0.42f, 0.26f));
        var thigh = rig.Bone(HumanBone.LeftUpperLeg).Position;
        var knee = rig.Bone(HumanBone.LeftLowerLeg).Position;
        float seat = MathF.Min(thigh.Y, knee.Y) - 0.06f;
        var hands = (rig.Bone(HumanBone.LeftHand).Position + rig.Bone(HumanBone.RightHand).Position) * 0.5f;
        float desk = hands.Y - 0.07f;
        return
        [
            SampleRoom.Add(world, "Chair", Mesh.Box(), wood, new Vector3(0f, seat * 0.5f, thigh.Z), new Vector3(0.36f, seat, 0.32f)),
            SampleRoom.Add(world, "Desk", Mesh.Box(), wood, new Vector3(0f, desk - 0.02f, hands.Z + 0.2f), new Vector3(0.8f, 0.04f, 0.5f)),
            SampleRoom.Add(world, "DeskLegs", Mesh.Box(), wood, new Vector3(0f, (desk - 0.04f) * 0.5f, hands.Z + 0.4f), new Vector3(0.7f, desk - 0.04f, 0.04f)),
        ];
    }

    /// <summary>A floor, a sun from the front left, and a camera looking at the figure's spot from the front.</summary>
    private static Camera Stage(World world, Vector3 eye, Vector3 target)
    {
        world.Time.TargetFrameRate = 0;
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.45f, 0.46f, 0.5f);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = GameMath.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)));
        sun.AddComponent<DirectionalLight>().Intensity = 0.85f;
        var floor = new Material(Color.White, Texture.Checks(new Color(0.75f, 0.72f, 0.66f), new Color(0.62f, 0.6f, 0.55f), cells: 10));
        SampleRoom.Add(world, "Floor", Mesh.Plane(10f, 10f), floor, Vector3.Zero, Vector3.One);
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(target);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.93f);
        return camera;
    }

    private static bool Differs(Color a, Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.12f;

    /// <summary>Pixels that differ between two shots.</summary>
    private static int Changed(Texture a, Texture b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (Differs(a.GetPixel(x, y), b.GetPixel(x, y))) count++;
            }
        }
        return count;
    }

    /// <summary>The highest row in a column band where the figure shot differs from the empty one.</summary>
    private static int TopOfFigure(Texture empty, Texture shot, int fromX, int toX)
    {
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = Math.Max(0, fromX); x < Math.Min(shot.Width, toX); x++)
            {
                if (Differs(empty.GetPixel(x, y), shot.GetPixel(x, y))) return y;
            }
        }
        return shot.Height;
    }
}
