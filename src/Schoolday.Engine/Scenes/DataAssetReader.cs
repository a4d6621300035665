using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Reads assets that are plain data (materials, meshes, time-of-day settings): a YAML mapping of
/// the asset's public fields and settable properties, read with the same rules as component fields
/// (numbers, colours, vectors, enums, lists, other assets by content path).
/// </summary>
internal static class DataAssetReader
{
    /// <summary>True for asset types that have no file factory of their own but can be made empty and filled.</summary>
    public static bool CanRead(Type type) => ComponentCatalog.Describe(type) is { Kind: SceneTypeKind.Asset, Create: not null };

    public static Asset Read(Type type, string fullPath, ContentLibrary content)
    {
        var file = content.ReadYaml(fullPath);
        var asset = (Asset)ComponentCatalog.Describe(type)!.Create!();
        if (file.Root is not null && file.Mapping(file.Root, "", type.Name) is { } map)
        {
            var members = ComponentMembers.Of(type);
            var reader = new ValueReader(file, content, static _ => null);
            var context = new BuildContext([]);
            foreach (var (keyNode, valueNode) in map.Children)
            {
                var name = ((ContentScalar)keyNode).Value ?? "";
                if (!members.TryGetValue(name, out var slot))
                {
                    file.Error(keyNode, "", $"{type.Name} has no field '{name}'" + EditDistance.Hint(name, members.Keys));
                    continue;
                }
                var value = reader.ReadMember(valueNode, slot, "", reader.FieldLabel(name, type));
                if (value is not null) slot.Set(asset, value.Build(context, slot.Get(asset)));
            }
        }
        if (file.HasErrors) throw new ContentException(file.Errors.ToList());
        return asset;
    }
}
