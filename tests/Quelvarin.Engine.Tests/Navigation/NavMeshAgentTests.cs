/*
 * Checks how an agent walks, stops, warps, slides and recovers on the mesh that NavMeshTests.Build
 * makes. The constructor registers that mesh while the host field already exists, since field
 * initialisers run before the constructor body, and Dispose ends the host. Agent places a walker,
 * the tests drive it through SetDestination, Move or Warp, and the host's frames carry a walk
 * forward. Near and OnMesh then judge the position reached.
 */
using Quelvarin.Engine.Navigation;

namespace Quelvarin.Engine.Tests.Navigation;

/// <summary>Agents on the floor, block and island of <see cref="NavMeshTests"/>.</summary>
public sealed class NavMeshAgentTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public NavMeshAgentTests() => NavMesh.AddNavMeshData(NavMeshTests.Build());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is set before the component is added, so the agent starts out at that place and
    /// not at the origin.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("walker");
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static bool OnMesh(Vector3 p) => NavMesh.SamplePosition(p, out var hit, 0.05f, NavMesh.AllAreas) && hit.Distance < 0.05f;

    [Fact]
    public void An_agent_walks_round_the_block_stops_within_its_stopping_distance_and_reports_arrival_once()
    {
        // Start and target share z = 9, which lies inside the blocked span 7.25 to 12.75, so the
        // straight line is closed and the agent has to go round.
        var agent = Agent(new Vector3(2, 0, 9));
        agent.StoppingDistance = 0.5f;
        var arrivals = 0;
        agent.Arrived += () => arrivals++;
        Assert.True(agent.IsOnNavMesh);
        var target = new Vector3(18, 0, 9);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(agent.Path.Length, agent.RemainingDistance, 3);

        var frames = 0;
        var fastest = 0f;
        var facedTheWay = false;
        // The arrival test comes first, so the frame counter stops growing once the agent has
        // arrived; the limit of 900 ends the loop if it does not.
        while (arrivals == 0 && frames++ < 900)
        {
            host.RunFrames(1);
            var p = agent.Transform.Position;
            Assert.True(OnMesh(p), $"left the mesh at {p}");
            // These bounds lie a cell inside the blocked square, because the agent may cut through
            // its walkable corner cells; OnMesh covers the strip between.
            Assert.False(p.X > 7.5f && p.X < 12.5f && p.Z > 7.5f && p.Z < 12.5f, $"walked into the block at {p}");
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            if (agent.Velocity.Length() > 2f && frames > 90)
            {
                // One frame is enough to set this. A dot product above 0.95 means the agent faces
                // within about 18 degrees of its velocity.
                facedTheWay |= Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.95f;
            }
        }

        Assert.Equal(1, arrivals);
        Assert.True(frames < 600, $"took {frames} frames");
        Assert.InRange(fastest, 3f, agent.Speed + 0.01f);
        Assert.True(facedTheWay, "the agent turns towards where it walks");
        // The lower bound shows that the agent halts near its stopping distance of 0.5 and does
        // not walk on to the target.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), 0.3f, 0.51f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        var resting = agent.Transform.Position;
        host.RunFrames(60);
        Assert.Equal(1, arrivals);
        Assert.Equal(resting, agent.Transform.Position);

        // A new destination is a new walk with its own arrival.
        Assert.True(agent.SetDestination(new Vector3(18, 0, 15)));
        // The handler is still attached and the count stands at 1, so the second walk has to bring
        // it to exactly 2.
        Assert.True(host.RunUntil(() => arrivals == 2, 600));
    }

    [Fact]
    public void Without_stopping_distance_the_agent_ends_on_the_point_and_drops_its_path()
    {
        var agent = Agent(new Vector3(2, 0, 2));
        Assert.True(agent.SetDestination(new Vector3(6, 0, 3)));
        Assert.True(host.RunUntil(() => !agent.HasPath, 300));
        Near(new Vector3(6, 0, 3), agent.Transform.Position, 0.01f);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_mesh_and_an_island_walk_ends_partially()
    {
        var agent = Agent(new Vector3(2, 0, 10));
        Assert.True(agent.Warp(new Vector3(35, 3, 10)));
        Near(new Vector3(35, 0, 10), agent.Transform.Position);
        // x = 25 lies 5.5 m from both the floor's edge at 19.5 and the island's at 30.5. The warp
        // fails and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(25, 0, 10)));
        Near(new Vector3(35, 0, 10), agent.Transform.Position);

        Assert.True(agent.SetDestination(new Vector3(2, 0, 10)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.True(host.RunUntil(() => !agent.HasPath, 600));
        Near(new Vector3(30.5f, 0, 10), agent.Transform.Position);
    }

    [Fact]
    public void Move_slides_along_edges_and_walls_and_never_leaves_the_mesh()
    {
        var agent = Agent(new Vector3(2, 0, 10));
        agent.Move(new Vector3(-10, 0, 0));
        Near(new Vector3(0.5f, 0, 10), agent.Transform.Position);
        // The agent already stands on the edge, so the x part is lost, the height is ignored and
        // only z advances, from 10 to 12.
        agent.Move(new Vector3(-1, 3, 2));
        Near(new Vector3(0.5f, 0, 12), agent.Transform.Position);

        agent.Transform.Position = new Vector3(6, 0, 10);
        // x stops at the block's boundary, 7.25, while the half metre along z is kept.
        agent.Move(new Vector3(5, 0, 0.5f));
        Near(new Vector3(7.25f, 0, 10.5f), agent.Transform.Position);

        var r = new XorShiftRandom(11);
        for (var i = 0; i < 500; i++)
        {
            agent.Move(new Vector3(r.Range(-3f, 3f), 0, r.Range(-3f, 3f)));
            Assert.True(OnMesh(agent.Transform.Position), $"left the mesh at {agent.Transform.Position}");
        }
    }

    [Fact]
    public void An_agent_follows_a_teleport_of_its_object_and_waits_off_the_mesh_until_there_is_one()
    {
        var agent = Agent(new Vector3(2, 0, 10));
        // Written straight to the transform without Warp; the next Move has to start from here,
        // giving 15 + 1 = 16.
        agent.Transform.Position = new Vector3(15, 0, 3);
        agent.Move(new Vector3(1, 0, 0));
        Near(new Vector3(16, 0, 3), agent.Transform.Position);

        // Switched off, moved, switched on: it starts from the new place.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(3, 0.4f, 17);
        // Enabling alone drops the agent from 0.4 m onto the mesh; no frame runs before the check.
        agent.Enabled = true;
        Near(new Vector3(3, 0, 17), agent.Transform.Position);

        NavMesh.RemoveAllNavMeshData();
        Assert.False(agent.IsOnNavMesh);
        agent.Move(new Vector3(1, 0, 0));
        Near(new Vector3(3, 0, 17), agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));

        NavMesh.AddNavMeshData(NavMeshTests.Build());
        // The agent is expected back on the new mesh after one frame, without being re-enabled or
        // warped.
        host.RunFrames(1);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
    }
}
