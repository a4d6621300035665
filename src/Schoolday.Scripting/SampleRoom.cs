/*
 * Fills a world with a fixed classroom scene made from generated meshes and plain materials, so no
 * asset files are loaded here. Build first sets the ambient colour on the world's RenderSystem,
 * then creates the sun, the room shell, the furniture, a grid of boxes, an optional label and
 * finally the camera, which it returns. Solid pieces go through Add, which pairs one new object
 * with one MeshRenderer. The label is drawn separately, through the immediate GUI callback of
 * LabelBehaviour.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Scripting;

/// <summary>
/// A lit classroom built in code: a checked floor, striped walls, a sun through the missing
/// wall, a camera at the back, and any number of lit boxes on the floor.
/// </summary>
public static class SampleRoom
{
    public static readonly Color LabelColor = new(1f, 0.1f, 0.85f);

    /// <summary>
    /// Nothing existing is looked up or cleared, so a second call on the same world adds a second
    /// room over the first. Zero or negative boxes leaves the floor without any.
    /// </summary>
    public static Camera Build(World world, int boxes = 12, bool withLabel = true)
    {
        var scene = world.GetSystem<RenderSystem>();
        scene.AmbientColor = new Color(0.38f, 0.4f, 0.46f);

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.9f;

        var floor = new Material(Color.White, Texture.Checks(new Color(0.78f, 0.66f, 0.5f), new Color(0.64f, 0.52f, 0.38f), cells: 8));
        var wall = new Material(Color.White, Texture.Stripes(new Color(0.85f, 0.88f, 0.8f), new Color(0.78f, 0.83f, 0.74f), count: 6));
        var ceiling = new Material(new Color(0.95f, 0.95f, 0.93f));
        Add(world, "Floor", Mesh.Plane(12f, 12f), floor, Vector3.Zero, Vector3.One);
        // The sun stands in for the light through the windows: the ceiling keeps none of it out.
        Add(world, "Ceiling", Mesh.Box(), ceiling, new Vector3(0f, 4f, 0f), new Vector3(12f, 0.1f, 12f))
            .GetComponent<MeshRenderer>()!.ShadowCasting = ShadowCasting.Off;
        Add(world, "BackWall", Mesh.Box(), wall, new Vector3(0f, 2f, 6f), new Vector3(12f, 4f, 0.2f));
        Add(world, "LeftWall", Mesh.Box(), wall, new Vector3(-6f, 2f, 0f), new Vector3(0.2f, 4f, 12f));
        Add(world, "RightWall", Mesh.Box(), wall, new Vector3(6f, 2f, 0f), new Vector3(0.2f, 4f, 12f));

        var board = new Material(new Color(0.15f, 0.3f, 0.22f));
        // The back wall's front face is at z = 6 - 0.1 = 5.9, and the board spans 5.8 to 5.9, so
        // it sits flush against the wall.
        Add(world, "Blackboard", Mesh.Box(), board, new Vector3(0f, 2f, 5.85f), new Vector3(4f, 1.4f, 0.1f));
        var desk = new Material(new Color(0.62f, 0.42f, 0.25f));
        Add(world, "Desk", Mesh.Box(), desk, new Vector3(0f, 0.75f, 3.5f), new Vector3(2.4f, 0.1f, 1f));
        // The desk top is at 0.75 + 0.05 = 0.8, so a radius of 0.3 puts the globe's centre at 1.1.
        Add(world, "Globe", Mesh.Sphere(0.3f), new Material(new Color(0.25f, 0.5f, 0.9f)), new Vector3(0.7f, 1.1f, 3.5f), Vector3.One);
        Add(world, "Bin", Mesh.Cylinder(0.25f, 0.6f), new Material(new Color(0.3f, 0.3f, 0.35f)), new Vector3(-4.8f, 0.3f, 4.8f), Vector3.One);
        Add(world, "Pupil", Mesh.Capsule(0.3f, 1.6f), new Material(new Color(0.9f, 0.45f, 0.3f)), new Vector3(-1.2f, 0.8f, 3f), Vector3.One);

        var colours = new[] { new Color(0.9f, 0.3f, 0.25f), new Color(0.3f, 0.7f, 0.35f), new Color(0.95f, 0.8f, 0.25f), new Color(0.35f, 0.5f, 0.9f) };
        var materials = Array.ConvertAll(colours, c => new Material(c));
        var box = Mesh.Box();
        // The smallest square grid that holds the boxes: 12 gives ceil(3.46) = 4 per row, 2.5
        // apart.
        int perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        float spacing = 10f / perRow;
        for (int i = 0; i < boxes; i++)
        {
            // The half step centres each box in its cell; i / perRow is integer division and picks
            // the row. With 12 boxes, box 5 lands at x = -1.25, z = -1.25.
            float x = -5f + spacing * (i % perRow + 0.5f), z = -5f + spacing * (i / perRow + 0.5f);
            var obj = Add(world, "Box" + i, box, materials[i % materials.Length], new Vector3(x, 0.2f, z), new Vector3(0.4f));
            obj.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
        }

        if (withLabel) world.CreateObject("Label").AddComponent<LabelBehaviour>();

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 2.6f, -5.5f);
        // LookAt turns the camera from where it stands, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 3f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.93f);
        return camera;
    }

    /// <summary>
    /// Box() meshes get their size from scale, while shapes built with their own dimensions take
    /// Vector3.One.
    /// </summary>
    public static SceneObject Add(World world, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    /// <summary>A HUD-like label in a colour nothing else in the room has.</summary>
    public sealed class LabelBehaviour : Behaviour
    {
        /// <summary>
        /// The width is read on every call, so the label follows a change in screen size.
        /// </summary>
        protected override void OnGui(ImmediateGui gui) => gui.Label(0f, 20f, World.Screen.Width, 60f, "7:00 AM   $100", 48, LabelColor);
    }
}
