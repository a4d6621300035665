using System.Runtime.CompilerServices;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Dresses a figure from a model instead of primitive solids. The model's joints are named and
/// parented like the rig's bones (<see cref="HumanBone"/>); its parts are named by what they are:
/// "Body" (the skin, skinned), "Face.Eyes" and "Face.Mouth" (patches on the head joint showing
/// the first cell of each row of the face atlas), and one skinned part per garment style,
/// "Category.Style" ("Hair.Ponytail", "Top.Hoodie", "Trousers.Skirt", "Shoes.Boots").
/// </summary>
public static class ModelFigure
{
    public const string BodyPart = "Body";
    public const string EyesPart = "Face.Eyes";
    public const string MouthPart = "Face.Mouth";

    // Each face patch's meshes, one per atlas cell, shared by every figure of the model.
    private static readonly ConditionalWeakTable<ModelMesh, Mesh[]> Cells = new();

    /// <summary>The model's part for a garment style ("Top.TShirt").</summary>
    public static string PartName(GarmentStyle style) => style switch
    {
        >= GarmentStyle.ShortHair and <= GarmentStyle.CurlyHair => "Hair." + style,
        >= GarmentStyle.TShirt and <= GarmentStyle.Vest => "Top." + style,
        >= GarmentStyle.LongTrousers and <= GarmentStyle.Skirt => "Trousers." + style,
        _ => "Shoes." + style,
    };

    /// <summary>Adds the skin and the face to a built rig; the skin takes <paramref name="skin"/>.</summary>
    internal static void AddBody(HumanoidRig rig, Model model, Material skin)
    {
        var root = rig.SceneObject;
        if (Part(model, BodyPart, root.World.Log) is { } body)
        {
            var renderer = root.World.CreateObject(BodyPart, root.Transform).AddComponent<SkinnedMeshRenderer>();
            renderer.Bind(body, BonesFor(rig, body.Skin!), rig.Transform);
            renderer.Material = skin;
        }
        if (model.FindMesh(EyesPart) is not { } eyes || model.FindMesh(MouthPart) is not { } mouth) return;
        var face = root.AddComponent<FigureFace>();
        face.SetPatches(Patch(rig, model, eyes, "Eyes"), CellsOf(eyes), Patch(rig, model, mouth, "Mouth"), CellsOf(mouth), StableHash(root.Path));
    }

    /// <summary>Dresses a garment with the model's part for its style, drawn with <paramref name="material"/>.</summary>
    internal static void Dress(FigureGarment garment, HumanoidRig rig, Model model, GarmentStyle style, Material material)
    {
        if (Part(model, PartName(style), garment.World.Log) is not { } part) return;
        var renderer = garment.World.CreateObject(part.Name, garment.Transform).AddComponent<SkinnedMeshRenderer>();
        renderer.Bind(part, BonesFor(rig, part.Skin!), rig.Transform);
        renderer.Material = material;
        // The skin under it casts the figure's shadow, a few millimetres short of the cloth's: on
        // a software rasteriser every caster is another pass over the shadow map.
        renderer.ShadowCasting = ShadowCasting.Off;
        garment.Add(renderer);
    }

    // FNV-1a: the same every run, so blinks (and state dumps) repeat with the same script.
    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }

    private static ModelMesh? Part(Model model, string name, EngineLog log)
    {
        if (model.FindMesh(name) is { Skin: not null } part) return part;
        log.Error($"Model '{model}' has no skinned part '{name}'");
        return null;
    }

    private static Transform?[] BonesFor(HumanoidRig rig, ModelSkin skin)
    {
        var bones = new Transform?[skin.JointNames.Length];
        for (int j = 0; j < bones.Length; j++) bones[j] = HumanBones.TryParse(skin.JointNames[j], out var bone) ? rig[bone] : null;
        return bones;
    }

    // A face patch hangs on the bone its node hangs from (the head), where the model places it.
    private static MeshRenderer Patch(HumanoidRig rig, Model model, ModelMesh part, string name)
    {
        var node = model.Nodes[part.Node];
        var parent = node.Parent >= 0 && HumanBones.TryParse(model.Nodes[node.Parent].Name, out var bone) ? rig[bone] ?? rig.Transform : rig.Transform;
        var patch = rig.World.CreateObject(name, parent);
        patch.Transform.SetLocalPositionAndRotation(node.Position, node.Rotation);
        var renderer = patch.AddComponent<MeshRenderer>();
        renderer.Material = part.Material;
        renderer.ShadowCasting = ShadowCasting.Off;
        return renderer;
    }

    private static Mesh[] CellsOf(ModelMesh part) => Cells.GetValue(part, static p =>
    {
        var cells = new Mesh[FigureFace.AtlasColumns];
        var source = p.Mesh;
        for (int c = 0; c < cells.Length; c++)
        {
            var uvs = new System.Numerics.Vector2[source.Uvs.Length];
            for (int i = 0; i < uvs.Length; i++) uvs[i] = source.Uvs[i] + new System.Numerics.Vector2((float)c / FigureFace.AtlasColumns, 0f);
            cells[c] = new Mesh(source.Vertices, source.Normals, uvs, source.Indices) { ContentPath = source.ContentPath };
        }
        return cells;
    });
}
