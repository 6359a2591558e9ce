/*
 * Checks that moving an object between two loaded scenes also moves its colliders, bodies and path
 * agents between the physics and navigation worlds of those scenes. The constructor loads both
 * scenes and keeps the first one active, so new objects start there. The tests then move an object
 * with MoveToSecond, or by setting a parent, and ask both worlds what they hold. Step runs a few
 * frames where trigger events or path planning need time to happen.
 */
using System.Numerics;
using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Physics;

/// <summary>Colliders, bodies and path agents belong to the worlds of the scene their object is in, also after it moves.</summary>
public sealed class SceneMoveTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly Scene _first;
    private readonly Scene _second;

    public SceneMoveTests()
    {
        // The scenes are built by empty callbacks, so they contain nothing but what a test adds.
        _engine.Scenes.Register("First", static _ => { });
        _engine.Scenes.Register("Second", static _ => { });
        _first = _engine.Scenes.Load("First");
        // Additive loading keeps the first scene open; both worlds have to exist at once to be
        // compared.
        _second = _engine.Scenes.Load("Second", LoadSceneMode.Additive);
        // New objects without a parent go to the active scene, so this decides where each test
        // starts.
        _engine.Scenes.SetActiveScene(_first);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AColliderMovedToAnotherSceneIsFoundThereAndNoLongerInTheOldOne(bool byReparenting)
    {
        var mover = new SceneObject("Mover");
        // The collider is on a child although the root is moved, so the test also covers passing
        // the scene change down the hierarchy.
        var child = new SceneObject("Child", mover.Transform);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        Assert.Same(_first, mover.Scene);
        Assert.True(_first.GetSystem<PhysicsWorld>().CheckSphere(Vector3.Zero, 0.1f));

        MoveToSecond(mover, byReparenting);

        // The move keeps the world position, so the same query at the origin can be put to both
        // worlds: one must lose the sphere and the other must gain it.
        Assert.Same(_second, child.Scene);
        Assert.Same(_second.GetSystem<PhysicsWorld>(), sphere.World);
        Assert.False(_first.GetSystem<PhysicsWorld>().CheckSphere(Vector3.Zero, 0.1f), "the old scene's world still holds the moved collider");
        Assert.True(_second.GetSystem<PhysicsWorld>().CheckSphere(Vector3.Zero, 0.1f), "the new scene's world does not hold the moved collider");

        // Later moves are still followed, and leaving the world works as before.
        child.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.True(_second.GetSystem<PhysicsWorld>().CheckSphere(new Vector3(10f, 0f, 0f), 0.1f));
        child.SetActive(false);
        Assert.False(_second.GetSystem<PhysicsWorld>().CheckSphere(new Vector3(10f, 0f, 0f), 0.1f));
        Assert.False(_first.GetSystem<PhysicsWorld>().CheckSphere(new Vector3(10f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void AMovedColliderEntersTheNewScenesTriggersAndLeavesTheOldOnes()
    {
        var journal = new List<string>();
        var oldZone = new SceneObject("OldZone");
        var oldTrigger = oldZone.AddComponent<SphereCollider>();
        oldTrigger.Radius = 2f;
        oldTrigger.IsTrigger = true;
        oldZone.AddComponent(new TriggerJournal { Label = "old", Journal = journal });

        var holder = new SceneObject("Holder");
        // The holder is moved before its child is created, so the new zone belongs to the second
        // scene from the start.
        holder.MoveToScene(_second);
        var newZone = new SceneObject("NewZone", holder.Transform);
        var newTrigger = newZone.AddComponent<SphereCollider>();
        newTrigger.Radius = 2f;
        newTrigger.IsTrigger = true;
        newZone.AddComponent(new TriggerJournal { Label = "new", Journal = journal });

        var mover = new SceneObject("Mover");
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = mover.AddComponent<Rigidbody>();
        // A kinematic body isn't pulled down by gravity, so the mover stays at the origin, where
        // the zones of both scenes lie. Its scene alone decides which one it overlaps.
        body.IsKinematic = true;
        Step();
        // Three steps have run, so Stay entries follow; the enter has to be the first entry.
        Assert.Equal("old.Enter(Mover)", journal[0]);
        journal.Clear();

        mover.Transform.SetParent(holder.Transform, worldPositionStays: true);
        Step();

        Assert.True(journal.Contains("old.Exit(Mover)") && journal.Contains("new.Enter(Mover)"), string.Join(", ", journal));
        // The first exit must also be the last entry from the old zone, which rules out a second
        // exit or a late Stay.
        Assert.True(journal.IndexOf("old.Exit(Mover)") == journal.FindLastIndex(e => e.StartsWith("old.", StringComparison.Ordinal)), $"the old trigger still heard the mover after its exit: {string.Join(", ", journal)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APathAgentMovedToAnotherScenePlansOnThatScenesGraph(bool byReparenting)
    {
        // The second scene has a wall with one gap; the first has no graph, so its paths are straight.
        var secondWorld = _second.GetSystem<NavigationWorld>();
        var graph = Bonebrew.Engine.Tests.Navigation.GridPathfinderTests.WallWithGap();
        secondWorld.Graph = graph;
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(2.5f, 0f, 2.5f);
        var agent = walker.AddComponent<PathAgent>();
        // At this speed the agent covers about 0.0006 in three ticks, so it plans from nearly the
        // same place before and after the move.
        agent.MaxSpeed = 0.01f;
        agent.Destination = new Vector3(17.5f, 0f, 2.5f);
        // Lets the agent plan in the first scene, so after the move it holds a path that has to be
        // replaced.
        Step();

        MoveToSecond(walker, byReparenting);
        Assert.Same(secondWorld, agent.World);
        Assert.DoesNotContain(agent, _first.GetSystem<NavigationWorld>().Agents);
        Assert.Contains(agent, secondWorld.Agents);
        Step();

        var path = agent.Path.ToList();
        // Start and destination both have z 2.5, so a straight path stays there; a point beyond z
        // 10 shows a detour through the gap.
        Assert.True(agent.HasPath && path.Any(p => p.Z > 10f), $"the moved agent did not plan through the gap of its new scene's wall: {Bonebrew.Engine.Tests.Navigation.GridPathfinderTests.Show(path)}");
    }

    /// <summary>
    /// Covers the two ways an object can change scene: under a parent that is already in the second
    /// scene, or by a direct move. Both keep the world position, so callers can expect the same
    /// result.
    /// </summary>
    private void MoveToSecond(SceneObject root, bool byReparenting)
    {
        if (byReparenting)
        {
            var anchor = new SceneObject("Anchor");
            anchor.MoveToScene(_second);
            root.Transform.SetParent(anchor.Transform, worldPositionStays: true);
        }
        else
        {
            root.MoveToScene(_second);
        }
    }

    /// <summary>
    /// Three frames of one fixed step each, enough for an enter or exit to be raised and for an
    /// agent to plan.
    /// </summary>
    private void Step()
    {
        for (var i = 0; i < 3; i++)
        {
            _engine.Tick(0.02);
        }
    }
}
