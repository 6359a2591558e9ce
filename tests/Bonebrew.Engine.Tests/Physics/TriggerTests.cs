/*
 * Checks which trigger events are raised, to whom and in what order. Make creates a sphere
 * collider with a TriggerJournal, and all journals of a test write to the same list, so one
 * comparison covers both the events and their order. The usual pattern is to place the colliders,
 * tick once to bring a pair together, clear the list, change something and tick again. Events are
 * raised in the fixed step, so nothing reaches the list until the engine ticks. Within a pair the
 * collider created first is told first.
 */
using System.Numerics;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly Engine _engine = new();
    /// <summary>
    /// The list is shared by the listeners of a test, which is what makes the order between the two
    /// sides visible.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EnterStayExitReachBothSidesOncePerStep()
    {
        var zone = Make("zone", Vector3.Zero, trigger: true);
        var unit = Make("unit", new Vector3(10f, 0, 0), trigger: false);

        _engine.Tick(0.02);
        Assert.Empty(_journal);

        unit.Transform.Position = new Vector3(1f, 0, 0);
        _engine.Tick(0.02);
        Assert.Equal(["zone.Enter(unit)", "unit.Enter(zone)"], _journal);

        _journal.Clear();
        _engine.Tick(0.04); // two fixed steps in one frame
        Assert.Equal(["zone.Stay(unit)", "unit.Stay(zone)", "zone.Stay(unit)", "unit.Stay(zone)"], _journal);

        _journal.Clear();
        unit.Transform.Position = new Vector3(10f, 0, 0);
        // The second tick shows that the exit is raised once and that no Stay follows it.
        _engine.Tick(0.02);
        _engine.Tick(0.02);
        Assert.Equal(["zone.Exit(unit)", "unit.Exit(zone)"], _journal);
        _ = zone;
    }

    [Fact]
    public void AListenerAddedOrRemovedDuringAStandingPairHearsExactlyTheStepsItIsThereFor()
    {
        var zone = new SceneObject("zone").At(Vector3.Zero);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        // The unit has a listener, so the pair is followed from the first step although nobody
        // listens on the zone yet.
        Make("unit", new Vector3(0.5f, 0, 0), trigger: false);
        _engine.Tick(0.02);
        Assert.Equal(["unit.Enter(zone)"], _journal);

        _journal.Clear();
        var late = zone.AddComponent(new TriggerJournal { Journal = _journal, Label = "zone" });
        _engine.Tick(0.02);
        // The pair already stands when the listener arrives, so it hears a Stay and not an Enter.
        Assert.Equal(["zone.Stay(unit)", "unit.Stay(zone)"], _journal);

        late.Destroy();
        // Destroy takes effect at the end of the frame, so this tick lets it finish; whatever is
        // written in that frame is cleared before the check.
        _engine.Tick(0.02);
        _journal.Clear();
        _engine.Tick(0.02);
        Assert.Equal(["unit.Stay(zone)"], _journal);
    }

    [Fact]
    public void APairNobodyListensToIsNotTrackedSoALateListenerHearsItEnter()
    {
        var zone = new SceneObject("zone").At(Vector3.Zero);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var unit = new SceneObject("unit").At(new Vector3(0.5f, 0, 0));
        unit.AddComponent<SphereCollider>();
        // Neither side has a listener during these two steps, so the overlap isn't recorded as a
        // standing pair.
        _engine.Tick(0.02);
        _engine.Tick(0.02);

        zone.AddComponent(new TriggerJournal { Journal = _journal, Label = "zone" });
        _engine.Tick(0.02);
        // For the trigger pass the pair begins here, which is why the first event is an Enter
        // although the spheres have overlapped for two steps.
        Assert.Equal(["zone.Enter(unit)"], _journal);

        _journal.Clear();
        _engine.Tick(0.02);
        Assert.Equal(["zone.Stay(unit)"], _journal);
    }

    [Theory]
    [InlineData("disable object")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void ASideThatLeavesWhileOverlappingGivesTheOtherAnExit(string how)
    {
        Make("zone", Vector3.Zero, trigger: true);
        var unit = Make("unit", new Vector3(0.5f, 0, 0), trigger: false);
        _engine.Tick(0.02);
        // Drops the Enter entries so that the list holds just what follows the departure.
        _journal.Clear();

        switch (how)
        {
            case "disable object":
                unit.SceneObject.SetActive(false);
                break;
            case "disable collider":
                unit.Enabled = false;
                break;
            default:
                unit.SceneObject.Destroy();
                break;
        }

        // One tick would be enough for the disabled cases, but a destroyed unit leaves a frame
        // later; the third tick would show a repeated exit.
        _engine.Tick(0.02);
        _engine.Tick(0.02);
        _engine.Tick(0.02);

        // The collider-only case keeps its object (and listener) alive, so that side hears its exit
        // too; a destroy waits for the end of the frame, so that frame's step still sees the pair.
        string[] expected = how switch
        {
            "disable collider" => ["zone.Exit(unit)", "unit.Exit(zone)"],
            "destroy" => ["zone.Stay(unit)", "unit.Stay(zone)", "zone.Exit(unit)"],
            _ => ["zone.Exit(unit)"],
        };
        Assert.True(expected.SequenceEqual(_journal), $"{how}: {string.Join(", ", _journal)}");
    }

    [Fact]
    public void AnObjectDisabledEarlierInTheStepHearsNothingMore()
    {
        var zone = Make("zone", Vector3.Zero, trigger: true);
        // The order of creation matters: the pair with a has to come before the pair with b for
        // the callback to act in between.
        var a = Make("a", new Vector3(0.5f, 0, 0), trigger: false);
        var b = Make("b", new Vector3(-0.5f, 0, 0), trigger: false);

        // The zone's first enter (with a, the older collider) switches b off before b's pair is raised.
        zone.GetComponent<TriggerJournal>()!.OnEnter = other =>
        {
            if (other == a)
            {
                b.SceneObject.SetActive(false);
            }
        };

        _engine.Tick(0.02);
        // The journal writes its line before it calls OnEnter, so the zone's entry comes first.
        // Then a is still told, while the pair with b is dropped for both sides.
        Assert.Equal(["zone.Enter(a)", "a.Enter(zone)"], _journal);

        _journal.Clear();
        _engine.Tick(0.02);
        // The next step shows that no delayed event for b turns up, not even an exit for an enter
        // that was never raised.
        Assert.Equal(["zone.Stay(a)", "a.Stay(zone)"], _journal);
    }

    [Fact]
    public void ListenersOnTheRigidbodyObjectHearItsChildColliders()
    {
        Make("zone", Vector3.Zero, trigger: true);
        var body = new SceneObject("body").At(new Vector3(0.5f, 0f, 0f));
        // The body is kinematic so that gravity doesn't move it away from the zone.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent(new TriggerJournal { Journal = _journal, Label = "body" });
        new SceneObject("part", body.Transform).AddComponent<SphereCollider>();

        _engine.Tick(0.02);
        // The two sides use different names: the zone is given the child's collider and so writes
        // "part", while the listener sits on the body's object and writes "body".
        Assert.Equal(["zone.Enter(part)", "body.Enter(zone)"], _journal);
    }

    [Fact]
    public void IgnoredLayersRaiseNoTriggers()
    {
        var zone = Make("zone", Vector3.Zero, trigger: true);
        // The layers are changed after the colliders have been added, so the filter has to use the
        // current layer of the object.
        zone.SceneObject.Layer = 4;
        var unit = Make("unit", new Vector3(0.5f, 0, 0), trigger: false);
        unit.SceneObject.Layer = 9;
        Bonebrew.Engine.Physics.Physics.IgnoreLayerCollision(4, 9);
        _engine.Tick(0.02);
        Assert.Empty(_journal);

        // Passing false lifts the rule again. The spheres have overlapped all along, so the pair
        // now enters and gives one entry per side.
        Bonebrew.Engine.Physics.Physics.IgnoreLayerCollision(4, 9, false);
        _engine.Tick(0.02);
        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void TwoTriggersPairOnceAndReportWhetherTheOtherIsATrigger()
    {
        var first = Make("first", Vector3.Zero, trigger: true);
        var second = Make("second", new Vector3(0.5f, 0, 0), trigger: true);
        var seen = new List<bool>();
        first.GetComponent<TriggerJournal>()!.OnEnter = other => seen.Add(other.IsTrigger);
        _engine.Tick(0.02);
        Assert.Equal(["first.Enter(second)", "second.Enter(first)"], _journal);
        // A single true means that the first trigger was called once and that the other collider
        // was a trigger too.
        Assert.Equal([true], seen);
        _ = second;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OfTwoTriggersOnlyTheOneListenedToHearsTheOtherWhicheverIsOlder(bool olderListens)
    {
        var older = new SceneObject("older").At(Vector3.Zero);
        older.AddComponent<SphereCollider>().IsTrigger = true;
        var younger = new SceneObject("younger").At(new Vector3(0.5f, 0, 0));
        younger.AddComponent<SphereCollider>().IsTrigger = true;
        // A third trigger overlaps both others. Its pair with the side that has no listener must
        // leave no entry.
        var crowd = new SceneObject("crowd").At(new Vector3(0.2f, 0, 0));
        crowd.AddComponent<SphereCollider>().IsTrigger = true;
        var listener = olderListens ? older : younger;
        // The listener is added after all three colliders, so age decides nothing but the order in
        // the pair; the two rows put it on either side.
        listener.AddComponent(new TriggerJournal { Journal = _journal, Label = listener.Name });

        _engine.Tick(0.02);
        var other = olderListens ? "younger" : "older";
        // The entries are sorted because this test doesn't fix the order of the two pairs. In
        // ordinal order "crowd" comes before both "older" and "younger".
        Assert.Equal([$"{listener.Name}.Enter(crowd)", $"{listener.Name}.Enter({other})"], _journal.Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHear()
    {
        var zone = Make("zone", Vector3.Zero, trigger: true);
        Make("unit", new Vector3(0.5f, 0, 0), trigger: false);
        // The journal adds its line before this callback throws, so the zone's Enter is expected
        // in the list as well.
        zone.GetComponent<TriggerJournal>()!.OnEnter = _ => throw new InvalidOperationException("boom");
        var errors = 0;
        // Counts both kinds, so the test accepts an error or an exception entry, but not two
        // entries for one throw.
        void OnMessage(LogMessage m) => errors += m.Kind == LogKind.Error || m.Kind == LogKind.Exception ? 1 : 0;
        Log.MessageReceived += OnMessage;
        try
        {
            _engine.Tick(0.02);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        Assert.Equal(1, errors);
        Assert.Equal(["zone.Enter(unit)", "unit.Enter(zone)"], _journal);
    }

    /// <summary>
    /// Label and object name are the same, so an entry reads as "who.Event(whom)". Tests that need
    /// a side without a listener build the object themselves.
    /// </summary>
    private SphereCollider Make(string name, Vector3 at, bool trigger)
    {
        var o = new SceneObject(name).At(at);
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = trigger;
        o.AddComponent(new TriggerJournal { Journal = _journal, Label = name });
        return c;
    }
}
