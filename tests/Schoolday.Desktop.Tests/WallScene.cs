using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

/// <summary>A low red wall on a white floor under a slanting sun, seen from above beside it: its shadow falls across the floor.</summary>
internal static class WallScene
{
    public static void Build(World world, float wallTurnDegrees = 0f)
    {
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = GameMath.LookRotation(Vector3.Normalize(new Vector3(1f, -1.2f, 0.1f)));
        sun.AddComponent<DirectionalLight>();
        SampleRoom.Add(world, "Floor", Mesh.Plane(20f, 20f), new Material(Color.White), Vector3.Zero, Vector3.One);
        var wall = SampleRoom.Add(world, "Wall", Mesh.Box(), new Material(Color.Red), new Vector3(-0.6f, 0.5f, 0f), new Vector3(0.1f, 1f, 8f));
        wall.Transform.EulerAngles = new Vector3(0f, wallTurnDegrees, 0f);
        var camera = world.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0.6f, 3.2f, -2.2f);
        camera.Transform.LookAt(new Vector3(0.4f, 0f, 0.2f));
        camera.AddComponent<Camera>();
    }
}
