using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Scripting;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Animation;

/// <summary>Figures dressed from the cast's models: skinned body and clothes on the rig with coarser stand-ins, and a face that blinks, talks and changes expression.</summary>
public class ModelFigureTests
{
    private static (World World, CharacterFigure Figure) Figure(string prefab)
    {
        var world = NewWorld();
        var content = new ContentLibrary(RepositoryContent.Root);
        var root = content.Load<Prefab>(ContentLibrary.PrefabPath(prefab)).Instantiate(world, new Vector3(1f, 0f, 2f), Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f));
        return (world, root.GetComponent<CharacterFigure>()!);
    }

    [Theory]
    [InlineData("Adult", "models/woman.glb")]
    [InlineData("Child", "models/child.glb")]
    [InlineData("Baby", "models/baby.glb")]
    public void A_model_figure_draws_skinned_parts_only_and_poses_them_with_its_bones(string prefab, string model)
    {
        var (world, figure) = Figure(prefab);
        Assert.Equal(model, figure.Model!.ContentPath);
        var renderers = new List<MeshRenderer>();
        figure.SceneObject.GetComponentsInChildren(renderers, includeInactive: false);
        // No primitive solids: the skin and the clothes are the model's skinned parts, the face its two patches.
        Assert.All(renderers.Where(r => r is not SkinnedMeshRenderer), r => Assert.Contains(r.SceneObject.Name, new[] { "Eyes", "Mouth" }));
        var body = renderers.OfType<SkinnedMeshRenderer>().Single(r => r.SceneObject.Name == ModelFigure.BodyPart);

        // At rest the posed skin is the rest shape, placed where the figure stands.
        var rest = body.Pose()!;
        for (int i = 0; i < rest.Vertices.Length; i += 17) Assert.True(Vector3.Distance(body.Mesh!.Vertices[i], rest.Vertices[i]) < 1e-4f, $"vertex {i} moved at rest");

        // Bending the left elbow moves the left hand's vertices and leaves the right hand's alone.
        var rig = figure.Rig!;
        var nearLeft = MostWeighted(body, "LeftHand");
        var nearRight = MostWeighted(body, "RightHand");
        Vector3 leftBefore = rest.Vertices[nearLeft], rightBefore = rest.Vertices[nearRight];
        rig.Bone(HumanBone.LeftLowerArm).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.4f);
        world.Time.BeginFrame(1f / 60f);
        var bent = body.Pose()!;
        Assert.True(Vector3.Distance(leftBefore, bent.Vertices[nearLeft]) > 0.05f, "the left hand did not follow its elbow");
        Assert.True(Vector3.Distance(rightBefore, bent.Vertices[nearRight]) < 1e-4f, "the right hand moved with the left elbow");

        // The stand-in for shadows and far views is the same bent skin with fewer triangles, marked
        // changed with it (so the window sends it again) and bounded by the pose.
        var coarse = bent.LowDetail!;
        Assert.Same(bent.Vertices, coarse.Vertices);
        Assert.InRange(coarse.TriangleCount, bent.TriangleCount / 5, bent.TriangleCount / 2);
        Assert.Equal(bent.Version, coarse.Version);
        Assert.Equal(bent.BoundsMax, coarse.BoundsMax);
    }

    // The vertex that follows the named joint most.
    private static int MostWeighted(SkinnedMeshRenderer renderer, string joint)
    {
        var part = renderer.Part!;
        int j = Array.IndexOf(part.Skin!.JointNames, joint);
        int best = -1;
        float most = 0f;
        for (int v = 0; v < part.Weights!.Length; v++)
        {
            for (int k = 0; k < 4; k++)
            {
                if (part.Joints![v * 4 + k] == j && part.Weights[v][k] > most) (best, most) = (v, part.Weights[v][k]);
            }
        }
        Assert.True(best >= 0, $"no vertex follows {joint}");
        return best;
    }

    [Fact]
    public void A_face_blinks_every_three_to_six_seconds_talks_and_shows_its_expression()
    {
        var (world, figure) = Figure("Child");
        var face = figure.GetComponent<FigureFace>()!;
        var eyes = figure.Rig!.Bone(HumanBone.Head).Find("Eyes")!.SceneObject.GetComponent<MeshRenderer>()!;
        var mouth = figure.Rig.Bone(HumanBone.Head).Find("Mouth")!.SceneObject.GetComponent<MeshRenderer>()!;
        var openEyes = eyes.Mesh;

        // Blinks: their starts over 20 s, each 3 to 6 s after the one before, the eyes' picture swapped meanwhile.
        var starts = new List<float>();
        bool was = false;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            world.RunFrame(Frame);
            if (face.Blinking && !was) starts.Add((float)world.Time.Time);
            if (face.Blinking) Assert.NotSame(openEyes, eyes.Mesh);
            was = face.Blinking;
        }
        Assert.InRange(starts.Count, 3, 7);
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 3f, 6.2f);

        // Talking opens and closes the mouth; quiet, it shows the expression's own.
        face.Expression = FaceExpression.Surprised;
        face.Talking = true;
        var cells = new HashSet<int>();
        var meshes = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int frame = 0; frame < 30; frame++)
        {
            world.RunFrame(Frame);
            cells.Add(face.MouthCell);
            meshes.Add(mouth.Mesh!);
        }
        Assert.Equal([(int)FaceExpression.Surprised, FigureFace.TalkingMouth, FigureFace.TalkingMouth + 1], cells.Order());
        Assert.Equal(3, meshes.Count);
        face.Talking = false;
        world.RunFrame(Frame);
        Assert.Equal((int)FaceExpression.Surprised, face.MouthCell);
        Assert.True(face.Blinking || face.EyeCell == (int)FaceExpression.Surprised);
    }
}
