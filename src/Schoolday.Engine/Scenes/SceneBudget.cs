using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// What one scene may cost in memory once loaded: decoded images, font atlases and mesh
/// vertices (models' included), counted over every asset its objects (prefab contents included) and the prefabs
/// and materials they use refer to, each asset once. A single asset has its own limit where it
/// is read (<see cref="Texture.MaxPixels"/>, <see cref="TextLabel.MaxFontSize"/>, <see cref="Mesh.MaxVertices"/>).
/// </summary>
internal static class SceneBudget
{
    public const long MaxImageBytes = 512L << 20;
    public const long MaxFontAtlasBytes = 64L << 20;
    public const long MaxMeshVertices = 4_000_000;

    // The window's atlases hold this many glyphs at two bytes a pixel.
    private const long GlyphsPerAtlas = 224;

    /// <summary>What the objects exceed, one message per budget (empty when they fit).</summary>
    public static List<string> Problems(IEnumerable<ObjectPlan> roots)
    {
        var problems = new List<string>();
        var assets = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        var atlases = new HashSet<(string Font, int Size)>();
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var found = new List<Asset>();
        foreach (var root in roots) Collect(root, found, assets, atlases, visited);

        long imageBytes = 0, vertices = 0;
        foreach (var asset in assets)
        {
            if (asset is Texture texture) imageBytes += texture.ByteSize;
            else if (asset is Sprite { Texture: { } spriteTexture } && !assets.Contains(spriteTexture)) imageBytes += spriteTexture.ByteSize;
            else if (asset is Mesh mesh) vertices += mesh.Vertices.LongLength;
            else if (asset is Model model)
            {
                vertices += model.VertexCount;
                foreach (var image in model.Textures) imageBytes += image.ByteSize;
            }
        }
        long atlasBytes = atlases.Sum(a => GlyphsPerAtlas * a.Size * a.Size * 2);
        if (imageBytes > MaxImageBytes)
            problems.Add($"the scene's images take {Megabytes(imageBytes)} decoded; the budget is {Megabytes(MaxImageBytes)}");
        if (atlasBytes > MaxFontAtlasBytes)
            problems.Add($"the scene's {atlases.Count} font sizes take {Megabytes(atlasBytes)} of glyph atlases; the budget is {Megabytes(MaxFontAtlasBytes)}");
        if (vertices > MaxMeshVertices)
            problems.Add($"the scene's meshes have {vertices:N0} vertices; the budget is {MaxMeshVertices:N0}");
        return problems;
    }

    // Found is scratch space shared down the walk: each component's assets go on its end and come off after.
    private static void Collect(ObjectPlan plan, List<Asset> found, HashSet<Asset> assets, HashSet<(string, int)> atlases, HashSet<object> visited)
    {
        foreach (var component in plan.Components)
        {
            int start = found.Count;
            foreach (var (_, value) in component.Fields) value.CollectAssets(found);
            int end = found.Count;
            for (int i = start; i < end; i++) CollectAsset(found[i], found, assets, atlases, visited);
            found.RemoveRange(start, found.Count - start);
            if (component.Type == typeof(TextLabel)) atlases.Add(Atlas(component));
        }
        foreach (var child in plan.Children) Collect(child, found, assets, atlases, visited);
    }

    // Assets that hold assets (prefabs used as templates, materials) count what they hold.
    private static void CollectAsset(Asset asset, List<Asset> found, HashSet<Asset> assets, HashSet<(string, int)> atlases, HashSet<object> visited)
    {
        if (!visited.Add(asset)) return;
        assets.Add(asset);
        if (asset is Prefab prefab)
        {
            Collect(prefab.Root, found, assets, atlases, visited);
            return;
        }
        foreach (var member in ComponentMembers.Of(asset.GetType()).Values)
        {
            if (typeof(Asset).IsAssignableFrom(member.Type) && member.Get(asset) is Asset held) CollectAsset(held, found, assets, atlases, visited);
        }
    }

    private static (string, int) Atlas(ComponentPlan label)
    {
        string font = TextLabel.DefaultFont;
        int size = new TextLabel().fontSize;
        foreach (var (member, value) in label.Fields)
        {
            if (value is not ConstantValue { Value: { } constant }) continue;
            if (member.Name == nameof(TextLabel.font) && constant is string { Length: > 0 } path) font = path;
            else if (member.Name == nameof(TextLabel.fontSize) && constant is int pixels) size = pixels;
        }
        return (font, size);
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";
}
