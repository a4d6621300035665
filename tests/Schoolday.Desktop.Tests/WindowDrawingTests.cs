/*
 * Draws small scenes in a real window and judges them by the pixels of a saved screenshot. A test
 * takes a fresh world from the shared WindowFixture, adds objects, light and a camera, and lets
 * Shoot run a few frames, since those frames carry the scene to the screen. It then checks
 * brightness, or the count and centre of matching pixels. The window outlives a test, so a changed
 * size must be put back. Pixel y grows downwards from the top.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowDrawingTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_lit_box_shows_a_bright_sun_side_a_darker_side_and_the_label()
    {
        using var world = fixture.NewWorld();
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.25f, 0.25f, 0.25f);
        // LookRotation takes the way the light travels. With the box turned 45°, the camera sees
        // two faces, with normals (0.71, 0, -0.71) and (-0.71, 0, -0.71). Against the direction
        // back to the sun, the right one scores about 0.82 and the left one about -0.44, so the
        // sun lights the right face while the left has ambient light alone.
        var sun = world.CreateObject("Sun");
        // The sun shines from the right (+X) and a little from above.
        sun.Transform.Rotation = GameMath.LookRotation(new Vector3(-1f, -0.4f, 0.3f));
        sun.AddComponent<DirectionalLight>().Intensity = 1f;
        var box = SampleRoom.Add(world, "Box", Mesh.Box(), new Material(Color.White), new Vector3(0f, 0f, 0f), new Vector3(1.5f));
        box.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        world.CreateObject("Label").AddComponent<SampleRoom.LabelBehaviour>();
        LookFrom(world, new Vector3(0f, 0.8f, -4f), Vector3.Zero);

        var shot = fixture.Shoot(world, "lit-box");

        // The fixed sample points below hold at this size: 640 is the middle column, and 70 pixels
        // either side lands on the two faces.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        float right = Pixels.Brightness(shot, 640 + 70, 380), left = Pixels.Brightness(shot, 640 - 70, 380);
        // Near the bottom left corner, where no object stands, so this reads the camera's
        // background colour.
        float sky = Pixels.Brightness(shot, 20, 700);
        Assert.True(right > left + 0.3f, $"sun side {right:0.00} should be clearly brighter than the far side {left:0.00}");
        Assert.True(MathF.Abs(left - sky) > 0.05f, "the box's dark side should differ from the sky");
        Assert.True(Pixels.Find(shot, Pixels.Near(SampleRoom.LabelColor)).Count > 200, "the label's colour is missing");
    }

    [WindowFact]
    public void Plus_x_is_drawn_on_the_right_and_plus_y_at_the_top_where_the_camera_maps_them()
    {
        using var world = fixture.NewWorld();
        FlatLight(world);
        SampleRoom.Add(world, "Right", Mesh.Box(), new Material(Color.Red), new Vector3(2f, 0f, 6f), Vector3.One);
        SampleRoom.Add(world, "Up", Mesh.Box(), new Material(Color.Blue), new Vector3(0f, 2f, 6f), Vector3.One);
        var camera = LookFrom(world, Vector3.Zero, new Vector3(0f, 0f, 1f));

        var shot = fixture.Shoot(world, "handedness");

        var red = Pixels.Find(shot, Pixels.Reddish);
        var blue = Pixels.Find(shot, Pixels.Bluish);
        Assert.True(red.Count > 500 && blue.Count > 500, $"boxes not drawn ({red.Count} red, {blue.Count} blue pixels)");
        Assert.True(red.Centre.X > 640f, $"the box at +X is drawn at x {red.Centre.X:0}, left of the centre");
        Assert.True(blue.Centre.Y < 360f, $"the box at +Y is drawn at y {blue.Centre.Y:0}, below the centre");
        // Picking and drawing agree: the engine's projection lands on the drawn box.
        Vector3 projected = camera.WorldToScreenPoint(new Vector3(2f, 0f, 6f));
        // The red centre is the mean of the visible silhouette, front face and inner side
        // together, which perspective shifts a little from the projected middle of the box; hence
        // a tolerance and not equality.
        Assert.True(Vector2.Distance(new Vector2(projected.X, projected.Y), red.Centre) < 8f, $"projected {projected}, drawn at {red.Centre}");
    }

    [WindowFact]
    public void Resizing_the_window_keeps_drawing_at_the_new_size()
    {
        using var world = fixture.NewWorld();
        FlatLight(world);
        SampleRoom.Add(world, "Box", Mesh.Box(), new Material(Color.Red), new Vector3(0f, 0f, 5f), Vector3.One);
        LookFrom(world, Vector3.Zero, new Vector3(0f, 0f, 1f));
        try
        {
            Raylib_cs.Raylib.SetWindowSize(800, 600);
            var shot = fixture.Shoot(world, "resized", frames: 6);

            Assert.Equal((800, 600), (world.Screen.Width, world.Screen.Height));
            Assert.Equal((800, 600), (shot.Width, shot.Height));
            var red = Pixels.Find(shot, Pixels.Reddish);
            Assert.True(red.Count > 500, "nothing drawn after the resize");
            Assert.True(Vector2.Distance(red.Centre, new Vector2(400f, 300f)) < 6f, $"the box moved off the centre to {red.Centre}");
        }
        finally
        {
            // In finally, so that a failed assertion also restores the size: the other tests
            // sample and compare at 1280×720. The frames run while this world is still alive, as
            // its using ends after this block.
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            for (int i = 0; i < 4; i++) world.RunFrame(fixture.Window.NextFrame());
        }
    }

    [WindowFact]
    public void Run_time_changes_reach_the_screen_texture_swaps_blend_shapes_sprites_and_particles()
    {
        using var world = fixture.NewWorld();
        FlatLight(world);
        var material = new Material(Color.White, Texture.Solid(Color.Red));
        // A quad built in code whose blend shape slides it 4 m to the right.
        var quad = new Mesh(
            [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)],
            [0, 1, 2, 0, 2, 3]);
        // One offset per vertex, all alike, so the quad moves without changing shape: from x -3 to
        // -1 across to x 1 to 3, which takes it over the middle of the picture.
        var offsets = Enumerable.Repeat(new Vector3(4f, 0f, 0f), 4).ToArray();
        quad.AddBlendShape("Slide", offsets);
        var body = world.CreateObject("Body");
        body.Transform.Position = new Vector3(-2f, 0f, 8f);
        var renderer = body.AddComponent<BodyMeshRenderer>();
        renderer.Mesh = quad;
        renderer.Material = material;
        var camera = LookFrom(world, Vector3.Zero, new Vector3(0f, 0f, 1f));

        var before = Pixels.Find(fixture.Shoot(world, "swap-before"), Pixels.Reddish);
        Assert.True(before.Count > 500 && before.Centre.X < 640f, $"quad not drawn left of the centre ({before.Count} px at {before.Centre})");

        // The changes come after the first shot has drawn this same material and mesh. A renderer
        // holding on to the old texture would leave red pixels, and one holding on to the old
        // vertices would leave the quad on the left.
        material.MainTexture = Texture.Solid(Color.Green);
        renderer.SetBlendShapeWeight(0, 100f);
        var spriteObject = world.CreateObject("Sprite");
        spriteObject.Transform.Position = new Vector3(-2f, 1.5f, 6f);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.Color = Color.Blue;
        sprite.Billboard = true;
        var sparkle = world.CreateObject("Sparkle").AddComponent<ParticleEffect>();
        sparkle.Transform.Position = new Vector3(0f, -1.5f, 5f);
        sparkle.Color = new Color(1f, 1f, 0f);
        sparkle.Size = 0.15f;
        sparkle.Gravity = 0f;
        sparkle.Play();

        var after = fixture.Shoot(world, "swap-after", frames: 2);
        var green = Pixels.Find(after, Pixels.Greenish);
        Assert.Equal(0, Pixels.Find(after, Pixels.Reddish).Count);
        Assert.True(green.Count > 500 && green.Centre.X > 640f, $"deformed quad not drawn right of the centre ({green.Count} px at {green.Centre})");
        var blue = Pixels.Find(after, Pixels.Bluish);
        Vector3 spriteOnScreen = camera.WorldToScreenPoint(spriteObject.Transform.Position);
        Assert.True(blue.Count > 500 && Vector2.Distance(blue.Centre, new Vector2(spriteOnScreen.X, spriteOnScreen.Y)) < 8f, $"sprite missing or misplaced ({blue.Count} px at {blue.Centre})");
        // Yellow needs red and green high and blue low: the background fails on its blue of 0.93,
        // the quad on red and the sprite on both.
        Assert.True(Pixels.Find(after, c => c.R > 0.5f && c.G > 0.5f && c.B < 0.3f).Count > 20, "no particles drawn");
    }

    /// <summary>
    /// Ambient light has no direction, and the scenes using this add no sun, so a face keeps its
    /// colour whichever way it turns and the colour matches hold.
    /// </summary>
    private static void FlatLight(World world) => world.GetSystem<RenderSystem>().AmbientColor = new Color(1.2f, 1.2f, 1.2f);

    private static Camera LookFrom(World world, Vector3 position, Vector3 target)
    {
        var obj = world.CreateObject("Camera");
        // The position goes in before LookAt, since the direction to the target depends on where
        // the camera stands.
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.93f);
        return camera;
    }
}
