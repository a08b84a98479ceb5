/*
 * Runs NavAgent inside a TestHost, frame by frame, and checks where it goes, how fast, and how
 * close it comes to walls and other agents. Each test opens the host first, builds its scene from
 * the Floor, Wall and Walker helpers as needed, and steps at least once before giving the first
 * destination. Walks are then followed through StepUntil, whose condition doubles as a per-frame
 * check, with hasPath turning false as the sign that the walk is over. Distances in the assertions
 * come from the helpers' sizes, so changing a helper shifts the numbers in several tests.
 */
using System.Numerics;
using Atelier.Engine.World;

namespace Atelier.Engine.Tests.World;

public class NavAgentTests
{
    /// <summary>
    /// The scale is the wanted size divided by 10, so the default 20 by 20 gives a scale of 2 and a
    /// floor from -10 to 10 on x and z. That leaves 4 units free at either end of the wall built by
    /// Wall.
    /// </summary>
    static NavSurface Floor(float width = 20, float depth = 20)
    {
        var floor = Renderer.Create(PrimitiveType.Plane, "Floor");
        floor.transform.localScale = new Vector3(width / 10, 1, depth / 10);
        return floor.gameObject.AddComponent<NavSurface>();
    }

    /// <summary>
    /// The position is set before the component is added, so the agent comes into being on its
    /// starting spot. With an acceleration of 20 it reaches the default 3.5 in under 0.2 seconds,
    /// which keeps walking times close to distance over speed.
    /// </summary>
    static NavAgent Walker(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = speed;
        agent.acceleration = 20;
        agent.angularSpeed = 720;
        return agent;
    }

    /// <summary>A wall across the room from x = -6 to 6 at z = 0, as an obstacle box or a static renderer.</summary>
    static Bounds Wall(bool asStaticRenderer)
    {
        var wall = Renderer.Create(PrimitiveType.Cube, "Wall");
        // At height 1 and 2 tall, the box stands on the floor from y = 0 to 2, and it covers z
        // from -0.25 to 0.25.
        wall.transform.position = new Vector3(0, 1, 0);
        wall.transform.localScale = new Vector3(12, 2, 0.5f);
        if (asStaticRenderer) wall.isStatic = true;
        else wall.gameObject.AddComponent<NavObstacle>();
        // Read only after placing and scaling, since callers test agent positions against this
        // box.
        return wall.bounds;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_a_wall_to_its_destination(bool asStaticRenderer)
    {
        using var host = new TestHost(frameStep: 1 / 30f);
        Floor();
        var wall = Wall(asStaticRenderer);
        var agent = Walker(new Vector3(0, 0, -5));
        host.Step();
        var target = new Vector3(0, 0, 5);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        // Going round the end at x = 6 means about 7.8 to get there and 7.8 back, some 15.6 in
        // all, so 14 separates the detour from the straight line.
        Assert.True(agent.remainingDistance > 14, "the path goes round the wall, longer than the straight 10");

        var last = agent.transform.position;
        var arrived = host.StepUntil(() =>
        {
            var p = agent.transform.position;
            // The height is replaced by 1, the middle of the wall, so only x and z decide whether
            // the agent is inside it.
            Assert.False(wall.Contains(new Vector3(p.X, 1, p.Z)), $"walked through the wall at {p}");
            // One frame lasts 1/30 second, so at speed 3.5 a step may cover about 0.117; the extra
            // 0.001 absorbs rounding.
            Assert.True(Vector3.Distance(p, last) <= agent.speed / 30f + 1e-3f, "moved faster than its speed");
            last = p;
            return !agent.hasPath;
        }, maxFrames: 30 * 15);

        Assert.True(arrived, $"still walking at {agent.transform.position}");
        Assert.True(Vector3.Distance(agent.transform.position, target) < 0.05f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    /// <summary>
    /// Measures between centres on the floor plane, ignoring height, so two agents touch when the
    /// result equals the sum of their radii.
    /// </summary>
    static float Apart(NavAgent a, NavAgent b) =>
        Vector2.Distance(new Vector2(a.transform.position.X, a.transform.position.Z), new Vector2(b.transform.position.X, b.transform.position.Z));

    [Fact]
    public void Two_agents_walking_at_each_other_pass_without_touching_and_both_arrive()
    {
        using var host = new TestHost(frameStep: 1 / 30f);
        Floor();
        var a = Walker(new Vector3(-5, 0, 0));
        // The 0.05 offset on z keeps the two from starting on exactly the same line.
        var b = Walker(new Vector3(5, 0, 0.05f));
        host.Step();
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(-5, 0, 0));
        // Starts at the largest float so that the first frame's distance replaces it; from then on
        // it keeps the smallest gap seen on the way, not only the one at the end.
        var closest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            closest = MathF.Min(closest, Apart(a, b));
            return !a.hasPath && !b.hasPath;
        }, 30 * 20), "they never both arrived");
        Assert.True(closest >= a.radius + b.radius - 0.05f, $"they came {closest:0.00} apart");
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5, 0, 0)) < 0.1f);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(-5, 0, 0)) < 0.1f);
    }

    [Fact]
    public void A_standing_agent_makes_way_for_one_walking_to_its_spot_and_never_onto_an_obstacle()
    {
        using var host = new TestHost(frameStep: 1 / 30f);
        Floor();
        var wall = Wall(asStaticRenderer: false);
        // The stander is 0.75 from the wall's near face, and the walker comes from the far side,
        // so making way straight back would lead into the wall.
        var stander = Walker(new Vector3(0, 0, 1));
        var walker = Walker(new Vector3(0, 0, 6));
        host.Step();
        walker.SetDestination(new Vector3(0, 0, 1));
        var closest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            closest = MathF.Min(closest, Apart(stander, walker));
            var p = stander.transform.position;
            Assert.False(wall.Contains(new Vector3(p.X, 1, p.Z)), $"pushed into the wall at {p}");
            return !walker.hasPath;
        }, 30 * 10), $"the walker never arrived: {walker.transform.position} {stander.transform.position}");
        // Full spacing, less 0.05, is required only once the walker has arrived; on the way the
        // two may squeeze closer, down to 0.3.
        Assert.True(Apart(stander, walker) >= stander.radius + walker.radius - 0.05f);
        Assert.True(closest > 0.3f, $"they came {closest:0.00} apart");

        // One that keeps to itself is walked through, as before.
        walker.avoidOthers = false;
        // The target is where the stander is now, not its first spot, because it has been moved
        // aside. Ending within 0.05 of it shows that only the walker's own setting had to change.
        walker.SetDestination(stander.transform.position);
        Assert.True(host.StepUntil(() => !walker.hasPath, 30 * 10));
        Assert.True(Apart(stander, walker) < 0.05f);
    }

    [Fact]
    public void With_no_floor_an_agent_walks_straight_and_turns_to_face_its_way()
    {
        using var host = new TestHost(frameStep: 0.02f);
        var agent = Walker(Vector3.Zero, speed: 6);
        host.Step();
        agent.SetDestination(new Vector3(10, 0, 0));
        // Ten frames of 0.02 make 0.2 seconds, in which 720 degrees a second allows 144 degrees,
        // more than the quarter turn needed to face along x.
        host.Step(10);
        var p = agent.transform.position;
        Assert.True(p.X > 0 && MathF.Abs(p.Z) < 1e-4f);
        // A dot product above 0.99 means facing within about 8 degrees of the x axis.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.True(host.StepUntil(() => !agent.hasPath, 200));
        Assert.Equal(10f, agent.transform.position.X, 2);
    }

    [Fact]
    public void An_agent_stops_its_stopping_distance_short_and_stands_still_while_time_is_frozen()
    {
        using var host = new TestHost();
        Floor();
        var agent = Walker(new Vector3(-5, 0, 0));
        agent.stoppingDistance = 1.5f;
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 0));
        // Time is frozen after the destination is given, so the agent has a path and only the
        // stopped clock holds it at x = -5.
        Time.timeScale = 0;
        host.Step(20);
        Assert.Equal(-5f, agent.transform.position.X, 4);
        Time.timeScale = 1;
        Assert.True(host.StepUntil(() => !agent.hasPath, 500));
        // The target at x = 5 less the stopping distance of 1.5 gives 3.5, and the remaining
        // distance stays at about 1.5 instead of falling to zero.
        Assert.Equal(3.5f, agent.transform.position.X, 1);
        Assert.True(agent.remainingDistance <= 1.5f + 0.01f);
    }

    [Fact]
    public void A_destination_that_cannot_be_reached_gives_a_partial_path_to_the_nearest_reachable_spot()
    {
        using var host = new TestHost();
        Floor();
        // A closed box of four walls around (5, 5).
        foreach (var (pos, scale) in new[]
                 {
                     (new Vector3(5, 1, 3), new Vector3(5, 2, 0.4f)), (new Vector3(5, 1, 7), new Vector3(5, 2, 0.4f)),
                     (new Vector3(3, 1, 5), new Vector3(0.4f, 2, 5)), (new Vector3(7, 1, 5), new Vector3(0.4f, 2, 5)),
                 })
        {
            // Each wall is 5 long and reaches from 2.5 to 7.5, past the crossing walls at 3 and 7,
            // so the corners overlap and leave no gap to slip through.
            var w = Renderer.Create(PrimitiveType.Cube, "Wall");
            w.transform.position = pos;
            w.transform.localScale = scale;
            w.isStatic = true;
        }
        var agent = Walker(new Vector3(-5, 0, -5));
        host.Step();
        // An unreachable target is still accepted with true; only pathStatus tells that the path
        // ends short of it.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        Assert.True(host.StepUntil(() => !agent.hasPath, 1000));
        var p = agent.transform.position;
        Assert.False(p.X is > 3 and < 7 && p.Z is > 3 and < 7, $"got inside the closed box at {p}");
        // The outer corners of the box lie about 3.5 from its centre, so a limit of 4 accepts a
        // stop anywhere close against the outside.
        Assert.True(Vector3.Distance(p, new Vector3(5, 0, 5)) < 4f, $"stopped far away at {p}");
    }

    [Fact]
    public void Setting_the_same_destination_every_frame_keeps_walking_smoothly()
    {
        using var host = new TestHost(frameStep: 0.02f);
        Floor();
        Wall(asStaticRenderer: false);
        var agent = Walker(new Vector3(0, 0, -5));
        host.Step();
        var frames = 0;
        while (frames++ < 1000)
        {
            // The counter is already raised here, so x runs 0.01, 0.02, 0 and round again: the
            // order differs slightly on each frame and cannot be dismissed as identical to the
            // last.
            agent.SetDestination(new Vector3(0.01f * (frames % 3), 0, 5));
            host.Step();
            // Having no path is not enough, as the agent must also be near the target; 0.1 is wide
            // enough to cover the 0.02 wobble in x.
            if (!agent.hasPath && Vector3.Distance(agent.transform.position, new Vector3(0, 0, 5)) < 0.1f) break;
        }
        // If the loop runs out, the counter ends at 1001 and this fails; a break leaves it at the
        // number of frames walked.
        Assert.True(frames < 1000, $"never arrived, at {agent.transform.position}");
    }

    [Fact]
    public void A_floor_added_after_the_first_path_is_taken_into_account()
    {
        using var host = new TestHost();
        var agent = Walker(new Vector3(0, 0, -5));
        host.Step();
        agent.SetDestination(new Vector3(0, 0, 5));
        // Without a floor the path is the straight line of 10 from z = -5 to 5.
        Assert.True(agent.remainingDistance is > 9.9f and < 10.1f);
        Floor();
        Wall(asStaticRenderer: true);
        // No frame is stepped after adding the floor and wall, so SetDestination itself has to
        // notice them, even for an unchanged target.
        agent.SetDestination(new Vector3(0, 0, 5));
        Assert.True(agent.remainingDistance > 14);
    }
}
