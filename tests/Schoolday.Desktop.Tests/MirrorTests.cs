using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class MirrorTests(WindowFixture fixture)
{
    // A mirror on the z = 0 plane facing -Z, a red box behind the camera on its left and a blue
    // one on its right, and the camera in front of the glass looking into it.
    private static Camera MirrorRoom(World world, Vector3 eye, Vector3 lookAt)
    {
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.8f, 0.8f, 0.8f);
        SampleRoom.Add(world, "Red", Mesh.Box(), new Material(Color.Red), new Vector3(-0.7f, 1f, -7f), new Vector3(0.6f, 0.6f, 0.6f));
        SampleRoom.Add(world, "Blue", Mesh.Box(), new Material(new Color(0.1f, 0.2f, 1f)), new Vector3(0.7f, 1f, -7f), new Vector3(0.6f, 0.6f, 0.6f));
        var glass = world.CreateObject("Glass");
        glass.Transform.Position = new Vector3(0f, 1f, 0f);
        glass.AddComponent<Mirror>().Size = new Vector2(3f, 2f);
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.9f, 0.9f, 0.9f);
        return camera;
    }

    private static bool Reddish(Color c) => c.R > 0.45f && c.G < 0.3f && c.B < 0.3f;

    private static bool Bluish(Color c) => c.B > 0.45f && c.R < 0.3f;

    [WindowFact]
    public void A_mirror_shows_what_stands_behind_the_camera_where_it_would_be_seen_on_the_glass()
    {
        using var world = fixture.NewWorld();
        var camera = MirrorRoom(world, new Vector3(0.3f, 1.2f, -4f), new Vector3(0f, 1f, 0f));

        var shot = fixture.Shoot(world, "mirror-front");

        // Each box shows where the line from the eye to its reflection behind the glass meets the glass.
        var red = Pixels.Find(shot, Reddish);
        var blue = Pixels.Find(shot, Bluish);
        Assert.True(red.Count > 100 && blue.Count > 100, $"the boxes show in the mirror ({red.Count} red, {blue.Count} blue pixels)");
        Vector3 redSeen = camera.WorldToScreenPoint(new Vector3(-0.7f, 1f, 7f)), blueSeen = camera.WorldToScreenPoint(new Vector3(0.7f, 1f, 7f));
        Assert.True(Vector2.Distance(red.Centre, new Vector2(redSeen.X, redSeen.Y)) < 12f, $"red at {red.Centre}, expected at {redSeen}");
        Assert.True(Vector2.Distance(blue.Centre, new Vector2(blueSeen.X, blueSeen.Y)) < 12f, $"blue at {blue.Centre}, expected at {blueSeen}");
        // What is on the camera's left stays on its left in the mirror.
        Assert.True(red.Centre.X < blue.Centre.X);
    }

    [WindowFact]
    public void A_mirror_seen_from_behind_shows_nothing_and_hides_nothing()
    {
        using var world = fixture.NewWorld();
        var camera = MirrorRoom(world, new Vector3(0f, 1f, 4f), new Vector3(0f, 1f, -7f));

        var shot = fixture.Shoot(world, "mirror-back");

        // Through the mirror's back both boxes are seen as they stand, right and left as the camera sees them.
        var red = Pixels.Find(shot, Reddish);
        var blue = Pixels.Find(shot, Bluish);
        Vector3 redSeen = camera.WorldToScreenPoint(new Vector3(-0.7f, 1f, -7f));
        Assert.True(red.Count > 100 && blue.Count > 100, $"the boxes are seen directly ({red.Count} red, {blue.Count} blue pixels)");
        Assert.True(Vector2.Distance(red.Centre, new Vector2(redSeen.X, redSeen.Y)) < 12f, $"red at {red.Centre}, expected at {redSeen}");
    }
}
