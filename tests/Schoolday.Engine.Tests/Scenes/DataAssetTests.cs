/*
 * Checks how materials referenced from a scene are loaded, shared and reported when broken. Each
 * test writes a material and the Room scene into a SceneFixture, loads the scene by name, and
 * inspects the created objects or the ContentException.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

public class DataAssetTests
{
    /// <summary>
    /// Two objects name the same material and primitive, which lets one test compare the instances
    /// they received.
    /// </summary>
    private const string Room = """
        scene: Second
        objects:
          - name: Table
            components:
              - { type: MeshRenderer, fields: { Primitive: Box, Material: materials/wood.yaml } }
          - name: Chair
            components:
              - { type: MeshRenderer, fields: { Primitive: Box, Material: materials/wood.yaml } }
        """;

    [Fact]
    public void Materials_load_from_their_fields_and_renderers_share_one_copy_and_one_primitive()
    {
        using var scene = new SceneFixture();
        scene.Write("materials/wood.yaml", "Color: [0.6, 0.4, 0.2, 1]\n");
        scene.Write("scenes/Second.yaml", Room);

        scene.Scenes.LoadNow("Second");

        var table = scene.World.FindByPath("Table")!.GetComponent<MeshRenderer>()!;
        var chair = scene.World.FindByPath("Chair")!.GetComponent<MeshRenderer>()!;
        // Compares references, not values: editing this material at run time would change both
        // objects. The box mesh is shared more widely, with whatever asks PrimitiveMeshes for it.
        Assert.Same(table.Material, chair.Material);
        Assert.Same(table.Mesh, chair.Mesh);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Box), table.Mesh);
        Assert.Equal(new Color(0.6f, 0.4f, 0.2f, 1f), table.Material!.Color);
        Assert.Equal("materials/wood.yaml", table.Material.ContentPath);
    }

    [Theory]
    [InlineData("Colour: [1, 0, 0]\n", "materials/wood.yaml:1:1: Material has no field 'Colour'; did you mean 'Color'?")]
    [InlineData("Color: red\n", "materials/wood.yaml:1:8: field 'Color' of Material expects")]
    [InlineData("MainTexture: textures/none.png\n", "no content file 'textures/none.png'")]
    public void A_broken_material_file_names_the_file_line_and_field(string text, string expected)
    {
        using var scene = new SceneFixture();
        scene.Write("materials/wood.yaml", text);
        scene.Write("scenes/Second.yaml", Room);

        var error = Assert.Throws<ContentException>(() => scene.Scenes.LoadNow("Second"));

        Assert.Contains(error.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        // A broken material stops the whole scene, so not even the table object may be left in the
        // world.
        Assert.Null(scene.World.FindByPath("Table"));
    }
}
