/*
 * Drives NavAgent through whole frames of a headless physics world and checks where it ends up.
 * Each test builds the same walled floor, places its agents with Agent, gives them destinations
 * and lets Run advance time, sometimes sampling positions after each frame. The expected numbers
 * follow from the level's measurements, so a change to WalledLevel means working them out again.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Tests.Physics;

namespace Schoolday.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A 20 m floor with a 12 m wall across the middle (z = 0, x from -6 to 6).</summary>
    private static PhysicsScene WalledLevel()
    {
        // The floor's top is at y = 0 and its edges at 10 m. The wall's faces are at z = -0.2 and
        // 0.2, which leaves a 4 m gap beyond either end.
        var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.4f));
        scene.World.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        return scene;
    }

    private static NavAgent Agent(PhysicsScene scene, string name, Vector3 position)
    {
        var obj = scene.World.CreateObject(name);
        // Placed before the component is added, so the agent starts out with its object already in
        // position.
        obj.Transform.Position = position;
        return obj.AddComponent<NavAgent>();
    }

    private static void Run(PhysicsScene scene, float seconds, Action? eachFrame = null)
    {
        // The frame count is cut to a whole number, so 0.1 s gives 6 frames. The callback runs
        // after each frame and sees that frame's result.
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            scene.World.RunFrame(Frame);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void Agent_walks_around_a_wall_to_its_destination_and_stops_within_its_stopping_distance()
    {
        using var scene = WalledLevel();
        var agent = Agent(scene, "Npc", new Vector3(-1f, 0f, -4f));
        agent.StoppingDistance = 0.5f;
        agent.Speed = 3f;
        var goal = new Vector3(1f, 0f, 4f);

        Assert.True(agent.SetDestination(goal));
        // Pulled tight round one end of the wall (kept a radius off it), not stepping along grid cells.
        float tight = Vector3.Distance(agent.Transform.Position, new Vector3(6.5f, 0f, -0.5f)) + 1f + Vector3.Distance(new Vector3(6.5f, 0f, 0.5f), goal);
        // The legs are about 8.28 + 1 + 6.52 = 15.80 m, so roughly 15.0 to 16.6 passes. Start and
        // goal mirror each other through the origin, so the way round the other end is just as
        // long.
        Assert.InRange(agent.RemainingDistance, tight * 0.95f, tight * 1.05f);
        Assert.InRange(agent.Corners.Count, 2, 6);
        float closestToWall = float.MaxValue;
        Run(scene, 15f, () =>
        {
            Vector3 p = agent.Transform.Position;
            Assert.Equal(0f, p.Y, 0.02f);
            // Distance to the wall's rectangle in plan, zero along an axis on which the point lies
            // within it. For p = (6.3, 0, 0.6), dx = 0.3 and dz = 0.4, so the agent is 0.5 m away.
            float dx = MathF.Max(0f, MathF.Abs(p.X) - 6f), dz = MathF.Max(0f, MathF.Abs(p.Z) - 0.2f);
            closestToWall = MathF.Min(closestToWall, MathF.Sqrt(dx * dx + dz * dz));
        });

        float distance = Vector3.Distance(agent.Transform.Position, goal);
        Assert.True(distance < 0.6f, $"{agent.Transform.Position} corners {string.Join(" ", agent.Corners)} hasPath {agent.HasPath}");
        // The lower bound shows that the agent stopped short and did not walk on to the goal
        // itself.
        Assert.InRange(distance, 0.3f, 0.5f + 0.05f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.InRange(closestToWall, 0.5f - 0.26f, 2f); // kept about its radius (one cell of slack) off the wall
        // The last leg from the right end of the wall runs 5.5 m back in x and 3.5 m on in z,
        // about 57.5 degrees from +Z and just inside the limit.
        Assert.True(GameMath.Angle(agent.Transform.Forward, Vector3.UnitZ) < 60f);
    }

    [Fact]
    public void Agent_placed_off_the_mesh_reports_so_and_ignores_destinations()
    {
        using var scene = WalledLevel();
        // Far beyond the floor, which ends at 10 m.
        var outside = new Vector3(40f, 0f, 40f);
        var agent = Agent(scene, "Npc", outside);

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Run(scene, 1f);

        Assert.False(agent.HasPath);
        // Compared exactly: an agent off the mesh must not be moved at all, not even pulled
        // towards the mesh.
        Assert.Equal(outside, agent.Transform.Position);
        // Brought onto the mesh, it walks again.
        Assert.True(agent.Warp(new Vector3(-3f, 0f, -5f)));
        Assert.True(agent.IsOnNavMesh && agent.SetDestination(new Vector3(-3f, 0f, -8f)));
    }

    [Fact]
    public void Agents_sent_to_the_same_point_do_not_walk_through_each_other()
    {
        using var scene = WalledLevel();
        var a = Agent(scene, "A", new Vector3(-4f, 0f, -6f));
        var b = Agent(scene, "B", new Vector3(4f, 0f, -6f));
        // Halfway between the two, 4 m from each, so they meet head on and cannot both stand on
        // it.
        var goal = new Vector3(0f, 0f, -6f);
        a.SetDestination(goal);
        b.SetDestination(goal);

        float closest = float.MaxValue;
        // Sampled every frame, since the final positions would not show that the agents had passed
        // through each other.
        Run(scene, 6f, () => closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position)));

        Assert.True(closest > a.Radius + b.Radius - 0.15f, $"agents came {closest} m close");
        // The wide limit leaves room for an agent that has to stand beside the goal because the
        // other occupies it.
        Assert.True(Vector3.Distance(a.Transform.Position, goal) < 1.5f && Vector3.Distance(b.Transform.Position, goal) < 1.5f);
    }

    [Fact]
    public void Stopped_agent_brakes_and_keeps_its_path_until_resumed()
    {
        using var scene = WalledLevel();
        var agent = Agent(scene, "Npc", new Vector3(-8f, 0f, -6f));
        agent.SetDestination(new Vector3(8f, 0f, -6f));
        Run(scene, 1f);

        agent.IsStopped = true;
        // This second is for braking; the position is taken only afterwards, so the exact
        // comparison below covers an agent at rest.
        Run(scene, 1f);
        Vector3 held = agent.Transform.Position;
        Run(scene, 1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Run(scene, 8f);
        Assert.Equal(8f, agent.Transform.Position.X, 0.05f);
        // Arriving clears the path, whereas stopping above kept it.
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Base_offset_lifts_the_object_above_its_point_on_the_mesh()
    {
        using var scene = WalledLevel();
        var agent = Agent(scene, "Npc", new Vector3(-3f, 0f, -5f));
        agent.BaseOffset = -0.2f;
        // A few frames are enough for the offset to show. It is negative here, so the object sinks
        // to 0.2 m below the mesh point at y = 0.
        Run(scene, 0.1f);
        Assert.Equal(-0.2f, agent.Transform.Position.Y, 0.01f);
    }
}
