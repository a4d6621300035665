/*
 * Checks the figures assembled from simple solids: their bones, their clothes and what they share
 * when drawn. Garments sit in slot containers on the rig, but their pieces hang on the bones they
 * cover, so the tests look at the slot to find a garment and at its pieces to see what is drawn.
 * Some tests build a figure directly, others through CharacterFigures, and one authors containers
 * and items by hand before the figure is built. Renderers and BodyPiece at the end collect what is
 * drawn.
 */
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages.IK;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Animation;

public class FigureBuilderTests
{
    [Theory]
    [InlineData(FigureKind.Adult, 1.6f, 1.85f)]
    [InlineData(FigureKind.Child, 1.2f, 1.45f)]
    [InlineData(FigureKind.Baby, 0.6f, 0.9f)]
    public void Figure_stands_on_its_origin_at_its_height_with_every_bone_drawn_and_every_clothing_slot_worn(FigureKind kind, float minHeight, float maxHeight)
    {
        var world = NewWorld();
        var root = world.CreateObject("Figure");
        var p = FigureProportions.Of(kind);
        var rig = FigureBuilder.Build(root, p, new FigureLook());

        // A rig read from a prefab file finds the same bones by their names.
        var rebound = world.CreateObject("Copy").AddComponent<HumanoidRig>();
        // The hips are moved under the second rig with the bones below them, because BindByName
        // searches its own object's children. The first rig keeps its references, so both can be
        // compared bone by bone.
        rig.Bone(HumanBone.Hips).SetParent(rebound.Transform, keepWorldPlacement: false);
        rebound.BindByName();
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            Assert.Equal(HumanBones.NameOf(bone), rig.Bone(bone).SceneObject.Name);
            Assert.Same(rig.Bone(bone), rebound.Bone(bone));
            Assert.Equal(rig.RestRotation(bone), rebound.RestRotation(bone));
        }
        // Put back under the figure's root before measuring, since the heights below are world
        // positions.
        rig.Bone(HumanBone.Hips).SetParent(root.Transform, keepWorldPlacement: false);
        Assert.Equal(p.AnkleHeight, rig.Bone(HumanBone.LeftFoot).Position.Y, 4);
        // The Head bone marks the base of the head, so its size is added to get the standing
        // height.
        float top = rig.Bone(HumanBone.Head).Position.Y + p.HeadSize;
        Assert.InRange(top, minHeight, maxHeight);
        Assert.True(rig.Bone(HumanBone.LeftHand).Position.X < 0f, "left is -X");

        Assert.All(Enum.GetValues<HumanBone>(), b => Assert.True(BodyPiece(rig.Bone(b)).IsActiveAndEnabled, $"{b} is not drawn"));
        // Every object of the figure has its own path (state dumps and scene paths name them).
        var all = new List<Transform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.All(all, t =>
        {
            var names = Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToList();
            // Distinct keeps order and drops repeats, so the lists match only if no two siblings
            // share a name. Unique names among siblings are enough to make whole paths unique.
            Assert.Equal(names.Distinct(), names);
        });
        foreach (var slot in new[] { rig.HairPoint, rig.TopPoint, rig.TrousersPoint, rig.ShoesPoint })
        {
            // Single also checks that a slot starts with exactly one item.
            var garment = Assert.Single(Enumerable.Range(0, slot!.ChildCount).Select(slot.GetChild)).SceneObject.GetComponent<FigureGarment>();
            Assert.NotEmpty(garment!.Pieces);
            Assert.All(garment.Pieces, piece => Assert.True(piece.IsActiveAndEnabled));
        }
    }

    [Fact]
    public void Figures_share_meshes_and_one_material_per_colour_and_size_their_solids_by_scale()
    {
        var world = NewWorld();
        var first = CharacterFigures.CreateNpc(world, "A", FigureKind.Child, Npc);
        var green = Color.FromBytes(10, 200, 10);
        // The two figures differ in the colour of the top and nothing else, so any further
        // difference in meshes or skin material is a failure to share.
        var second = CharacterFigures.CreateNpc(world, "B", FigureKind.Child, Npc, new FigureLook { Top = green });
        var a = Renderers(first);
        var all = a.Concat(Renderers(second)).ToList();

        // A second figure of the same build brings no mesh of its own, so the window batches them together.
        Assert.Equal(a.Select(r => r.Mesh).Distinct().Count(), all.Select(r => r.Mesh).Distinct().Count());
        // Equal counts mean that one figure never has two materials of the same colour.
        Assert.Equal(a.Select(r => r.Material).Distinct().Count(), a.Select(r => r.Material!.Color).Distinct().Count());
        var topA = first.GetComponent<HumanoidRig>()!.TopPoint!.GetComponentInChildren<FigureGarment>()!.Pieces[0];
        var topB = second.GetComponent<HumanoidRig>()!.TopPoint!.GetComponentInChildren<FigureGarment>()!.Pieces[0];
        Assert.NotSame(topA.Material, topB.Material);
        Assert.Equal(green, topB.Material!.Color);
        var skinA = BodyPiece(first.GetComponent<HumanoidRig>()!.Bone(HumanBone.Head));
        var skinB = BodyPiece(second.GetComponent<HumanoidRig>()!.Bone(HumanBone.Head));
        Assert.Same(skinA.Material, skinB.Material);

        // A child's forearm spans elbow to wrist; a capsule's caps stay round, not squashed.
        var forearm = BodyPiece(first.GetComponent<HumanoidRig>()!.Bone(HumanBone.LeftLowerArm));
        var scale = forearm.Transform.LocalScale;
        // Mesh height times scale has to give the forearm length. The scale must also be equal in
        // X and Y, so the length comes from the mesh's own shape and not from stretching it.
        Assert.Equal(FigureProportions.Child.LowerArm, (forearm.Mesh!.BoundsMax.Y - forearm.Mesh.BoundsMin.Y) * scale.Y, 3);
        Assert.Equal(scale.X, scale.Y);
    }

    [Fact]
    public void Switching_a_garment_off_hides_its_solids_on_every_bone_and_leaves_the_rest_drawn()
    {
        var world = NewWorld();
        var player = CharacterFigures.CreatePlayer(world, Player);
        var rig = player.GetComponent<HumanoidRig>()!;
        var trousers = rig.TrousersPoint!.GetChild(0).SceneObject.GetComponent<FigureGarment>()!;
        // Pieces hang on bones, not under the garment's object, so switching that object off does
        // not hide them through the hierarchy; the garment has to switch them itself.
        Assert.Contains(trousers.Pieces, piece => piece.Transform.Parent == rig.Bone(HumanBone.RightLowerLeg));

        trousers.SceneObject.SetActive(false);
        Assert.All(trousers.Pieces, piece => Assert.False(piece.IsActiveAndEnabled));
        Assert.All(rig.TopPoint!.GetComponentInChildren<FigureGarment>()!.Pieces, piece => Assert.True(piece.IsActiveAndEnabled));
        Assert.True(BodyPiece(rig.Bone(HumanBone.RightLowerLeg)).IsActiveAndEnabled, "the bare leg shows");

        // A second item added to the slot while the first is off; swapping wears one at a time.
        var shorts = FigureBuilder.AddGarment(rig.TrousersPoint, "Shorts",
            [new FigureShape(rig.Bone(HumanBone.Hips), ShapeKind.Box, new(0.3f, 0.15f, 0.2f), default, Color.Red)]);
        // Trousers and shorts are both off at this point; each garment controls its own pieces, so
        // bringing the trousers back must leave the shorts hidden.
        shorts.SceneObject.SetActive(false);
        Assert.False(shorts.Pieces[0].IsActiveAndEnabled);
        trousers.SceneObject.SetActive(true);
        Assert.All(trousers.Pieces, piece => Assert.True(piece.IsActiveAndEnabled));

        // Switching the whole character off and on again brings the worn items back, not the stored ones.
        player.SetActive(false);
        player.SetActive(true);
        Assert.All(trousers.Pieces, piece => Assert.True(piece.IsActiveAndEnabled));
        Assert.False(shorts.Pieces[0].IsActiveAndEnabled);
    }

    [Fact]
    public void AuthoredContainersAndItemsDressTheFigureWithTheirOwnMaterialsAndATorsoThatSlims()
    {
        var world = NewWorld();
        var tee = new Material(Color.Red);
        // The figure component is added before its containers and items exist. Grouping the
        // creation up to EndBuild lets it find them when it builds, and the rig is read only after
        // that.
        world.BeginBuild();
        var root = world.CreateObject("Kid");
        var figure = root.AddComponent<CharacterFigure>();
        figure.Proportions = FigureKind.Child;
        var top = world.CreateObject("Top", root.Transform).Transform;
        var worn = world.CreateObject("Tee", top).AddComponent<FigureGarment>();
        (worn.Style, worn.Material) = (GarmentStyle.TShirt, tee);
        var vest = world.CreateObject("Vest", top).AddComponent<FigureGarment>();
        vest.Style = GarmentStyle.Vest;
        // Switched off before the build ends, so the vest counts as stored and gets no pieces yet.
        vest.SceneObject.SetActive(false);
        var torso = world.CreateObject(FigureBuilder.TorsoName, root.Transform).AddComponent<BodyMeshRenderer>();
        world.EndBuild();
        var rig = figure.Rig!;

        // The authored container is the rig's; the builder added no first top to it, but dressed the other slots.
        Assert.Same(top, rig.TopPoint);
        // Just the two authored items are present: a container that already has items gets no
        // default one, while the empty hair slot receives Hair0.
        Assert.Equal(["Tee", "Vest"], Enumerable.Range(0, top.ChildCount).Select(i => top.GetChild(i).SceneObject.Name));
        Assert.Equal("Hair0", rig.HairPoint!.GetChild(0).SceneObject.Name);
        Assert.All(worn.Pieces, piece => Assert.Same(tee, piece.Material));
        // A piece on the upper arm is the T-shirt's sleeve; the vest is checked below for having
        // none.
        Assert.Contains(worn.Pieces, piece => piece.Transform.Parent == rig.Bone(HumanBone.LeftUpperArm));

        // An item not worn yet is built when first put on; a vest has no sleeves.
        Assert.Empty(vest.Pieces);
        vest.SceneObject.SetActive(true);
        Assert.NotEmpty(vest.Pieces);
        Assert.DoesNotContain(vest.Pieces, piece => piece.Transform.Parent == rig.Bone(HumanBone.LeftUpperArm));

        // The torso replaced the chest's skin box and narrows by its blend shape.
        Assert.Same(rig.Bone(HumanBone.Chest), torso.Transform.Parent);
        Assert.DoesNotContain(Enumerable.Range(0, rig.Bone(HumanBone.Chest).ChildCount), i => rig.Bone(HumanBone.Chest).GetChild(i).SceneObject.Name == "BodyBox");
        Assert.Equal("Slim", Assert.Single(torso.Mesh!.BlendShapes).Name);
        // Measures the mesh as drawn, after blend shapes, across X in the mesh's own units.
        // Weights run to 100: none gives a width of 1, and full Slim narrows it to 0.8.
        float Width() { var m = torso.DrawnMesh!; return m.Vertices.Max(v => v.X) - m.Vertices.Min(v => v.X); }
        Assert.Equal(1f, Width(), 3);
        torso.SetBlendShapeWeight(0, 100f);
        Assert.Equal(0.8f, Width(), 3);
    }

    /// <summary>
    /// Includes inactive objects, so hidden pieces count in the mesh and material comparisons too.
    /// </summary>
    private static List<MeshRenderer> Renderers(SceneObject figure)
    {
        var found = new List<MeshRenderer>();
        figure.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Finds a bone's own solid by the "Body" name prefix, which separates it from garment pieces
    /// and child bones on the same parent. First throws if the bone has no such child, so a missing
    /// solid fails the test.
    /// </summary>
    private static MeshRenderer BodyPiece(Transform bone) =>
        Enumerable.Range(0, bone.ChildCount).Select(bone.GetChild).First(c => c.SceneObject.Name.StartsWith("Body", StringComparison.Ordinal)).SceneObject.GetComponent<MeshRenderer>()!;
}
