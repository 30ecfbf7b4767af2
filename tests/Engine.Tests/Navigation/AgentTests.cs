/*
 * Checks how navigation agents travel, stop, crowd together and survive a mesh change, by stepping
 * a simulated host and reading back positions and velocities. Most tests share one order: lay a
 * tile, build the mesh, create the agents, set Destination, then let the host run. Agents move
 * only while the host steps, so a value read between two steps shows what a property setter did on
 * its own. Results are compared with tolerances, except where an agent must not move, which is
 * tested for exact equality.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>One tile with a wall across most of it, between x = -10 and x = 10.</summary>
    private static NavFixture WalledTile()
    {
        var f = new NavFixture();
        var tile = f.Tile(0f);
        // The wall is 16 deep and centred on z = -2, so it spans z = -10 to 6. The straight line
        // at z = 0 is blocked and the only way past is the gap above z = 6.
        f.Prop(tile, new Vector3(0, 0, -2), new Vector3(1, 2, 16));
        f.Surface.BuildNavMesh();
        return f;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_an_obstacle_and_stops_within_its_stopping_distance(float stopping)
    {
        var f = WalledTile();
        var agent = f.Agent("Walker", new Vector3(-10, 0, 0), stopping: stopping);
        var goal = new Vector3(10, 0, 0);
        agent.Destination = goal;
        bool alwaysOnMesh = true;
        // The condition also works as a probe: each time it is evaluated it folds the current
        // position into alwaysOnMesh, so a single step off the mesh is remembered. Arrival alone
        // does not end the run; the agent must have slowed below 0.05 too, because its resting
        // place is measured next.
        bool reached = f.Host.RunUntil(() =>
        {
            alwaysOnMesh &= f.Mesh.IsWalkable(agent.Transform.Position);
            return agent.HasArrived && agent.Velocity.Length() < 0.05f;
        }, maxFrames: 60 * 30);

        Assert.True(reached);
        Assert.True(alwaysOnMesh);
        float d = NavFixture.Flat(agent.Transform.Position, goal);
        Assert.InRange(d, 0f, stopping + 0.05f);
        // With stopping = 1.5 the distance must end between 1.2 and 1.55. With stopping = 0 the
        // left side is true and only the range above applies.
        Assert.True(stopping == 0f || d > stopping - 0.3f); // it brakes at the distance, not short of it
        f.Host.RunSeconds(1);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void An_agent_walks_at_its_speed_and_faces_its_motion()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var agent = f.Agent("Walker", new Vector3(-20, 0, 0), speed: 3f);
        agent.Transform.Rotation = Transform.Euler(0, 180, 0); // facing -z
        agent.Destination = new Vector3(20, 0, 0);
        // Two seconds at speed 3 cover at most 6 of the 40 units, so the agent is still cruising
        // and not braking when it is measured.
        f.Host.RunSeconds(2);

        Assert.Equal(3f, agent.Velocity.Length(), 2);
        // A dot product above 0.99 allows about 8 degrees of error. The agent began at right
        // angles to its motion, so it can pass only by having turned.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(0f, agent.Transform.Forward.Y, 4); // yaw only
    }

    [Fact]
    public void A_stopped_agent_keeps_its_destination_does_not_move_and_reports_no_velocity()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var agent = f.Agent("Walker", new Vector3(-20, 0, 0));
        var goal = new Vector3(20, 0, 0);
        agent.Destination = goal;
        f.Host.RunSeconds(1);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        f.Host.Step(1);
        Assert.Equal(Vector3.Zero, agent.Velocity);  // from the next step on
        // The reference position is taken after the step that applied the stop, so movement before
        // that step does not count against the exact comparison below.
        var held = agent.Transform.Position;
        f.Host.RunSeconds(1);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(goal, agent.Destination);

        agent.IsStopped = false;
        f.Host.RunSeconds(0.5);
        Assert.True(agent.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void An_agent_stopped_and_resumed_within_a_frame_keeps_running()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var agent = f.Agent("Walker", new Vector3(-20, 0, 0));
        agent.Destination = new Vector3(20, 0, 0);
        f.Host.RunSeconds(1);
        float running = agent.Velocity.Length();
        for (int i = 0; i < 30; i++)
        {
            agent.IsStopped = true;
            agent.IsStopped = false;
            // Read before the step, this shows that the two assignments alone leave the velocity
            // intact. The check after the loop covers the effect of the last step.
            Assert.True(agent.Velocity.Length() > running * 0.9f);
            f.Host.Step(1);
        }
        Assert.True(agent.Velocity.Length() > running * 0.9f);
    }

    [Fact]
    public void Time_scale_zero_freezes_agents()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var agent = f.Agent("Walker", new Vector3(-20, 0, 0));
        agent.Destination = new Vector3(20, 0, 0);
        f.Host.RunSeconds(0.5);
        f.World.Clock.TimeScale = 0f;
        // Captured after the clock is frozen and before any further step, so the 60 steps that
        // follow must not change the position by a single bit.
        var held = agent.Transform.Position;
        f.Host.Step(60);
        Assert.Equal(held, agent.Transform.Position);
    }

    [Fact]
    public void Setting_the_same_or_a_nearby_destination_every_frame_does_not_search_again()
    {
        var f = WalledTile();
        var agent = f.Agent("Walker", new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        agent.Destination = goal;
        f.Host.Step();
        // The wall forces a real search for the first path, which makes the count exactly 1 and
        // gives a baseline for the rest of the test.
        long searches = f.Navigation.PathSearches;
        Assert.Equal(1, searches);

        for (int i = 0; i < 20; i++)
        {
            // The offset is taken from the fixed goal and does not accumulate: i runs to 19, so
            // the last destination is 0.19 from the goal, the value expected of the final corner.
            agent.Destination = goal + new Vector3(0, 0, 0.01f * i); // a target shuffling about
            f.Host.Step();
        }
        Assert.Equal(searches, f.Navigation.PathSearches);
        Assert.Equal(goal.Z + 0.19f, agent.Corners[^1].Z, 3); // the end of the path follows it all the same

        // About 8 units from the previous destination, this is no longer nearby and must cost
        // exactly one more search.
        agent.Destination = new Vector3(10, 0, -8);
        f.Host.Step();
        Assert.Equal(searches + 1, f.Navigation.PathSearches);
    }

    [Fact]
    public void Agents_do_not_overlap_at_rest_around_a_common_goal()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var goal = new Vector3(0, 0, 0);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 16; i++)
        {
            float angle = i * MathF.Tau / 16;
            // The agents start 22.5 degrees apart on an ellipse, 15 wide in x but only 8 in z,
            // because the walkable ground ends short of z = 10.
            var a = f.Agent("Zombie" + i, new Vector3(MathF.Cos(angle) * 15f, 0, MathF.Sin(angle) * 8f), radius: 0.4f, speed: 3f, stopping: 0.8f);
            agents.Add(a);
        }
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            foreach (var a in agents) a.Destination = goal;
            f.Host.Step();
        }

        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].Velocity.Length() < 0.2f, $"agent {i} still moves at {agents[i].Velocity.Length()}");
            Assert.InRange(NavFixture.Flat(agents[i].Transform.Position, goal), 0f, 4f); // gathered round the goal
            // Starting at i + 1 compares each pair once. Two radii of 0.4 put touching centres 0.8
            // apart, and 0.03 of overlap is tolerated.
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(NavFixture.Flat(agents[i].Transform.Position, agents[j].Transform.Position) >= 0.8f - 0.03f,
                    $"agents {i} and {j} overlap");
        }
    }

    [Fact]
    public void Moving_agents_push_past_each_other_but_not_through_a_stopped_one()
    {
        var f = new NavFixture();
        f.Tile(0f);
        f.Surface.BuildNavMesh();
        var post = f.Agent("Post", new Vector3(0, 0, 0));
        post.IsStopped = true;
        // The start is 0.1 off the line through the post, so the two do not meet exactly head-on.
        var walker = f.Agent("Walker", new Vector3(-10, 0, 0.1f));
        walker.Destination = new Vector3(10, 0, 0);
        float closest = float.MaxValue;
        f.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, NavFixture.Flat(walker.Transform.Position, post.Transform.Position));
            return walker.HasArrived;
        }, 60 * 20);
        Assert.True(walker.HasArrived);
        // Exact equality: the stopped agent may not be nudged at all, while the walker is allowed
        // a small error in its clearance.
        Assert.Equal(Vector3.Zero, post.Transform.Position);
        Assert.True(closest >= 0.8f - 0.05f, $"came within {closest}");
    }

    [Fact]
    public void After_a_tile_is_removed_and_one_added_agents_find_their_way_onto_the_new_mesh()
    {
        var f = new NavFixture();
        var oldTile = f.Tile(0f);
        f.Tile(-52f);
        f.Surface.BuildNavMesh();
        // Tiles are 52 long, so the first two cover x = -78 to 26 and this goal lies beyond them.
        // It becomes reachable only with the tile at -104, which covers -130 to -78.
        var goal = new Vector3(-100, 0, 2);
        var onOld = f.Agent("OnOldTile", new Vector3(15, 0, 3));
        var onKept = f.Agent("OnKeptTile", new Vector3(-40, 0, -3));
        onOld.Destination = onKept.Destination = goal;
        f.Host.RunSeconds(0.5);

        // The advance: the oldest tile goes, a new one comes, the mesh is rebuilt, all in one frame.
        oldTile.Destroy();
        f.Tile(-104f);
        f.Surface.BuildNavMesh();
        // Confirms the premise: the first agent now stands where there is no mesh and has to get
        // back onto it by itself.
        Assert.False(f.Mesh.IsWalkable(onOld.Transform.Position));

        f.Host.RunSeconds(0.3);
        Assert.True(onOld.Velocity.Length() > 1f);
        Assert.True(onKept.Velocity.Length() > 1f);
        bool both = f.Host.RunUntil(() => onOld.HasArrived && onKept.HasArrived, 60 * 60);
        Assert.True(both);
        Assert.InRange(NavFixture.Flat(onOld.Transform.Position, goal), 0f, 1f);
        Assert.InRange(NavFixture.Flat(onKept.Transform.Position, goal), 0f, 1f);
        Assert.True(f.Mesh.IsWalkable(onOld.Transform.Position));
    }

    [Fact]
    public void Without_a_mesh_an_agent_stays_where_it_is()
    {
        // No tile is laid and BuildNavMesh is not called, so the agent has a destination but
        // nothing to walk on.
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(3, 0, 3));
        agent.Destination = new Vector3(10, 0, 10);
        f.Host.RunSeconds(1);
        Assert.Equal(new Vector3(3, 0, 3), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
