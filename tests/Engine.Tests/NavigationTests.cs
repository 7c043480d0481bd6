/*
 * Checks walking agents and point queries on a walkable area with a wall across most of it. Make
 * builds the yard and a walker in one builder and runs a frame, after which a test sets a
 * destination, lets time pass and reads position, velocity and remaining distance. Paths near the
 * wall must go round its north end, while walks along z = 36 pass it in a straight line. The query
 * tests ask for the nearest walkable point with no agent at all.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

public class NavigationTests
{
    /// <summary>A 40 x 40 m yard with a wall from x = 18 to 22 spanning z = 0..32: the way from west to east goes round its north end.</summary>
    static NavMeshArea Yard()
    {
        var area = new GameObject("walkable").AddComponent<NavMeshArea>();
        area.Configure(0f, 0f, 40f, 40f, 1f).AddWalkableRect(0f, 0f, 40f, 40f).AddObstacleRect(18f, 0f, 22f, 32f);
        return area;
    }

    static (EngineContext ctx, NavMeshArea area, NavMeshAgent agent) Make(Vector3 start)
    {
        var ctx = new EngineContext();
        NavMeshArea? area = null;
        NavMeshAgent? agent = null;
        ctx.Lifecycle.Build(() =>
        {
            area = Yard();
            var walker = new GameObject("walker");
            // The position is set before the agent is added, so the agent begins at the requested
            // place.
            walker.transform.position = start;
            agent = walker.AddComponent<NavMeshAgent>();
        });
        ctx.RunFrames(1);
        // Both variables are filled inside the builder, which the compiler cannot follow, hence
        // the null-forgiving marks.
        return (ctx, area!, agent!);
    }

    [Fact]
    public void An_agent_walks_round_the_wall_to_its_destination_and_never_enters_it()
    {
        var (ctx, area, agent) = Make(new Vector3(5f, 0f, 5f));
        using var _ = ctx;
        var goal = new Vector3(35f, 0f, 5f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float first = agent.remainingDistance;
        // The shortest way touches the wall's two north corners: about 30 m up, 4 m across and 30
        // m down, some 64 m in all.
        Assert.True(first > 50f, $"the way round is longer than the 30 m straight line, got {first}");
        Assert.True(first < 70f, $"but not absurdly so, got {first}");

        float last = first;
        // The checks inside run again and again along the walk, not just at its end. The limit is
        // 2400 frames, or 40 s at 60 frames a second.
        bool arrived = ctx.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.True(area.IsWalkable(p), $"walked into the wall at {p}");
            // These are the gaps to the wall along x and z, zero where the point lies level with
            // it. At (23, 34) they are 1 and 2, a distance of about 2.24 m. The wall begins at z =
            // 0, the yard's edge, so only its north side counts for z.
            float dx = MathF.Max(0f, MathF.Max(18f - p.X, p.X - 22f)), dz = MathF.Max(0f, p.Z - 32f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.25f, $"shaved the wall's corner at {p}");
            Assert.True(agent.remainingDistance <= last + 1e-3f, "remaining distance only shrinks");
            last = agent.remainingDistance;
            return agent.remainingDistance < 0.01f;
        }, 60 * 40);
        Assert.True(arrived);
        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.05f);
        // Arriving does not drop the path; Warp does.
        Assert.True(agent.hasPath);
        ctx.RunFrames(2);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // reached at about speed 3.5 m/s: the path length over the speed, plus start and stop
        Assert.InRange(ctx.Time.time, first / 3.5f, first / 3.5f + 4f);
    }

    [Fact]
    public void Stopping_distance_ends_the_walk_short_of_the_destination()
    {
        var (ctx, _, agent) = Make(new Vector3(2f, 0f, 36f));
        using var __ = ctx;
        agent.stoppingDistance = 2f;
        agent.SetDestination(new Vector3(30f, 0f, 36f));
        // The walk is 28 m and would take about 8 s at 3.5 m/s, so the agent has long since come
        // to rest.
        ctx.RunSeconds(15f);
        Assert.InRange(agent.remainingDistance, 1.9f, 2.05f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Setting_the_same_destination_every_frame_keeps_moving_and_isStopped_brakes()
    {
        var (ctx, _, agent) = Make(new Vector3(2f, 0f, 36f));
        using var __ = ctx;
        var goal = new Vector3(30f, 0f, 36f);
        // Sixty frames are one second. If a repeated destination restarted the walk, the agent
        // would not get up to speed.
        for (int i = 0; i < 60; i++) { agent.SetDestination(goal); ctx.RunFrames(1); }
        Assert.True(agent.transform.position.X > 4f);
        Assert.True(agent.velocity.Length() > 3f);
        agent.isStopped = true;
        ctx.RunSeconds(1f);
        Assert.Equal(0f, agent.velocity.Length(), 3);
        float x = agent.transform.position.X;
        ctx.RunSeconds(1f);
        Assert.Equal(x, agent.transform.position.X, 3);
        // No new destination is given, so the path must have survived the stop.
        agent.isStopped = false;
        ctx.RunSeconds(1f);
        Assert.True(agent.transform.position.X > x + 1f);
    }

    [Fact]
    public void A_goal_inside_a_closed_room_gives_a_partial_path_to_its_wall()
    {
        var (ctx, area, agent) = Make(new Vector3(5f, 0f, 5f));
        using var _ = ctx;
        // Together with the yard's south and east edges these two strips close the room. They are
        // added after the agent exists, so the new path has to take them into account.
        area.AddObstacleRect(28f, 8f, 40f, 9f).AddObstacleRect(28f, 0f, 29f, 9f); // box in the south-east corner
        // A goal that cannot be reached is still accepted; the path status tells the difference.
        Assert.True(agent.SetDestination(new Vector3(35f, 0f, 3f)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        ctx.RunSeconds(30f);
        Assert.True(area.IsWalkable(agent.transform.position));
        // Being west of the room or north of it are the two ways to be outside.
        Assert.True(agent.transform.position.X < 28f || agent.transform.position.Z > 9f);
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_refuses_destinations()
    {
        var (ctx, _, agent) = Make(new Vector3(2f, 0f, 36f));
        using var __ = ctx;
        agent.SetDestination(new Vector3(30f, 0f, 36f));
        // Half a second gets the agent moving, so disabling it has to halt a walk under way.
        ctx.RunSeconds(0.5f);
        agent.enabled = false;
        var p = agent.transform.position;
        ctx.RunSeconds(1f);
        Assert.Equal(p, agent.transform.position);
        Assert.False(agent.SetDestination(new Vector3(10f, 0f, 10f)));
        Assert.Equal(0, ctx.Navigation.AgentCount);
    }

    [Fact]
    public void Warp_moves_at_once_and_drops_the_path()
    {
        var (ctx, _, agent) = Make(new Vector3(2f, 0f, 36f));
        using var __ = ctx;
        agent.SetDestination(new Vector3(30f, 0f, 36f));
        Assert.True(agent.Warp(new Vector3(10f, 0f, 10f)));
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        // A refused warp is reported by the return value and does not throw.
        Assert.False(agent.Warp(new Vector3(20f, 0f, 10f))); // inside the wall
    }

    [Fact]
    public void The_agent_turns_toward_where_it_walks()
    {
        var (ctx, _, agent) = Make(new Vector3(2f, 0f, 36f));
        using var __ = ctx;
        agent.SetDestination(new Vector3(30f, 0f, 36f)); // due +X
        ctx.RunSeconds(2f);
        // A dot product above 0.99 means the agent faces within about 8 degrees of +X.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.99f);
    }
}

public class NavMeshQueryTests
{
    [Theory]
    [InlineData(19f, 10f, 3f, true, 17.5f)]   // inside the wall, 1.5 m from its west face: moved out
    [InlineData(20f, 10f, 1f, false, 0f)]     // the middle of the wall: too far for the search
    [InlineData(5f, 5f, 0.1f, true, 5f)]      // already walkable: unchanged
    public void SamplePosition_finds_the_nearest_walkable_point(float x, float z, float maxDistance, bool found, float expectedX)
    {
        using var ctx = new EngineContext();
        ctx.Lifecycle.Build(() =>
            new GameObject("walkable").AddComponent<NavMeshArea>()
                .Configure(0f, 0f, 40f, 40f, 1f).AddWalkableRect(0f, 0f, 40f, 40f).AddObstacleRect(18f, 0f, 22f, 32f));
        Assert.Equal(found, NavMesh.SamplePosition(new System.Numerics.Vector3(x, 0f, z), out var hit, maxDistance));
        Assert.Equal(found, hit.hit);
        // The second row's expected x of 0 is only a filler, since no position is compared when
        // nothing was found.
        if (found) Assert.Equal(expectedX, hit.position.X, 1);
    }
}
