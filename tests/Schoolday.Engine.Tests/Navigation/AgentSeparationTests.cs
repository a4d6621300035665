using System.Numerics;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Tests.Physics;

namespace Schoolday.Engine.Tests.Navigation;

public class AgentSeparationTests
{
    // The rule the grid must reproduce: every agent against every later one, in index order.
    private static void SeparateAllPairs(IReadOnlyList<NavAgent> agents)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsPlaced) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                if (agents[j].IsPlaced) AgentSeparation.PushApart(a, agents[j], i);
            }
        }
    }

    // A packed, seeded crowd on a walled floor: radii vary, some agents share a spot, one stands off the mesh.
    private static (PhysicsScene Scene, List<NavAgent> Agents) Crowd()
    {
        var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.4f));
        scene.World.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        var random = new Random(7);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 400; i++)
        {
            var obj = scene.World.CreateObject("Agent" + i);
            obj.Transform.Position = i == 399 ? new Vector3(90f, 0f, 90f)
                : i % 50 == 1 ? agents[^1].Transform.Position
                : new Vector3(random.NextSingle() * 16f - 8f, 0f, random.NextSingle() * 16f - 8f);
            var agent = obj.AddComponent<NavAgent>();
            agent.Radius = 0.2f + random.NextSingle() * 0.4f;
            agents.Add(agent);
        }
        scene.World.RunFrame(1f / 60f);
        return (scene, agents);
    }

    [Fact]
    public void Grid_separation_leaves_a_crowd_exactly_where_the_all_pairs_rule_does()
    {
        var (gridScene, grid) = Crowd();
        var (pairsScene, pairs) = Crowd();
        using (gridScene)
        using (pairsScene)
        {
            Assert.Equal(399, grid.Count(a => a.IsPlaced));
            var separation = new AgentSeparation();
            for (int round = 0; round < 5; round++)
            {
                separation.Run(grid);
                SeparateAllPairs(pairs);
            }
            for (int i = 0; i < grid.Count; i++) Assert.Equal(pairs[i].NavPosition, grid[i].NavPosition);
            // And the crowd did spread: the rule ran on overlapping agents, not on a settled crowd.
            Assert.Contains(grid, a => a.NavPosition != a.Transform.Position);
        }
    }
}
