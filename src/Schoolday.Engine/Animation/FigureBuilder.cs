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
/// A character file may author the containers itself as children of the root, with its own
/// items in them (the player's wardrobe): the builder then uses those and adds no first outfit
/// to a container that has items. An authored child "Torso" with a <see cref="BodyMeshRenderer"/>
/// becomes the chest's skin, with the blend shape "Slim" that pulls it in under tight tops.
/// A look with a model takes the body, face and clothes from it instead (see <see cref="ModelFigure"/>);
/// its joints place the bones, and an authored "Torso" draws nothing, the model's clothes fitting as they are.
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

        var model = look.Model;
        Transform Bone(HumanBone bone, Transform parent, Vector3 at)
        {
            var t = world.CreateObject(HumanBones.NameOf(bone), parent).Transform;
            // A model's joints place the bones (a model from a modelling tool brings its own build).
            t.LocalPosition = model?.FindNode(HumanBones.NameOf(bone))?.Position ?? at;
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
        var torso = root.Transform.Find(TorsoName)?.SceneObject.GetComponent<BodyMeshRenderer>();
        if (model is not null)
        {
            DressFromModel(rig, root, head, chest, hips, model, look, parts);
            return rig;
        }
        var body = BodyShapes(rig, p, look);
        if (torso is not null)
        {
            // The chest's skin is the first body solid; the authored body mesh takes its place.
            ShapeTorso(torso, parts, body[ChestSkin]);
            body.RemoveAt(ChestSkin);
        }
        foreach (var shape in body) AddPiece(parts, shape, "Body", null);
        rig.HairPoint = Container(root, "Hair", head);
        rig.TopPoint = Container(root, "Top", chest);
        rig.TrousersPoint = Container(root, "Trousers", hips);
        rig.ShoesPoint = Container(root, "Shoes", hips);
        AddFirst(rig.HairPoint, "Hair0", GarmentShapes(rig, p, look.FirstHair, look.Hair));
        AddFirst(rig.TopPoint, "Top0", GarmentShapes(rig, p, look.FirstTop, look.Top));
        AddFirst(rig.TrousersPoint, "Trousers0", GarmentShapes(rig, p, look.FirstTrousers, look.Trousers));
        if (look.WearsShoes) AddFirst(rig.ShoesPoint, "Shoes0", GarmentShapes(rig, p, GarmentStyle.Trainers, look.Shoes));
        return rig;
    }

    // The model's skin and face, and its parts for the first outfit in containers that have no items.
    private static void DressFromModel(HumanoidRig rig, SceneObject root, Transform head, Transform chest, Transform hips, Model model, FigureLook look, FigureParts parts)
    {
        ModelFigure.AddBody(rig, model, parts.MaterialOf(look.Skin));
        rig.HairPoint = Container(root, "Hair", head);
        rig.TopPoint = Container(root, "Top", chest);
        rig.TrousersPoint = Container(root, "Trousers", hips);
        rig.ShoesPoint = Container(root, "Shoes", hips);
        void First(Transform container, string name, GarmentStyle style, Color colour)
        {
            if (container.ChildCount > 0) return;
            var garment = root.World.CreateObject(name, container).AddComponent<FigureGarment>();
            ModelFigure.Dress(garment, rig, model, style, parts.MaterialOf(colour));
        }
        First(rig.HairPoint, "Hair0", look.FirstHair, look.Hair);
        First(rig.TopPoint, "Top0", look.FirstTop, look.Top);
        First(rig.TrousersPoint, "Trousers0", look.FirstTrousers, look.Trousers);
        if (look.WearsShoes) First(rig.ShoesPoint, "Shoes0", GarmentStyle.Trainers, look.Shoes);
    }

    /// <summary>The name of the authored body mesh that becomes the chest's skin.</summary>
    public const string TorsoName = "Torso";

    /// <summary>Index of the chest's skin among the body solids.</summary>
    private const int ChestSkin = 2;

    private static void AddFirst(Transform container, string name, IEnumerable<FigureShape> shapes)
    {
        // A container that came with its own items is dressed by them.
        if (container.ChildCount == 0) AddGarment(container, name, shapes);
    }

    /// <summary>
    /// Adds a wearable item to a clothing container: an object of that name whose solids hang
    /// on their bones and show while the object is active.
    /// </summary>
    public static FigureGarment AddGarment(Transform container, string name, IEnumerable<FigureShape> shapes)
    {
        ArgumentNullException.ThrowIfNull(container);
        var garment = container.World.CreateObject(name, container).AddComponent<FigureGarment>();
        Dress(garment, shapes, null);
        return garment;
    }

    /// <summary>
    /// Hangs the solids of <paramref name="shapes"/> on their bones as the garment's pieces, drawn
    /// with <paramref name="material"/> (null: the shared material of each solid's colour).
    /// </summary>
    internal static void Dress(FigureGarment garment, IEnumerable<FigureShape> shapes, Material? material)
    {
        var parts = garment.World.GetSystem<FigureParts>();
        foreach (var shape in shapes) garment.Add(AddPiece(parts, shape, garment.SceneObject.Name, material));
    }

    private static MeshRenderer AddPiece(FigureParts parts, FigureShape shape, string name, Material? material)
    {
        var piece = shape.Bone.World.CreateObject(PieceName(shape.Bone, name + shape.Kind), shape.Bone);
        piece.Transform.LocalPosition = shape.Offset;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = parts.MeshOf(shape.Kind, shape.Size, out var scale);
        piece.Transform.LocalScale = scale;
        renderer.Material = material ?? parts.MaterialOf(shape.Colour);
        return renderer;
    }

    /// <summary>The authored container of that name under the root, or a new one on the bone.</summary>
    private static Transform Container(SceneObject root, string name, Transform bone) =>
        root.Transform.Find(name) ?? root.World.CreateObject(name, bone).Transform;

    /// <summary>Hangs the authored body mesh on the chest in the place of its skin box.</summary>
    private static void ShapeTorso(BodyMeshRenderer torso, FigureParts parts, FigureShape skin)
    {
        var t = torso.Transform;
        t.SetParent(skin.Bone, keepWorldPlacement: false);
        t.SetLocalPositionAndRotation(skin.Offset, System.Numerics.Quaternion.Identity);
        t.LocalScale = skin.Size;
        torso.Mesh = parts.SlimmingBox;
        torso.Material ??= parts.MaterialOf(skin.Colour);
    }

    /// <summary>The solids of an item of the given cut, sized for the figure, in one colour.</summary>
    public static IEnumerable<FigureShape> GarmentShapes(HumanoidRig rig, FigureProportions p, GarmentStyle style, Color colour) => style switch
    {
        GarmentStyle.ShortHair or GarmentStyle.LongHair or GarmentStyle.Ponytail or GarmentStyle.Bun or GarmentStyle.CurlyHair => HairShapes(rig, p, style, colour),
        GarmentStyle.TShirt or GarmentStyle.LongSleeves or GarmentStyle.Hoodie or GarmentStyle.Vest => TopShapes(rig, p, style, colour),
        GarmentStyle.LongTrousers or GarmentStyle.Shorts or GarmentStyle.Skirt => TrousersShapes(rig, p, style, colour),
        GarmentStyle.Trainers or GarmentStyle.Boots or GarmentStyle.Sandals => ShoesShapes(rig, p, style, colour),
        _ => [],
    };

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

    private static IEnumerable<FigureShape> HairShapes(HumanoidRig rig, FigureProportions p, GarmentStyle style, Color colour)
    {
        var head = rig.Bone(HumanBone.Head);
        float h = p.HeadSize;
        if (style == GarmentStyle.CurlyHair)
        {
            // A fuller cap ringed by curls, the face left free.
            yield return new(head, ShapeKind.Sphere, new(h * 1.02f, h * 0.86f, h * 1.04f), new(0, h * 0.64f, -h * 0.05f), colour);
            for (int i = 0; i < 7; i++)
            {
                float a = MathF.PI * (0.15f + 0.7f * i / 6f);
                yield return new(head, ShapeKind.Sphere, new(h * 0.42f), new(MathF.Cos(a) * h * 0.44f, h * (0.5f + 0.25f * MathF.Sin(a)), -MathF.Sin(a) * h * 0.3f), colour);
            }
            yield break;
        }
        yield return new(head, ShapeKind.Sphere, new(h * 0.96f, h * 0.8f, h * 1.0f), new(0, h * 0.62f, -h * 0.05f), colour);
        // The back of the head, leaving the face free.
        yield return new(head, ShapeKind.Sphere, new(h * 0.95f, h * 0.82f, h * 0.72f), new(0, h * 0.47f, -h * 0.16f), colour);
        switch (style)
        {
            case GarmentStyle.LongHair:
                yield return new(head, ShapeKind.Box, new(h * 0.9f, h * 0.9f, h * 0.25f), new(0, h * 0.2f, -h * 0.38f), colour);
                break;
            case GarmentStyle.Ponytail:
                yield return new(head, ShapeKind.Sphere, new(h * 0.3f), new(0, h * 0.62f, -h * 0.55f), colour);
                yield return new(head, ShapeKind.Capsule, new(h * 0.22f, h * 0.7f, h * 0.22f), new(0, h * 0.25f, -h * 0.6f), colour);
                break;
            case GarmentStyle.Bun:
                yield return new(head, ShapeKind.Sphere, new(h * 0.45f), new(0, h * 1.02f, -h * 0.22f), colour);
                break;
        }
    }

    private static IEnumerable<FigureShape> TopShapes(HumanoidRig rig, FigureProportions p, GarmentStyle style, Color colour)
    {
        float r = p.LimbRadius;
        var chest = rig.Bone(HumanBone.Chest);
        // A vest is cut close: the skin under it has to be slimmed (see the torso's blend shape).
        float fit = style == GarmentStyle.Vest ? 0.86f : 0.98f;
        yield return new(chest, ShapeKind.Box, new(p.TorsoWidth * fit, p.ShoulderRise + r * 1.2f, p.TorsoDepth * (fit + 0.1f)), new(0, (p.ShoulderRise + r) * 0.5f, 0), colour);
        // Down over the trousers' waistband, so that no skin shows between them when the back bends.
        yield return Waist(rig, p, style == GarmentStyle.Vest ? 0.88f : 0.94f, 0.6f, colour);
        if (style == GarmentStyle.Vest) yield break;
        bool longSleeves = style != GarmentStyle.TShirt;
        foreach (var (upperArm, lowerArm, _, _, _, _) in Limbs)
        {
            if (!longSleeves)
            {
                yield return new(rig.Bone(upperArm), ShapeKind.Capsule, new(2.3f * r, p.UpperArm * 0.6f, 2.3f * r), new(0, -p.UpperArm * 0.25f, 0), colour);
                continue;
            }
            yield return new(rig.Bone(upperArm), ShapeKind.Capsule, new(2.3f * r, p.UpperArm * 1.05f, 2.3f * r), new(0, -p.UpperArm * 0.5f, 0), colour);
            yield return new(rig.Bone(lowerArm), ShapeKind.Capsule, new(2.0f * r, p.LowerArm * 0.9f, 2.0f * r), new(0, -p.LowerArm * 0.48f, 0), colour);
        }
        if (style != GarmentStyle.Hoodie) yield break;
        // The hood lies down the back below the neck, the pocket across the front.
        yield return new(chest, ShapeKind.Sphere, new(p.TorsoWidth * 0.62f, p.ShoulderRise * 0.9f, p.TorsoDepth * 0.55f), new(0, p.ShoulderRise * 0.85f, -p.TorsoDepth * 0.55f), colour);
        yield return new(rig.Bone(HumanBone.Spine), ShapeKind.Box, new(p.TorsoWidth * 0.6f, p.Chest * 0.45f, p.TorsoDepth * 0.12f), new(0, p.Chest * 0.35f, p.TorsoDepth * 0.47f), colour);
    }

    private static IEnumerable<FigureShape> TrousersShapes(HumanoidRig rig, FigureProportions p, GarmentStyle style, Color colour)
    {
        float r = p.LimbRadius;
        yield return Pelvis(rig, p, 0.95f, colour);
        if (style == GarmentStyle.Skirt)
        {
            // Flared from the hips to above the knees; the legs swing inside it.
            float top = -p.HipDrop, length = p.UpperLeg * 0.62f;
            yield return new(rig.Bone(HumanBone.Hips), ShapeKind.Box, new(p.TorsoWidth * 1.18f, length, p.TorsoDepth * 1.3f), new(0, top - length * 0.5f, 0), colour);
            yield break;
        }
        foreach (var (_, _, _, upperLeg, lowerLeg, _) in Limbs)
        {
            if (style == GarmentStyle.Shorts)
            {
                yield return new(rig.Bone(upperLeg), ShapeKind.Capsule, new(3.0f * r, p.UpperLeg * 0.6f, 3.0f * r), new(0, -p.UpperLeg * 0.27f, 0), colour);
                continue;
            }
            yield return new(rig.Bone(upperLeg), ShapeKind.Capsule, new(2.9f * r, p.UpperLeg, 2.9f * r), new(0, -p.UpperLeg * 0.5f, 0), colour);
            yield return new(rig.Bone(lowerLeg), ShapeKind.Capsule, new(2.5f * r, p.LowerLeg * 0.9f, 2.5f * r), new(0, -p.LowerLeg * 0.45f, 0), colour);
        }
    }

    private static IEnumerable<FigureShape> ShoesShapes(HumanoidRig rig, FigureProportions p, GarmentStyle style, Color colour)
    {
        float r = p.LimbRadius;
        foreach (var (_, _, _, _, lowerLeg, foot) in Limbs)
        {
            var bone = rig.Bone(foot);
            if (style == GarmentStyle.Sandals)
            {
                yield return new(bone, ShapeKind.Box, new(2.1f * r, p.AnkleHeight * 0.3f, p.FootLength * 1.08f), new(0, -p.AnkleHeight * 0.88f, p.FootLength * 0.3f), colour);
                yield return new(bone, ShapeKind.Box, new(2.0f * r, p.AnkleHeight * 0.3f, p.FootLength * 0.2f), new(0, -p.AnkleHeight * 0.45f, p.FootLength * 0.45f), colour);
                continue;
            }
            yield return new(bone, ShapeKind.Box, new(2.2f * r, p.AnkleHeight * 1.1f, p.FootLength * 1.08f), new(0, -p.AnkleHeight * 0.5f, p.FootLength * 0.3f), colour);
            if (style == GarmentStyle.Boots)
                yield return new(rig.Bone(lowerLeg), ShapeKind.Capsule, new(2.7f * r, p.LowerLeg * 0.55f, 2.7f * r), new(0, -p.LowerLeg * 0.78f, 0), colour);
        }
    }

    private static readonly (HumanBone, HumanBone, HumanBone, HumanBone, HumanBone, HumanBone)[] Limbs =
    [
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    ];
}
