using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class VeilTests(WindowFixture fixture)
{
    // A red box in front of a blue one, seen face on: solid it hides the blue; veiled, the blue
    // shows through it evenly (glass, not a pattern of holes), tinted by the box; between the two
    // the box eases in.
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_veiled_mesh_turns_to_even_glass(float fade)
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
        float red = 0f, blue = 0f, lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        for (int y = 340; y < 380; y++)
        {
            for (int x = 620; x < 660; x++)
            {
                var c = shot.GetPixel(x, y);
                red += c.R;
                blue += c.B;
                lowest = MathF.Min(lowest, c.B);
                highest = MathF.Max(highest, c.B);
            }
        }
        red /= 1600f;
        blue /= 1600f;
        Assert.True(highest - lowest < 0.05f, $"fade {fade}: the veil is uneven, blue {lowest:0.00} to {highest:0.00}");
        if (fade == 0f) Assert.True(red > 0.5f && blue < 0.05f, $"solid: red {red:0.00}, blue {blue:0.00}");
        if (fade == 1f) Assert.True(blue > 0.6f && red is > 0.05f and < 0.4f, $"veiled: red {red:0.00}, blue {blue:0.00}");
        if (fade == 0.5f) Assert.True(blue is > 0.2f and < 0.7f && red > 0.2f, $"half veiled: red {red:0.00}, blue {blue:0.00}");
    }
}
