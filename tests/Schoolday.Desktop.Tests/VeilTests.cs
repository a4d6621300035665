using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class VeilTests(WindowFixture fixture)
{
    // A red box in front of a blue one: solid it hides the blue; veiled, the blue shows through
    // about as many of its pixels as the veil leaves out.
    [WindowTheory]
    [InlineData(0f, 0f, 0.02f)]
    [InlineData(0.7f, 0.6f, 0.8f)]
    public void A_veiled_mesh_lets_what_is_behind_it_show_through_its_share_of_pixels(float fade, float lowest, float highest)
    {
        using var world = fixture.NewWorld();
        world.GetSystem<RenderSystem>().AmbientColor = new Color(1.2f, 1.2f, 1.2f);
        SampleRoom.Add(world, "Behind", Mesh.Box(), new Material(Color.Blue), new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 0.2f));
        var front = SampleRoom.Add(world, "Front", Mesh.Box(), new Material(Color.Red), new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 0.2f));
        front.GetComponent<MeshRenderer>()!.Fade = fade;
        var camera = world.CreateObject("Camera");
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        camera.AddComponent<Camera>();

        var shot = fixture.Shoot(world, $"veil-{fade:0.0}");

        // The middle of the front box, well inside its edges.
        int blue = 0, all = 0;
        for (int y = 340; y < 380; y++)
        {
            for (int x = 620; x < 660; x++, all++)
            {
                if (Pixels.Bluish(shot.GetPixel(x, y))) blue++;
            }
        }
        float share = blue / (float)all;
        Assert.InRange(share, lowest, highest);
    }
}
