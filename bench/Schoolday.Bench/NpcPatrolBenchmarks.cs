using System.Numerics;
using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Packages.AiKit;
using Schoolday.Engine.Physics;
using Schoolday.Game.Npcs;
using Schoolday.Game.Players;

namespace Schoolday.Bench;

/// <summary>
/// <see cref="Count"/> hostile NPCs patrol four-point routes in the 60 m × 60 m level of rooms, each with its
/// animator, footsteps and a registry that hands them the player whenever it is within their
/// 30 m sight range; the player hides in a closed cupboard in the middle, so every NPC near it
/// casts its sight ray each decision and none ever attacks. Measures one frame (perception,
/// patrol decisions, agents, animation, physics sync).
/// </summary>
[MemoryDiagnoser]
public class NpcPatrolBenchmarks
{
    private World _world = null!;

    /// <summary>The level's world, for readings of its own frame timings.</summary>
    public World World => _world;

    /// <summary>How many NPCs patrol: spread evenly over the 36 rooms, on a grid inside each room.</summary>
    [Params(200, 1000, 5000)]
    public int Count { get; set; } = 200;

    [GlobalSetup]
    public void Setup()
    {
        _world = NavigationBenchmarks.BuildLevel(out var surface);
        _world.Log.Console = false;
        var controller = AnimatorController.FromFile(AnimationBench.ContentFile("npc.controller.yaml"));
        var step = AudioClipOfSilence();

        // The cupboard, in the middle of the centre room's corner (rooms are 10 m apart from -30).
        Vector3 hide = new(1f, 0f, 1f);
        void Wall(Vector3 position, Vector3 size)
        {
            var obj = _world.CreateObject("Cupboard");
            obj.Layer = 10;
            obj.Transform.Position = hide + position;
            obj.AddComponent<BoxCollider>().Size = size;
        }
        Wall(new Vector3(0f, 1.5f, 0.8f), new Vector3(1.8f, 3f, 0.2f));
        Wall(new Vector3(0f, 1.5f, -0.8f), new Vector3(1.8f, 3f, 0.2f));
        Wall(new Vector3(0.8f, 1.5f, 0f), new Vector3(0.2f, 3f, 1.8f));
        Wall(new Vector3(-0.8f, 1.5f, 0f), new Vector3(0.2f, 3f, 1.8f));
        Wall(new Vector3(0f, 3.1f, 0f), new Vector3(2f, 0.2f, 2f));
        surface.Bake();

        var player = _world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = 13;
        player.Transform.Position = hide;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Height = 1.35f;
        capsule.Radius = 0.25f;
        capsule.Center = new Vector3(0f, 0.675f, 0f);
        var lean = _world.CreateObject("LeanPoint", player.Transform);
        lean.AddComponent<CapsuleCollider>().IsTrigger = true;
        var ground = player.AddComponent<GroundMechanics>();
        ground.leanObj = lean;

        var registry = _world.CreateObject("Registry").AddComponent<NPCRegistry>();
        _npcs = new AI[Count];
        int side = (int)MathF.Ceiling(MathF.Sqrt(Count / 36f));
        float spacing = 8f / side, leg = MathF.Min(3f, spacing * 1.5f);
        for (int i = 0; i < _npcs.Length; i++)
        {
            // Each NPC walks a square round its place on its room's grid (rooms are 10 m apart from -30).
            int room = i % 36, place = i / 36;
            Vector3 corner = new(-29f + room % 6 * 10f + place % side * spacing, 0f, -29f + room / 6 * 10f + place / side * spacing);
            var route = _world.CreateObject("Route" + i);
            Vector3[] points = [corner, corner + new Vector3(leg, 0f, 0f), corner + new Vector3(leg, 0f, leg), corner + new Vector3(0f, 0f, leg)];
            foreach (var p in points) _world.CreateObject("P", route.Transform).Transform.Position = p;
            var group = route.AddComponent<WaypointGroup>();

            var npc = _world.CreateObject("Npc" + i);
            npc.Layer = 9;
            npc.Transform.Position = corner + new Vector3(0.5f, 0f, 0.5f);
            npc.AddComponent<Animator>().Controller = controller;
            var body = npc.AddComponent<CapsuleCollider>();
            body.Height = 1.75f;
            body.Radius = 0.3f;
            body.Center = new Vector3(0f, 0.875f, 0f);
            npc.AddComponent<NavAgent>().Radius = 0.35f;
            npc.SetActive(false);
            var ai = npc.AddComponent<AI>();
            ai.factionNum = 2;
            ai.listenRange = 0f;
            ai.waypointGroup = group;
            ai.walkSpeed = 1.2f;
            ai.NPCRegistryComponent = registry;
            ai.footSteps = [step];
            ai.walkStepTime = 0.6f;
            npc.SetActive(true);
            _npcs[i] = ai;
        }
        // Past spawning, the first patrol legs and the JIT's first tiers.
        for (int i = 0; i < 600; i++) _world.RunFrame(1f / 60f);
        int looking = _npcs.Count(n => n.target == player.Transform);
        int walking = _npcs.Count(n => n.stepInterval > 0f);
        int attacking = _npcs.Count(n => n.targetVisible || n.heardPlayer);
        Console.WriteLine($"// {looking} NPCs look for the player, {walking} walk, {attacking} have seen or heard it");
    }

    private AI[] _npcs = [];

    [Benchmark(Description = "frame: patrolling NPCs with perception")]
    public void Frame() => _world.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private static AudioClip AudioClipOfSilence() => AudioClip.FromSamples("step", new float[800], 1, 8000);
}
