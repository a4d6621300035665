/*
 * Times walking agents on a baked level, and separately the creation of that level with its bake.
 * Both start from BuildLevel, which NpcPatrolBenchmarks also uses, so a change to the geometry
 * shifts those results as well. For Frame, SetupFrame bakes, adds agents and a Replanner, and
 * warms the world up; the Replanner then issues destinations from inside each RunFrame. Bake needs
 * none of that and makes its own world per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Physics;
using Schoolday.Packages;

namespace Schoolday.Bench;

/// <summary>
/// A 60 m × 60 m level of 6 × 6 rooms with doorways; 200 agents re-plan to random points every
/// 0.3 s (staggered) while walking. Measures a frame and the bake of the level.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private World _world = null!;

    /// <summary>
    /// Returns the surface unbaked, so a caller can add further obstacles before calling Bake. The
    /// caller also owns the world and must dispose it.
    /// </summary>
    internal static World BuildLevel(out NavMeshSurface surface)
    {
        var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1 });
        void Box(Vector3 position, Vector3 size)
        {
            var obj = world.CreateObject("Box");
            obj.Transform.Position = position;
            obj.AddComponent<BoxCollider>().Size = size;
        }
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        // Walls every 10 m along both axes, each room side with a 1.6 m doorway in its middle.
        for (int line = 0; line <= 6; line++)
        {
            float at = -30f + line * 10f;
            for (int room = 0; room < 6; room++)
            {
                float start = -30f + room * 10f;
                bool outer = line == 0 || line == 6;
                // The outermost lines get one unbroken 10 m box per room side, so the level is
                // closed and only inner walls have doorways.
                if (outer)
                {
                    Box(new Vector3(start + 5f, 1.5f, at), new Vector3(10f, 3f, 0.2f));
                    Box(new Vector3(at, 1.5f, start + 5f), new Vector3(0.2f, 3f, 10f));
                    continue;
                }
                // Centred at 2.1 and 7.9 with length 4.2, the two pieces cover 0 to 4.2 and 5.8 to
                // 10 of the side, leaving 1.6 m open between them.
                Box(new Vector3(start + 2.1f, 1.5f, at), new Vector3(4.2f, 3f, 0.2f));
                Box(new Vector3(start + 7.9f, 1.5f, at), new Vector3(4.2f, 3f, 0.2f));
                Box(new Vector3(at, 1.5f, start + 2.1f), new Vector3(0.2f, 3f, 4.2f));
                Box(new Vector3(at, 1.5f, start + 7.9f), new Vector3(0.2f, 3f, 4.2f));
            }
        }
        // A table in every room.
        for (int i = 0; i < 36; i++) Box(new Vector3(-25f + (i % 6) * 10f + 1.5f, 0.4f, -25f + (i / 6) * 10f - 1.5f), new Vector3(1.6f, 0.8f, 0.8f));
        surface = world.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        return world;
    }

    /// <summary>
    /// Tied to Frame by name, like the cleanup, so Bake runs without this world.
    /// </summary>
    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        _world = BuildLevel(out var surface);
        surface.Bake();
        var random = new Random(2);
        var agents = new NavAgent[200];
        for (int i = 0; i < agents.Length; i++)
        {
            var obj = _world.CreateObject("Agent");
            obj.Transform.Position = new Vector3(-25f + (i % 20) * 2.5f, 0f, -25f + (i / 20) * 5f + 0.5f);
            agents[i] = obj.AddComponent<NavAgent>();
        }
        _world.CreateObject("Planner").AddComponent<Replanner>().Agents = agents;
        for (int i = 0; i < 120; i++) _world.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "frame: 200 agents, re-planning every 0.3 s")]
    public void Frame() => _world.RunFrame(1f / 60f);

    [GlobalCleanup(Target = nameof(Frame))]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// The time and bytes include building and disposing the world, not just the bake.
    /// </summary>
    [Benchmark(Description = "bake 60 m x 60 m level")]
    public int Bake()
    {
        using var world = BuildLevel(out var surface);
        surface.Bake();
        return surface.Mesh!.SpanCount;
    }

    /// <summary>Gives each agent a new random destination every 0.3 s, spread over the frames.</summary>
    private sealed class Replanner : Behaviour
    {
        private readonly Random _random = new(3);
        private float _clock;
        /// <summary>
        /// Counts the destinations handed out since the start; it is never reset, and its remainder
        /// by the array length picks the next agent.
        /// </summary>
        private int _next;

        public NavAgent[] Agents { get; set; } = [];

        protected internal override void OnFrame()
        {
            _clock += World.Time.DeltaTime;
            // Takes the total owed so far minus those already given, so fractions carry over
            // instead of being lost. With 200 agents and 1/60 s frames about 11.1 fall due per
            // frame: 11, 11, then occasionally 12, and all 200 in 18 frames. With no agents the
            // result is 0 and the loop, with its modulo, is skipped.
            int due = (int)(_clock / 0.3f * Agents.Length) - _next;
            for (int k = 0; k < due; k++, _next++)
            {
                var agent = Agents[_next % Agents.Length];
                // Both coordinates stay within 28 m of the centre, 2 m inside the outer wall lines
                // at 30 m.
                agent.SetDestination(new Vector3(_random.NextSingle() * 56f - 28f, 0f, _random.NextSingle() * 56f - 28f));
            }
        }
    }
}
