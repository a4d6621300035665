using Schoolday.Engine.Animation;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Animation;

public class FigureBuilderTests
{
    [Theory]
    [InlineData(FigureKind.Adult, 1.6f, 1.85f)]
    [InlineData(FigureKind.Child, 1.2f, 1.45f)]
    [InlineData(FigureKind.Baby, 0.6f, 0.9f)]
    public void FigureStandsOnItsOriginAtItsHeightWithEveryBoneAndClothingSlot(FigureKind kind, float minHeight, float maxHeight)
    {
        var world = NewWorld();
        var root = world.CreateObject("Figure");
        var p = CharacterFigures.ProportionsOf(kind);
        var rig = FigureBuilder.Build(root, p, new FigureLook());

        // A rig read from a prefab file finds the same bones by their names.
        var rebound = world.CreateObject("Copy").AddComponent<HumanoidRig>();
        rig.Bone(HumanBone.Hips).SetParent(rebound.Transform, keepWorldPlacement: false);
        rebound.BindByName();
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            Assert.Equal(HumanBones.NameOf(bone), rig.Bone(bone).SceneObject.Name);
            Assert.Same(rig.Bone(bone), rebound.Bone(bone));
            Assert.Equal(rig.RestRotation(bone), rebound.RestRotation(bone));
        }
        rig.Bone(HumanBone.Hips).SetParent(root.Transform, keepWorldPlacement: false);
        Assert.Equal(p.AnkleHeight, rig.Bone(HumanBone.LeftFoot).Position.Y, 4);
        float top = rig.Bone(HumanBone.Head).Position.Y + p.HeadSize;
        Assert.InRange(top, minHeight, maxHeight);
        Assert.True(rig.Bone(HumanBone.LeftHand).Position.X < 0f, "left is -X");

        var shapes = root.GetComponent<FigureShapes>()!.Shapes;
        Assert.All(Enum.GetValues<HumanBone>(), b => Assert.Contains(shapes, s => s.Bone == rig.Bone(b)));
        foreach (var slot in new[] { rig.HairPoint, rig.TopPoint, rig.TrousersPoint })
        {
            Assert.NotNull(slot);
            var garment = Assert.Single(Enumerable.Range(0, slot!.ChildCount).Select(slot.GetChild));
            Assert.NotEmpty(garment.SceneObject.GetComponent<FigureShapes>()!.Shapes);
        }
    }

    [Fact]
    public void SwitchingAGarmentOffLeavesTheRigAndOtherClothesAlone()
    {
        var world = NewWorld();
        var player = CharacterFigures.CreatePlayer(world, Player);
        var rig = player.GetComponent<HumanoidRig>()!;
        var top = rig.TopPoint!.GetChild(0).SceneObject;
        top.SetActive(false);
        Assert.False(top.ActiveInHierarchy);
        Assert.True(rig.HairPoint!.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.True(rig.Bone(HumanBone.Chest).SceneObject.ActiveInHierarchy);
        Assert.Equal("Player", player.Tag);
    }
}
