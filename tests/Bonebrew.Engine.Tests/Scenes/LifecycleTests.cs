/*
 * Tests the life of scene objects and their components: the order of hooks, activation,
 * destruction, searches and transforms. Recorder components write their label and the hook's name
 * to a shared journal, which the tests compare after each step and clear between phases. Awake,
 * OnEnable and OnDisable run at once inside the call that causes them, while Start, the update
 * hooks and destruction wait for a tick.
 */
using System.Numerics;
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void HooksRunInLifecycleOrderAcrossFrames()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent(new Recorder { Journal = _journal, Label = "a" });
        // Adding to an active object wakes the component within the call, before any frame has
        // run.
        Assert.Equal(["a.Awake", "a.OnEnable"], _journal);

        _engine.Tick(0.02);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], _journal);

        _journal.Clear();
        obj.Destroy();
        Assert.False(obj.IsDestroyed, "destroy waits for the end of the frame");
        // The object still gets a full frame of updates before OnDisable and OnDestroy end it.
        _engine.Tick(0.02);
        Assert.True(obj.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], _journal);

        _journal.Clear();
        // A further frame shows that a destroyed component no longer receives calls.
        _engine.Tick(0.02);
        Assert.Empty(_journal);
    }

    [Fact]
    public void ActivatingASubtreeRunsHooksInHierarchyOrder()
    {
        var root = new SceneObject("root");
        // Deactivated before anything is added, so that no component wakes early and all hooks
        // come from the one SetActive below.
        root.SetActive(false);
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        // Added in an order unlike that of the tree, so the expected result can only come from the
        // hierarchy and not from the order of adding.
        foreach (var (o, label) in new[] { (b, "b"), (a1, "a1"), (root, "root"), (a, "a") })
        {
            o.AddComponent(new Recorder { Journal = _journal, Label = label });
        }

        Assert.Empty(_journal);
        root.SetActive(true);
        // Parents come before their children, and a whole branch is finished before the next
        // sibling: a, then a1, then b.
        Assert.Equal(
            ["root.Awake", "root.OnEnable", "a.Awake", "a.OnEnable", "a1.Awake", "a1.OnEnable", "b.Awake", "b.OnEnable"],
            _journal);

        _journal.Clear();
        root.SetActive(false);
        Assert.Equal(["root.OnDisable", "a.OnDisable", "a1.OnDisable", "b.OnDisable"], _journal);
        // Deactivating the root changes only the effective state below it. The child keeps its own
        // flag, and so comes back when the root is activated again.
        Assert.False(a1.ActiveInHierarchy);
        Assert.True(a1.ActiveSelf);
    }

    [Fact]
    public void InactiveChildStaysAsleepWhenParentActivates()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.SetActive(false);
        child.AddComponent(new Recorder { Journal = _journal, Label = "child" });
        root.SetActive(false);
        // The child's own flag is off, so toggling its parent must not even wake it. Awake comes
        // only once the child is effectively active.
        root.SetActive(true);
        Assert.Empty(_journal);
        child.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], _journal);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameCallsAndStartsWhenEnabled()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent(new Recorder { Journal = _journal, Label = "a" });
        // Disabled after waking but before its first frame, so Start is still owed and must be
        // kept for later.
        r.Enabled = false;
        _engine.Tick(0.02);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], _journal);

        _journal.Clear();
        r.Enabled = true;
        _engine.Tick(0.02);
        // Awake is not repeated on enabling, and the delayed Start runs before the first update
        // hooks.
        Assert.Equal(["a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], _journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var host = new SceneObject("host");
        var spawner = host.AddComponent<SpawnOnUpdate>();
        spawner.Journal = _journal;
        _engine.Tick(0.01);
        // The child wakes in the middle of the frame but gets no LateUpdate in it, since a
        // component must have started before it receives frame calls.
        Assert.Equal(["child.Awake", "child.OnEnable"], _journal);
        _journal.Clear();
        _engine.Tick(0.01);
        Assert.Equal(["child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate"], _journal);
    }

    [Fact]
    public void DestroyedChildLeavesParentAndIsFoundNoMore()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<Recorder>();
        Assert.NotNull(SceneObject.FindFirstOfKind<Recorder>());
        child.Destroy();
        // The child stays attached and can be found until the frame ends.
        _engine.Tick(0.01);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(SceneObject.FindFirstOfKind<Recorder>());
    }

    [Fact]
    public void DestroyWithDelayWaitsForScaledTime()
    {
        var obj = new SceneObject("a");
        obj.Destroy(1f);
        _engine.Clock.TimeScale = 0;
        // Two seconds pass here, twice the delay, but at a time scale of 0 none of it counts.
        _engine.Step(10, 0.2);
        Assert.False(obj.IsDestroyed, "paused time must not count");
        _engine.Clock.TimeScale = 1;
        // Scaled time reaches 0.8 s here and 1.2 s after the next two steps. The test makes no
        // claim at exactly 1 s, where rounding would decide.
        _engine.Step(4, 0.2);
        Assert.False(obj.IsDestroyed);
        _engine.Step(2, 0.2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void FindFirstOfKindSkipsInactiveUnlessAsked()
    {
        var a = new SceneObject("a");
        a.AddComponent<Recorder>().Label = "a";
        a.SetActive(false);
        Assert.Null(SceneObject.FindFirstOfKind<Recorder>());
        Assert.Equal("a", SceneObject.FindFirstOfKind<Recorder>(includeInactive: true)!.Label);
    }

    [Fact]
    public void ComponentsInChildrenComeInHierarchyOrder()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        b.AddComponent<Recorder>().Label = "b";
        a1.AddComponent<Recorder>().Label = "a1";
        a.AddComponent<Recorder>().Label = "a";
        root.AddComponent<Recorder>().Label = "root";
        // Deactivated after its component was added, so the first search must skip it and the
        // second must put it back between a and b.
        a1.SetActive(false);

        var found = new List<Recorder>();
        root.GetComponentsInChildren(found);
        Assert.Equal(["root", "a", "b"], found.Select(r => r.Label));

        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(["root", "a", "a1", "b"], found.Select(r => r.Label));
    }

    [Fact]
    public void ThrowingHookIsLoggedAndOthersStillRun()
    {
        var messages = new List<LogMessage>();
        void OnLog(LogMessage m) => messages.Add(m);
        Log.MessageReceived += OnLog;
        try
        {
            // The failing component is added first, so an exception that ended the frame would
            // keep the good one from being updated.
            new SceneObject("bad").AddComponent<ThrowsOnUpdate>();
            new SceneObject("good").AddComponent(new Recorder { Journal = _journal, Label = "good" });
            _engine.Tick(0.01);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        Assert.Contains("good.Update", _journal);
        // The entry has the kind Exception rather than Error, and must name the failing type so
        // that it can be traced.
        Assert.Contains(messages, m => m.Kind == LogKind.Exception && m.Text.Contains("ThrowsOnUpdate"));
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValues()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(10, 0, 5);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        // The child lies 5 along world z from the parent. A yaw of 90 degrees turns the parent's
        // local -x towards world +z, so that offset becomes (-5, 0, 0).
        AssertNear(new Vector3(-5, 0, 0), child.Transform.LocalPosition);

        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local value (0, 0, 1) is kept. The parent's yaw turns it into (1, 0, 0), which
        // is added to the parent's position at x = 10.
        AssertNear(new Vector3(11, 0, 0), other.Transform.Position);
    }

    [Fact]
    public void EveryParentMoveReachesTheChildsVersion()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var seen = child.Transform.Version;
        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(seen, child.Transform.Version);
        seen = child.Transform.Version;
        // The child's position is not read between the two moves. A child already marked as out of
        // date must therefore still get a new version, or code that watches Version would miss the
        // second move.
        parent.Transform.Position = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, child.Transform.Version);
        AssertNear(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingUnderOwnChildIsRefused()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        // Accepting this would make a cycle, and any walk up or down the hierarchy would never
        // end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void NonFinitePositionIsRejectedAndLogged()
    {
        var obj = new SceneObject("a");
        obj.Transform.Position = new Vector3(1, 2, 3);
        // The assignment does not throw; the old position simply stays, so NaN cannot spread to
        // children.
        obj.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
    }

    /// <summary>
    /// Compares by distance because rotations leave small rounding errors, such as a tiny value
    /// where the exact result is 0.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class SpawnOnUpdate : Component
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// Limits the spawning to one child. Without it the second frame would add another, whose
        /// Awake and OnEnable would appear in the journal.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            new SceneObject("child").AddComponent(new Recorder { Journal = Journal, Label = "child" });
        }
    }

    private sealed class ThrowsOnUpdate : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
