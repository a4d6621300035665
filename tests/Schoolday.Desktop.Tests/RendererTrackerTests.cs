using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Desktop.Tests;

/// <summary>Which renderers count as still shadow casters, and when the kept shadow map must be drawn again.</summary>
public sealed class RendererTrackerTests
{
    private const int Settle = RendererTracker.SettleFrames;

    [Fact]
    public void A_caster_joins_the_still_ones_once_it_settles_and_leaves_them_when_it_moves()
    {
        using var world = World();
        var scene = world.GetSystem<RenderSystem>();
        var wall = Box(world, "Wall", new Vector3(0f, 0f, 0f));
        var door = Box(world, "Door", new Vector3(2f, 0f, 0f));
        var tracker = new RendererTracker();

        Settled(tracker, scene);
        Assert.True(Tracked(tracker, scene, wall).StillCaster);
        Assert.Equal(0, FramesUntilChanged(tracker, scene, 30));

        door.Transform.LocalRotation = GameMath.Euler(new Vector3(0f, 30f, 0f));
        Assert.Equal(1, FramesUntilChanged(tracker, scene, 1));
        Assert.False(Tracked(tracker, scene, door).StillCaster);
        Assert.True(Tracked(tracker, scene, wall).StillCaster);
        // Settled again after the same wait, which draws the kept map once more.
        Assert.Equal(Settle, FramesUntilNextChange(tracker, scene));
        Assert.True(Tracked(tracker, scene, door).StillCaster);
    }

    [Fact]
    public void A_still_caster_that_goes_away_or_stops_casting_changes_the_still_ones()
    {
        using var world = World();
        var scene = world.GetSystem<RenderSystem>();
        var first = Box(world, "First", Vector3.Zero);
        var second = Box(world, "Second", Vector3.One);
        var third = Box(world, "Third", -Vector3.One);
        var tracker = new RendererTracker();
        Settled(tracker, scene);

        // The list shifts under the others: they keep their state and stay still.
        first.Enabled = false;
        Assert.Equal(1, FramesUntilChanged(tracker, scene, 1));
        Assert.Equal(0, FramesUntilChanged(tracker, scene, 5));
        Assert.True(Tracked(tracker, scene, second).StillCaster);

        third.ShadowCasting = ShadowCasting.Off;
        Assert.Equal(1, FramesUntilChanged(tracker, scene, 1));
        Assert.False(Tracked(tracker, scene, third).StillCaster);
    }

    [Fact]
    public void A_renderer_drawn_from_a_deformed_copy_never_counts_as_still()
    {
        using var world = World();
        var scene = world.GetSystem<RenderSystem>();
        var mesh = Mesh.Box();
        mesh.AddBlendShape("Lean", mesh.Vertices.Select(v => new Vector3(0f, 0f, v.Y * 0.1f)).ToArray());
        var face = world.CreateObject("Face").AddComponent<BodyMeshRenderer>();
        face.Mesh = mesh;
        face.SetBlendShapeWeight(0, 50f);
        var tracker = new RendererTracker();

        FramesUntilChanged(tracker, scene, Settle * 2);

        Assert.False(Tracked(tracker, scene, face).StillCaster);
    }

    [Fact]
    public void A_skinned_part_never_counts_as_still_even_while_its_model_stands_still()
    {
        using var world = World();
        var scene = world.GetSystem<RenderSystem>();
        // Bent from its rest shape every frame: its pose changes with no change of placement or mesh.
        var part = world.CreateObject("Body").AddComponent<SkinnedMeshRenderer>();
        part.Mesh = Mesh.Box();
        var tracker = new RendererTracker();

        FramesUntilChanged(tracker, scene, Settle * 2);

        Assert.False(Tracked(tracker, scene, part).StillCaster);
    }

    // The first frame keeps nothing still; everything settles the wait later.
    private static void Settled(RendererTracker tracker, RenderSystem scene)
    {
        Assert.Equal(1, FramesUntilChanged(tracker, scene, 1));
        Assert.Equal(Settle, FramesUntilNextChange(tracker, scene));
    }

    // Runs up to that many frames as the renderer does (keeping the still casters whenever they
    // changed); returns how many of them saw a change.
    private static int FramesUntilChanged(RendererTracker tracker, RenderSystem scene, int frames)
    {
        int changed = 0;
        for (int f = 0; f < frames; f++)
        {
            if (!Frame(tracker, scene)) continue;
            changed++;
            tracker.KeepStillCasters();
        }
        return changed;
    }

    // Frames until the still casters next change, that frame included.
    private static int FramesUntilNextChange(RendererTracker tracker, RenderSystem scene)
    {
        for (int f = 1; f <= Settle * 3; f++)
        {
            if (!Frame(tracker, scene)) continue;
            tracker.KeepStillCasters();
            return f;
        }
        return -1;
    }

    private static bool Frame(RendererTracker tracker, RenderSystem scene)
    {
        tracker.BeginFrame(scene);
        for (int i = 0; i < scene.MeshRenderers.Count; i++)
        {
            var renderer = scene.MeshRenderers[i];
            tracker.Track(i, renderer, renderer.DrawnMesh!);
        }
        tracker.EndFrame();
        return tracker.StillCastersChanged;
    }

    private static TrackedRenderer Tracked(RendererTracker tracker, RenderSystem scene, MeshRenderer renderer)
    {
        int index = scene.MeshRenderers.ToList().IndexOf(renderer);
        return tracker.At(index, renderer)!;
    }

    private static MeshRenderer Box(World world, string name, Vector3 position)
    {
        var renderer = world.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveShape.Box;
        renderer.Transform.Position = position;
        return renderer;
    }

    private static World World() => new(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } });
}
