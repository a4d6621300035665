/*
 * Applies the noon and night settings to one world and compares a sky pixel and a lawn pixel
 * between the two pictures. The settings and the grass material are loaded from the content
 * folder, so the test judges those files together with the renderer. Look does the work for each
 * setting, and the checks then use luma for darkness and saturation for how pure the green is.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

/// <summary>The time-of-day files as the window draws them: a lawn under the sky, set through the time manager.</summary>
[Collection(WindowCollection.Name)]
public sealed class TimeOfDayLookTests(WindowFixture fixture)
{
    [WindowFact]
    public void Night_darkens_the_sky_and_noon_keeps_the_grass_below_full_saturation()
    {
        using var world = fixture.NewWorld();
        var content = new ContentLibrary(WindowFixture.ContentRoot);
        var sun = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        var time = world.CreateObject("Time").AddComponent<TimeManager>();
        time.MainLight = sun;
        SampleRoom.Add(world, "Lawn", Mesh.Plane(400f, 400f), content.Load<Material>("materials/grass.yaml"), Vector3.Zero, Vector3.One);
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.6f, 0f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 10f));   // the lawn below, the sky above
        cameraObject.AddComponent<Camera>();
        // The camera looks about 2 degrees downwards, so the horizon lies just above the middle of
        // the picture; row 40 is sky and row 620 lawn only with this aim and a window taller than
        // 620.
        const int x = 640, skyY = 40, grassY = 620;

        (Color Sky, Color Grass) Look(string setting)
        {
            // Both looks share the world, so the second setting has to replace what the first one
            // set.
            time.SetTime(content.Load<TimeSettings>("timeofday/" + setting + ".yaml"));
            var shot = fixture.Shoot(world, "time-" + setting);
            return (shot.GetPixel(x, skyY), shot.GetPixel(x, grassY));
        }

        var noon = Look("Noon");
        var night = Look("Night");
        Assert.True(Luma(night.Sky) < 0.12f, $"the night sky is {night.Sky}, not dark");
        Assert.True(Luma(noon.Sky) > 0.5f && noon.Sky.B > noon.Sky.R, $"the noon sky is {noon.Sky}, not a day's blue");
        Assert.True(Luma(night.Grass) < Luma(noon.Grass) * 0.5f, "the lawn should be far darker at night");

        // Noon: green, but no channel at its top and the colour short of pure.
        var g = noon.Grass;
        Assert.True(g.G > g.R && g.G > g.B, $"the noon lawn is {g}, not green");
        Assert.True(MathF.Max(g.R, MathF.Max(g.G, g.B)) < 0.95f, $"the noon lawn is {g}: a channel is blown out");
        Assert.True(Saturation(g) < 0.8f, $"the noon lawn is {g}: saturated to {Saturation(g):0.00}");
    }

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>
    /// The spread of the channels over the largest: (0.3, 0.5, 0.2) gives 0.3 / 0.5 = 0.6. Black
    /// returns 0, as the division would give NaN.
    /// </summary>
    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return max <= 0f ? 0f : (max - min) / max;
    }
}
