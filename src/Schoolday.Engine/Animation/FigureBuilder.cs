using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Builds a jointed figure under a scene object: the bone hierarchy of <see cref="HumanBone"/>
/// in an upright rest pose (every bone's axes aligned with the figure's, arms hanging), the bare
/// body drawn as primitive solids under its bones, and the four clothing containers "Hair",
/// "Top", "Trousers" and "Shoes", each with one <see cref="FigureGarment"/> worn. Solids share
/// their meshes and materials through <see cref="FigureParts"/>.
/// </summary>
public static class FigureBuilder
{
    private static readonly Color Dark = Color.FromBytes(30, 25, 25);

    /// <summary>Builds the rig under <paramref name="root"/> (whose origin is between the soles).</summary>
    public static HumanoidRig Build(SceneObject root, FigureProportions p, FigureLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        var world = root.World;
        var rig = root.AddComponent<HumanoidRig>();
        rig.MotionScale = p.LegLength / FigureProportions.Adult.LegLength;

        Transform Bone(HumanBone bone, Transform parent, Vector3 at)
        {
            var t = world.CreateObject(HumanBones.NameOf(bone), parent).Transform;
            t.LocalPosition = at;
            rig.SetBone(bone, t);
            return t;
        }

        var hips = Bone(HumanBone.Hips, root.Transform, new Vector3(0, p.HipsHeight, 0));
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0, p.Spine, 0));
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0, p.Chest, 0));
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0, p.Neck, 0));
        var head = Bone(HumanBone.Head, neck, new Vector3(0, p.HeadRise, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, chest,
                new Vector3(side * p.ShoulderHalfWidth, p.ShoulderRise, 0));
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, new Vector3(0, -p.UpperArm, 0));
            Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, new Vector3(0, -p.LowerArm, 0));
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips,
                new Vector3(side * p.HipHalfWidth, -p.HipDrop, 0));
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, new Vector3(0, -p.UpperLeg, 0));
            Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, new Vector3(0, -p.LowerLeg, 0));
        }

        var parts = world.GetSystem<FigureParts>();
        foreach (var shape in BodyShapes(rig, p, look)) AddPiece(parts, shape, "Body");
        rig.HairPoint = Container(world, "Hair", head);
        rig.TopPoint = Container(world, "Top", chest);
        rig.TrousersPoint = Container(world, "Trousers", hips);
        rig.ShoesPoint = Container(world, "Shoes", hips);
        AddGarment(rig.HairPoint, "Hair0", HairShapes(rig, p, look));
        AddGarment(rig.TopPoint, "Top0", TopShapes(rig, p, look.Top));
        AddGarment(rig.TrousersPoint, "Trousers0", TrousersShapes(rig, p, look.Trousers));
        if (look.WearsShoes) AddGarment(rig.ShoesPoint, "Shoes0", ShoesShapes(rig, p, look.Shoes));
        return rig;
    }

    /// <summary>
    /// Adds a wearable item to a clothing container: an object of that name whose solids hang
    /// on their bones and show while the object is active.
    /// </summary>
    public static FigureGarment AddGarment(Transform container, string name, IEnumerable<FigureShape> shapes)
    {
        ArgumentNullException.ThrowIfNull(container);
        var garment = container.World.CreateObject(name, container).AddComponent<FigureGarment>();
        var parts = container.World.GetSystem<FigureParts>();
        foreach (var shape in shapes) garment.Add(AddPiece(parts, shape, name));
        return garment;
    }

    private static MeshRenderer AddPiece(FigureParts parts, FigureShape shape, string name)
    {
        var piece = shape.Bone.World.CreateObject(PieceName(shape.Bone, name + shape.Kind), shape.Bone);
        piece.Transform.LocalPosition = shape.Offset;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = parts.MeshOf(shape.Kind, shape.Size, out var scale);
        piece.Transform.LocalScale = scale;
        renderer.Material = parts.MaterialOf(shape.Colour);
        return renderer;
    }

    private static Transform Container(World world, string name, Transform parent) => world.CreateObject(name, parent).Transform;

    /// <summary>The owner and shape kind, numbered from 2 on a bone that has one already, so that paths stay unique.</summary>
    private static string PieceName(Transform bone, string baseName)
    {
        int same = 0;
        for (int i = 0; i < bone.ChildCount; i++)
        {
            var name = bone.GetChild(i).SceneObject.Name;
            if (name == baseName || (name.StartsWith(baseName, StringComparison.Ordinal) && int.TryParse(name.AsSpan(baseName.Length), out _))) same++;
        }
        return same == 0 ? baseName : baseName + (same + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static List<FigureShape> BodyShapes(HumanoidRig rig, FigureProportions p, FigureLook look)
    {
        var s = new List<FigureShape>(24);
        Color skin = look.Skin;
        float r = p.LimbRadius;
        s.Add(Pelvis(rig, p, 0.9f, skin));
        s.Add(Waist(rig, p, 0.85f, 0.3f, skin));
        s.Add(new(rig.Bone(HumanBone.Chest), ShapeKind.Box, new(p.TorsoWidth * 0.92f, p.ShoulderRise + r, p.TorsoDepth), new(0, (p.ShoulderRise + r) * 0.5f, 0), skin));
        s.Add(new(rig.Bone(HumanBone.Neck), ShapeKind.Capsule, new(r * 1.6f, p.HeadRise + r, r * 1.6f), new(0, p.HeadRise * 0.3f, 0), skin));
        var head = rig.Bone(HumanBone.Head);
        float h = p.HeadSize;
        s.Add(new(head, ShapeKind.Sphere, new(h * 0.9f, h, h * 0.95f), new(0, h * 0.45f, 0), skin));
        s.Add(new(head, ShapeKind.Sphere, new(h * 0.13f), new(-h * 0.17f, h * 0.5f, h * 0.42f), Dark));
        s.Add(new(head, ShapeKind.Sphere, new(h * 0.13f), new(h * 0.17f, h * 0.5f, h * 0.42f), Dark));
        s.Add(new(head, ShapeKind.Box, new(h * 0.2f, h * 0.05f, h * 0.05f), new(0, h * 0.26f, h * 0.44f), Dark));
        foreach (var (upperArm, lowerArm, hand, upperLeg, lowerLeg, foot) in Limbs)
        {
            s.Add(new(rig.Bone(upperArm), ShapeKind.Capsule, new(2 * r, p.UpperArm, 2 * r), new(0, -p.UpperArm * 0.5f, 0), skin));
            s.Add(new(rig.Bone(lowerArm), ShapeKind.Capsule, new(1.7f * r, p.LowerArm, 1.7f * r), new(0, -p.LowerArm * 0.5f, 0), skin));
            s.Add(new(rig.Bone(hand), ShapeKind.Box, new(1.5f * r, p.Hand, 0.8f * r), new(0, -p.Hand * 0.5f, 0), skin));
            s.Add(new(rig.Bone(upperLeg), ShapeKind.Capsule, new(2.6f * r, p.UpperLeg, 2.6f * r), new(0, -p.UpperLeg * 0.5f, 0), skin));
            s.Add(new(rig.Bone(lowerLeg), ShapeKind.Capsule, new(2.2f * r, p.LowerLeg, 2.2f * r), new(0, -p.LowerLeg * 0.5f, 0), skin));
            s.Add(new(rig.Bone(foot), ShapeKind.Box, new(1.9f * r, p.AnkleHeight, p.FootLength), new(0, -p.AnkleHeight * 0.5f, p.FootLength * 0.3f), skin));
        }
        return s;
    }

    /// <summary>A box on the hips from below the hip joints up to most of the way to the spine bone.</summary>
    private static FigureShape Pelvis(HumanoidRig rig, FigureProportions p, float girth, Color colour)
    {
        float bottom = -p.HipDrop - p.LimbRadius, top = p.Spine * 0.8f;
        return new(rig.Bone(HumanBone.Hips), ShapeKind.Box, new(p.TorsoWidth * girth, top - bottom, p.TorsoDepth * girth), new(0, (top + bottom) * 0.5f, 0), colour);
    }

    /// <summary>A box on the spine from <paramref name="overlap"/> of the spine's length below it up to the chest bone.</summary>
    private static FigureShape Waist(HumanoidRig rig, FigureProportions p, float girth, float overlap, Color colour)
    {
        float bottom = -p.Spine * overlap, top = p.Chest;
        return new(rig.Bone(HumanBone.Spine), ShapeKind.Box, new(p.TorsoWidth * girth, top - bottom, p.TorsoDepth * girth), new(0, (top + bottom) * 0.5f, 0), colour);
    }

    private static IEnumerable<FigureShape> HairShapes(HumanoidRig rig, FigureProportions p, FigureLook look)
    {
        var head = rig.Bone(HumanBone.Head);
        float h = p.HeadSize;
        yield return new(head, ShapeKind.Sphere, new(h * 0.96f, h * 0.8f, h * 1.0f), new(0, h * 0.62f, -h * 0.05f), look.Hair);
        // The back of the head, leaving the face free.
        yield return new(head, ShapeKind.Sphere, new(h * 0.95f, h * 0.82f, h * 0.72f), new(0, h * 0.47f, -h * 0.16f), look.Hair);
        if (look.LongHair)
            yield return new(head, ShapeKind.Box, new(h * 0.9f, h * 0.9f, h * 0.25f), new(0, h * 0.2f, -h * 0.38f), look.Hair);
    }

    private static IEnumerable<FigureShape> TopShapes(HumanoidRig rig, FigureProportions p, Color colour)
    {
        float r = p.LimbRadius;
        yield return new(rig.Bone(HumanBone.Chest), ShapeKind.Box, new(p.TorsoWidth * 0.98f, p.ShoulderRise + r * 1.2f, p.TorsoDepth * 1.08f), new(0, (p.ShoulderRise + r) * 0.5f, 0), colour);
        // Down over the trousers' waistband, so that no skin shows between them when the back bends.
        yield return Waist(rig, p, 0.94f, 0.6f, colour);
        foreach (var (upperArm, _, _, _, _, _) in Limbs)
            yield return new(rig.Bone(upperArm), ShapeKind.Capsule, new(2.3f * r, p.UpperArm * 0.6f, 2.3f * r), new(0, -p.UpperArm * 0.25f, 0), colour);
    }

    private static IEnumerable<FigureShape> TrousersShapes(HumanoidRig rig, FigureProportions p, Color colour)
    {
        float r = p.LimbRadius;
        yield return Pelvis(rig, p, 0.95f, colour);
        foreach (var (_, _, _, upperLeg, lowerLeg, _) in Limbs)
        {
            yield return new(rig.Bone(upperLeg), ShapeKind.Capsule, new(2.9f * r, p.UpperLeg, 2.9f * r), new(0, -p.UpperLeg * 0.5f, 0), colour);
            yield return new(rig.Bone(lowerLeg), ShapeKind.Capsule, new(2.5f * r, p.LowerLeg * 0.9f, 2.5f * r), new(0, -p.LowerLeg * 0.45f, 0), colour);
        }
    }

    private static IEnumerable<FigureShape> ShoesShapes(HumanoidRig rig, FigureProportions p, Color colour)
    {
        float r = p.LimbRadius;
        foreach (var (_, _, _, _, _, foot) in Limbs)
            yield return new(rig.Bone(foot), ShapeKind.Box, new(2.2f * r, p.AnkleHeight * 1.1f, p.FootLength * 1.08f), new(0, -p.AnkleHeight * 0.5f, p.FootLength * 0.3f), colour);
    }

    private static readonly (HumanBone, HumanBone, HumanBone, HumanBone, HumanBone, HumanBone)[] Limbs =
    [
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    ];
}
