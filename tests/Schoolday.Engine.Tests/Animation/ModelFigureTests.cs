using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Testing;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Animation;

/// <summary>Figures dressed from the cast's models: skinned body and clothes on the rig, and a face that blinks, talks and changes expression.</summary>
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
        Vector3 leftHand = rig.Bone(HumanBone.LeftHand).Position, rightHand = rig.Bone(HumanBone.RightHand).Position;
        var nearLeft = Nearest(body, leftHand);
        var nearRight = Nearest(body, rightHand);
        Vector3 leftBefore = rest.Vertices[nearLeft], rightBefore = rest.Vertices[nearRight];
        rig.Bone(HumanBone.LeftLowerArm).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.4f);
        world.Time.BeginFrame(1f / 60f);
        var bent = body.Pose()!;
        Assert.True(Vector3.Distance(leftBefore, bent.Vertices[nearLeft]) > 0.05f, "the left hand did not follow its elbow");
        Assert.True(Vector3.Distance(rightBefore, bent.Vertices[nearRight]) < 1e-4f, "the right hand moved with the left elbow");
    }

    private static int Nearest(SkinnedMeshRenderer renderer, Vector3 world)
    {
        Matrix4x4.Invert(renderer.ModelRoot!.LocalToWorld, out var toLocal);
        var local = Vector3.Transform(world, toLocal);
        var vertices = renderer.Mesh!.Vertices;
        int best = 0;
        for (int i = 1; i < vertices.Length; i++)
            if (Vector3.DistanceSquared(vertices[i], local) < Vector3.DistanceSquared(vertices[best], local)) best = i;
        return best;
    }
}
