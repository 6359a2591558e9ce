/*
 * Drives PathAgent components through a real Engine and the active scene's NavigationWorld,
 * checking walking, re-planning, stopping, crowding and setter validation. A typical test gives
 * the world a graph, creates agents with MakeAgent, sets a Destination, advances fixed frames,
 * then reads the agent's state. Setting a destination only files a request; planning and movement
 * happen when the engine or the world is stepped. Log messages are recorded throughout, so tests
 * can assert on warnings and errors as well.
 */
using System.Numerics;
using Bonebrew.Engine.Navigation;

namespace Bonebrew.Engine.Tests.Navigation;

public sealed class PathAgentTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second and an agent at speed 4 covers at most 0.08
    /// units in each.
    /// </summary>
    private const double Frame = 0.02;

    private readonly Engine _engine = new();
    private readonly List<LogMessage> _log = [];
    private readonly NavigationWorld _world;

    public PathAgentTests()
    {
        Log.MessageReceived += Record;
        _world = _engine.Scenes.ActiveScene.GetSystem<NavigationWorld>();
    }

    /// <summary>
    /// Log.MessageReceived is static and would otherwise keep this instance alive and recording
    /// messages from later tests.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= Record;
        _engine.Dispose();
    }

    [Fact]
    public void AnAgentWalksAroundAWallThroughItsGapOnOpenNodesOnly()
    {
        var graph = GridPathfinderTests.WallWithGap();
        _world.Graph = graph;
        var agent = MakeAgent(new Vector3(2.5f, 0f, 2.5f), radius: 0.3f, speed: 5f);
        var end = new Vector3(17.5f, 0f, 2.5f);
        agent.Destination = end;
        Assert.True(agent.PathPending, "a new destination is pending until the next fixed step");

        var offGraph = new List<Vector3>();
        // The condition doubles as a probe: whenever it is evaluated it notes a position on a
        // blocked node before testing for arrival, so a brief cut through the wall is caught even
        // if the agent ends up in the right place.
        var arrived = _engine.TickUntil(
            () =>
            {
                if (!graph.IsWalkable(agent.Transform.Position))
                {
                    offGraph.Add(agent.Transform.Position);
                }

                return agent.ReachedEndOfPath;
            },
            Frame,
            1000);

        Assert.True(arrived, $"agent should arrive; it stands at {agent.Transform.Position}, path {GridPathfinderTests.Show([.. agent.Path])}");
        Assert.Empty(offGraph);
        // Arrival is judged on the ground plane and within the agent's own end distance, with a
        // millimetre-sized allowance for rounding.
        Assert.True(PathAgent.Planar(agent.Transform.Position - end).Length() <= agent.EndReachedDistance + 1e-3f, $"arrived at {agent.Transform.Position}");
        Assert.True(agent.HasPath && !agent.PathPending && !agent.IsMoving);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void AFallenTowerFootprintOpensAPathOnceTheAreaIsUpdated()
    {
        var obstacles = new BoxObstacles();
        // The two wall pieces leave a gap from z 13 to 16, and the tower covers it with a margin,
        // closing the only way across the grid.
        obstacles.AddFootprint(10f, 0f, 11f, 13f);
        obstacles.AddFootprint(10f, 16f, 11f, 20f);
        var tower = obstacles.AddFootprint(9f, 12f, 12f, 17f);
        _world.Graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        _world.ObstacleQuery = obstacles;
        _world.Scan();
        var start = new Vector3(3.5f, 0f, 14.5f);
        var agent = MakeAgent(start, radius: 0.4f, speed: 4f);
        agent.Destination = new Vector3(17.5f, 0f, 14.5f);

        _engine.Step(20, Frame);

        Assert.Equal(PathStatus.Unreachable, agent.LastPathStatus);
        Assert.False(agent.HasPath || agent.PathPending || agent.IsMoving, "an unreachable destination leaves the agent without a path");
        Assert.Equal(start, agent.Transform.Position);
        // Having no route is an ordinary outcome and must not be logged as an error.
        Assert.DoesNotContain(_log, m => m.Kind >= LogKind.Error);

        obstacles.Remove(tower);
        // The tower covered 3 × 5 = 15 nodes, but (10, 12) and (10, 16) also lie under the wall
        // pieces and stay blocked, so 13 open up.
        Assert.Equal(13, _world.UpdateGraph(new Vector3(9f, 0f, 12f), new Vector3(12f, 2f, 17f)));
        var throughFootprint = false;
        // The destination is not assigned again: the graph update alone has to make the agent try
        // once more.
        var arrived = _engine.TickUntil(
            () =>
            {
                var p = agent.Transform.Position;
                // Only the strip inside the wall's own column counts, since the tower also reached
                // a node beyond it on either side.
                throughFootprint |= p.X is > 10f and < 11f && p.Z is > 12f and < 17f;
                return agent.ReachedEndOfPath;
            },
            Frame,
            500);

        Assert.True(arrived, $"the agent should re-plan on the new graph and arrive; it stands at {agent.Transform.Position} ({agent.LastPathStatus})");
        Assert.True(throughFootprint, "the way leads through the old footprint");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoppedAgentWalksOnWhenGivenTheSameDestinationAgain(bool holdInsteadOfStop)
    {
        _world.Graph = new GridGraph(Vector3.Zero, 30, 30, 1f);
        var agent = MakeAgent(new Vector3(5f, 0f, 5f), radius: 0.5f, speed: 4f);
        var destination = new Vector3(25f, 0f, 5f);
        agent.Destination = destination;
        _engine.Step(30, Frame);
        Assert.True(agent.IsMoving, "walking before the stun");

        // The two ways of stopping differ in what they keep: IsStopped holds the agent on its
        // path, while Stop drops the path. HasPath is checked against this below.
        if (holdInsteadOfStop)
        {
            agent.IsStopped = true;
        }
        else
        {
            agent.Stop();
        }

        // One frame lets the stop take effect before the resting position is sampled; the 30 that
        // follow must not change it.
        _engine.Step(1, Frame);
        var stunnedAt = agent.Transform.Position;
        _engine.Step(30, Frame);
        Assert.Equal(stunnedAt, agent.Transform.Position);
        Assert.True(agent.IsStopped && !agent.IsMoving && agent.Velocity == Vector3.Zero, $"stopped (hold {holdInsteadOfStop})");
        Assert.Equal(holdInsteadOfStop, agent.HasPath);

        // The stun ends and the behaviour gives the same destination again.
        agent.Destination = destination;
        // Assigning a destination releases the stop by itself, even when the value equals the
        // previous one.
        Assert.False(agent.IsStopped);
        var arrived = _engine.TickUntil(() => agent.ReachedEndOfPath, Frame, 500);

        Assert.True(arrived, $"the agent must walk on after the stop (hold {holdInsteadOfStop}); it stands at {agent.Transform.Position}");
        Assert.True(Vector3.Distance(agent.Transform.Position, destination) <= agent.EndReachedDistance + 1e-3f);
    }

    [Fact]
    public void ACrowdSentToOnePointAllArriveAndStandStill()
    {
        _world.Graph = new GridGraph(Vector3.Zero, 40, 40, 1f);
        var center = new Vector3(20f, 0f, 20f);
        var agents = new List<PathAgent>();
        // The agents start 15 degrees apart on a circle of radius 12, so they all have the same
        // distance to walk and reach the centre together, which is the hardest case for sharing
        // one point.
        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.Tau / 24f;
            var agent = MakeAgent(center + (12f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle))), radius: 0.5f, speed: 3.5f);
            agent.Destination = center;
            agents.Add(agent);
        }

        var all = _engine.TickUntil(() => agents.TrueForAll(a => a.ReachedEndOfPath), Frame, 1500);
        Assert.True(all, $"not arrived: {string.Join(", ", agents.FindAll(a => !a.ReachedEndOfPath).Select(a => $"{a.SceneObject.Name} at {a.Transform.Position}"))}");
        // One holds the point (nudged at most by its hold tolerance), the rest stand packed around it.
        var distances = agents.ConvertAll(a => Vector3.Distance(a.Transform.Position, center));
        // Discs of diameter 1 packed tightly fit 1 + 6 + 12 = 19 within 2 units of the middle, so
        // 24 need a third ring at about 3. The limit of 4.5 leaves room for looser packing.
        Assert.True(distances.Min() <= 0.5f && distances.Max() <= 4.5f, $"distances from the point: {string.Join(", ", distances.Select(d => d.ToString("0.00")))}");

        // Arrived, the crowd settles: nobody keeps pushing or drifts away.
        var settled = agents.ConvertAll(a => a.Transform.Position);
        // One more second of simulation shows whether arrived agents still push one another; each
        // must keep its arrival and move less than 0.3.
        _engine.Step(50, Frame);
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].ReachedEndOfPath, $"{agents[i].SceneObject.Name} lost its arrival at {agents[i].Transform.Position}");
            var drift = Vector3.Distance(settled[i], agents[i].Transform.Position);
            Assert.True(drift < 0.3f, $"{agents[i].SceneObject.Name} drifted {drift} after arriving");
        }

        // Radii of 0.5 would put touching agents 1.0 apart, so a small overlap in the packed crowd
        // is tolerated.
        Assert.True(MinimumSeparation(agents) > 0.8f, $"agents overlap: closest pair {MinimumSeparation(agents)} apart for radii 0.5");
    }

    /// <summary>
    /// The blocker stands exactly on the point or 0.6 to the side the agent comes from. In the
    /// second case, stopping at first contact would leave the agent at x = 16.6, which is 1.6 off
    /// and over the limit of 1.2, so it has to work its way round.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void AnAgentWhoseDestinationIsTakenArrivesAgainstTheOneStandingThere(float offset)
    {
        _world.Graph = new GridGraph(Vector3.Zero, 30, 30, 1f);
        var point = new Vector3(15f, 0f, 15f);
        var blocker = MakeAgent(point + new Vector3(offset, 0f, 0f), radius: 0.5f, speed: 3f);
        // A stopped agent still takes up space but must not be shoved aside, which the position
        // check below confirms.
        blocker.IsStopped = true;
        var agent = MakeAgent(new Vector3(25f, 0f, 15f), radius: 0.5f, speed: 3f);
        agent.Destination = point;

        var arrived = _engine.TickUntil(() => agent.ReachedEndOfPath, Frame, 500);

        var distance = Vector3.Distance(agent.Transform.Position, point);
        Assert.True(arrived, $"blocker {offset} off the point: the agent stands {distance} from it without arriving");
        Assert.True(distance <= 1.2f, $"blocker {offset} off the point: arrived {distance} from it");
        Assert.True(Vector3.Distance(blocker.Transform.Position, point + new Vector3(offset, 0f, 0f)) < 1e-4f, "a held agent is not pushed");

        // Half a second later the agent must still count as arrived, with no leftover velocity
        // from pressing against the blocker.
        _engine.Step(25, Frame);
        Assert.True(agent.ReachedEndOfPath && agent.Velocity == Vector3.Zero, $"it stays arrived and still, velocity {agent.Velocity}");
    }

    [Fact]
    public void AWalkingAgentPlansAgainAroundAWallThatAppearsOnItsWay()
    {
        var graph = new GridGraph(Vector3.Zero, 30, 30, 1f);
        _world.Graph = graph;
        var agent = MakeAgent(new Vector3(3.5f, 0f, 15.5f), radius: 0.4f, speed: 4f);
        agent.Destination = new Vector3(26.5f, 0f, 15.5f);
        _engine.Step(10, Frame);
        // Taken after the first plan and before the wall goes up, so any higher count later comes
        // from the graph change.
        var plans = _world.PlanCount;

        // The wall crosses the agent's line at z = 15.5 and leaves the rows below 5 and from 25 up
        // open. After ten frames the agent has moved at most 0.8 units, so it is still well short
        // of the wall.
        for (var z = 5; z < 25; z++)
        {
            graph.SetWalkable(15, z, false);
        }

        var blockedVisits = 0;
        var arrived = _engine.TickUntil(
            () =>
            {
                blockedVisits += graph.IsWalkable(agent.Transform.Position) ? 0 : 1;
                return agent.ReachedEndOfPath;
            },
            Frame,
            1000);

        Assert.True(arrived, $"it should walk around the new wall; it stands at {agent.Transform.Position}");
        Assert.Equal(0, blockedVisits);
        Assert.True(_world.PlanCount > plans, "the graph change made it plan again");
    }

    [Fact]
    public void TwoAgentsWalkingHeadOnPassEachOther()
    {
        _world.Graph = new GridGraph(Vector3.Zero, 30, 30, 1f);
        var a = MakeAgent(new Vector3(5f, 0f, 15f), radius: 0.5f, speed: 3f);
        var b = MakeAgent(new Vector3(25f, 0f, 15f), radius: 0.5f, speed: 3f);
        a.Destination = new Vector3(25f, 0f, 15f);
        b.Destination = new Vector3(5f, 0f, 15f);
        // Starts at infinity so the first sample replaces it. Sampling happens inside the
        // condition, because the end positions say nothing about how close the two came while
        // passing.
        var closest = float.PositiveInfinity;

        var done = _engine.TickUntil(
            () =>
            {
                closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
                return a.ReachedEndOfPath && b.ReachedEndOfPath;
            },
            Frame,
            1000);

        Assert.True(done, $"both should arrive: {a.Transform.Position}, {b.Transform.Position}");
        // Touching agents would be 1.0 apart; 0.05 of overlap is accepted while they squeeze past.
        Assert.True(closest >= 0.95f, $"they came {closest} apart for radii 0.5 + 0.5");
    }

    [Fact]
    public void ADestinationOffTheGraphWalksToTheNearestReachableNode()
    {
        _world.Graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        var agent = MakeAgent(new Vector3(5.5f, 0f, 10.5f), radius: 0.4f, speed: 5f);
        // The point lies 20 units beyond the edge at x = 20 and in row 10, so the closest node is
        // the one centred on (19.5, 10.5).
        agent.Destination = new Vector3(40f, 0f, 10.2f);

        var arrived = _engine.TickUntil(() => agent.ReachedEndOfPath, Frame, 500);

        // Arrival refers to the end of the planned path, not to the point asked for, which the
        // agent can never stand on.
        Assert.True(arrived, $"the agent should arrive at the graph's edge; it stands at {agent.Transform.Position}");
        Assert.Equal(PathStatus.Nearest, agent.LastPathStatus);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(19.5f, 0f, 10.5f)) < 0.06f, $"stands at {agent.Transform.Position}");
    }

    [Fact]
    public void AnUnreachableDestinationLeavesTheAgentStandingWithoutAPath()
    {
        var graph = new GridGraph(Vector3.Zero, 20, 20, 1f);
        for (var i = 10; i <= 14; i++)
        {
            graph.SetWalkable(i, 10, false);
            graph.SetWalkable(i, 14, false);
            graph.SetWalkable(10, i, false);
            graph.SetWalkable(14, i, false);
        }

        _world.Graph = graph;
        var start = new Vector3(2.5f, 0f, 2.5f);
        var agent = MakeAgent(start, radius: 0.4f, speed: 5f);
        agent.Destination = new Vector3(12.5f, 0f, 12.5f);

        _engine.Step(25, Frame);

        Assert.False(agent.HasPath || agent.PathPending || agent.ReachedEndOfPath || agent.IsMoving);
        Assert.Equal(PathStatus.Unreachable, agent.LastPathStatus);
        Assert.Equal(start, agent.Transform.Position);
        // Twenty-five frames with one plan show that a failed search is not repeated while neither
        // the graph nor the destination changes.
        Assert.Equal(1, _world.PlanCount);
    }

    /// <summary>
    /// Zero, negative and NaN radii rise to the minimum with a warning. Speed differs in that zero
    /// is a valid value, accepted silently, while negative and NaN become zero with a warning.
    /// </summary>
    [Theory]
    [InlineData("radius", 0f, PathAgent.MinimumRadius, true)]
    [InlineData("radius", -1f, PathAgent.MinimumRadius, true)]
    [InlineData("radius", float.NaN, PathAgent.MinimumRadius, true)]
    [InlineData("radius", 0.65f, 0.65f, false)]
    [InlineData("speed", -2f, 0f, true)]
    [InlineData("speed", float.NaN, 0f, true)]
    [InlineData("speed", 0f, 0f, false)]
    [InlineData("speed", 4.5f, 4.5f, false)]
    public void BadRadiusOrSpeedIsClampedAndLogged(string setting, float value, float expected, bool logged)
    {
        var agent = MakeAgent(Vector3.Zero, radius: 0.5f, speed: 3f);
        // Creating the agent already runs both setters, so the log is emptied to count only what
        // the assignment under test reports.
        _log.Clear();

        if (setting == "radius")
        {
            agent.Radius = value;
        }
        else
        {
            agent.MaxSpeed = value;
        }

        var actual = setting == "radius" ? agent.Radius : agent.MaxSpeed;
        Assert.True(actual == expected, $"{setting} {value} became {actual}, expected {expected}");
        Assert.True(logged == _log.Exists(m => m.Kind == LogKind.Warning), $"{setting} {value}: logged {_log.Count} messages");
    }

    [Fact]
    public void AChaserRefreshingItsTargetEveryFrameReplansOnlyWhenItMovedFar()
    {
        _world.Graph = new GridGraph(Vector3.Zero, 40, 40, 1f);
        var agent = MakeAgent(new Vector3(5f, 0f, 20f), radius: 0.5f, speed: 4f);
        agent.EndReachedDistance = 1f;
        var target = new Vector3(20f, 0f, 20f);
        for (var frame = 0; frame < 200; frame++)
        {
            // The target drifts at 1 unit per second, 4 units in total, giving about 16 re-plans
            // on top of the first one, or 17.
            target += new Vector3(0f, 0f, 0.02f);
            agent.Destination = target;
            _engine.Tick(Frame);
        }

        // The target moved 4 units in all; a re-plan comes about once per 0.25 of it.
        Assert.True(_world.PlanCount <= 18, $"planned {_world.PlanCount} times for 200 refreshes");
        // At speed 4 the agent can cover 16 units in the 200 frames. The target ends about 15.5
        // from its start, and the end distance of 1 shortens that to 14.5, so it has time to catch
        // up.
        Assert.True(agent.ReachedEndOfPath, $"the chaser keeps up: at {agent.Transform.Position}, target {target}");
        Assert.True(Vector3.Distance(agent.Transform.Position, target) <= 1.05f);
    }

    [Fact]
    public void AnAgentFacesWhereItWalksUnlessToldNotToTurn()
    {
        // No graph is assigned in this test, yet both agents are expected to walk towards their
        // destinations.
        var turning = MakeAgent(new Vector3(0f, 0f, 0f), radius: 0.5f, speed: 4f);
        var fixedFacing = MakeAgent(new Vector3(0f, 0f, 10f), radius: 0.5f, speed: 4f);
        fixedFacing.UpdateRotation = false;
        turning.Destination = new Vector3(10f, 0f, 0f);
        fixedFacing.Destination = new Vector3(10f, 0f, 10f);

        _engine.Step(40, Frame);

        var forward = turning.Transform.Forward;
        // A dot product above 0.999 means the agent faces within about 2.6 degrees of +x.
        Assert.True(Vector3.Dot(forward, MathX.Right) > 0.999f, $"walking along +x it faces {forward}");
        Assert.Equal(Quaternion.Identity, fixedFacing.Transform.Rotation);
        // Forty frames at speed 4 allow at most 3.2 units, so passing 2 shows that switching off
        // turning does not slow the walk.
        Assert.True(fixedFacing.Transform.Position.X > 2f, $"it still walks: at {fixedFacing.Transform.Position}");
    }

    [Fact]
    public void TeleportMovesAtOnceAndEndsTheRequest()
    {
        var agent = MakeAgent(new Vector3(1f, 0f, 1f), radius: 0.5f, speed: 4f);
        agent.Destination = new Vector3(10f, 0f, 1f);
        _engine.Step(5, Frame);

        // The teleport target shares the destination's ground position but has a height of 0.5,
        // which must survive exactly. The frames that follow show that no old request moves the
        // agent again.
        agent.Teleport(new Vector3(10f, 0.5f, 1f));
        _engine.Step(5, Frame);

        Assert.Equal(new Vector3(10f, 0.5f, 1f), agent.Transform.Position);
        Assert.False(agent.HasPath || agent.PathPending || agent.IsMoving);
    }

    [Fact]
    public void ACrowdStepsWithoutAllocatingOnceWarm()
    {
        _world.Graph = new GridGraph(Vector3.Zero, 60, 60, 1f);
        var agents = new List<PathAgent>();
        for (var i = 0; i < 100; i++)
        {
            // A 10 × 10 block with 1.5 between neighbours: i % 10 picks the column and the integer
            // division i / 10 the row. Destinations are mirrored through (27.5, 27.5), so agent 0
            // goes from (5, 5) to (50, 50) and agent 99 from (18.5, 18.5) to (36.5, 36.5).
            var agent = MakeAgent(new Vector3(5f + (i % 10 * 1.5f), 0f, 5f + (i / 10 * 1.5f)), radius: 0.5f, speed: 3f);
            agent.Destination = new Vector3(50f - (i % 10 * 1.5f), 0f, 50f - (i / 10 * 1.5f));
            agents.Add(agent);
        }

        // These steps cover the first planning and the growth of reusable buffers. The world is
        // stepped directly, so the rest of the engine's frame stays out of the measurement.
        for (var i = 0; i < 20; i++)
        {
            _world.Step((float)Frame);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            _world.Step((float)Frame);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"50 steps of 100 agents allocated {allocated} bytes");
        // An idle crowd would make the zero meaningless. In 70 steps an agent covers at most 4.2
        // units, while the shortest trip is about 25, so all must still be moving.
        Assert.True(agents.TrueForAll(a => a.IsMoving), "the crowd is still walking while measured");
    }

    private static float MinimumSeparation(List<PathAgent> agents)
    {
        var min = float.PositiveInfinity;
        for (var i = 0; i < agents.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares an agent with itself;
            // with fewer than two agents the result stays infinite.
            for (var j = i + 1; j < agents.Count; j++)
            {
                min = MathF.Min(min, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
            }
        }

        return min;
    }

    private PathAgent MakeAgent(Vector3 position, float radius, float speed)
    {
        // The name carries the number of agents already in the world, so failure messages can tell
        // members of a crowd apart.
        var obj = new SceneObject("agent " + _world.Agents.Count);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<PathAgent>();
        agent.Radius = radius;
        agent.MaxSpeed = speed;
        return agent;
    }

    private void Record(LogMessage message) => _log.Add(message);
}
