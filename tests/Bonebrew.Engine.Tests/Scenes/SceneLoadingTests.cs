/*
 * Exercises scene loading and object templates through a live engine, one engine per test. A test
 * registers a builder under a name, then loads the scene or instantiates the template, ticks the
 * engine where the load is asynchronous, and checks what was built. Proof of ordering comes from
 * two probes: recorders that append labelled lifecycle events to a shared journal, and a small
 * component that remembers its state at the moment it woke. Much of the file guards one rule: a
 * builder finishes its whole hierarchy before anything in it wakes.
 */
using System.Numerics;
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly Engine _engine = new();
    /// <summary>
    /// Recorders write here from inside lifecycle callbacks. xUnit constructs the class anew for
    /// each test, so entries cannot leak from one test to another.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void HeldActivationWaitsAtNinetyPercentUntilAllowed()
    {
        _engine.Scenes.Register("Main", _ => new SceneObject("core").AddComponent(new Recorder { Journal = _journal, Label = "core" }));
        var op = _engine.Scenes.LoadAsync("Main");
        op.AllowSceneActivation = false;
        // The load stops at 0.9 however many frames pass, and the empty journal shows that nothing
        // in the scene has woken while activation is held.
        _engine.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(_journal);

        op.AllowSceneActivation = true;
        _engine.Tick(1.0 / 60);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Main", _engine.Scenes.ActiveScene.Name);
        // Only the first three entries are compared, because the tick that activates the scene may
        // also append update events after them.
        Assert.Equal(["core.Awake", "core.OnEnable", "core.Start"], _journal.Take(3));
    }

    [Fact]
    public void SceneObjectsWakeOnlyAfterTheWholeSceneIsBuilt()
    {
        // Starts at -1 so that a callback that never ran cannot be mistaken for a scene with zero
        // objects.
        var seenByCore = -1;
        _engine.Scenes.Register("Main", scene =>
        {
            var core = new SceneObject("core").AddComponent<CountsOnAwake>();
            // The callback is attached after AddComponent returns. If the component woke during
            // AddComponent, the callback would still be null and the result would stay -1; if it
            // woke right after its own object, the count would be 1 instead of 3.
            core.OnAwake = () => seenByCore = SceneObjectCount(scene);
            new SceneObject("unit");
            new SceneObject("tower");
        });

        _engine.Scenes.Load("Main");
        Assert.Equal(3, seenByCore);
    }

    [Fact]
    public void SingleLoadDisablesAndDestroysOldSceneButKeepsPersistentObjects()
    {
        _engine.Scenes.Register("A", _ => new SceneObject("a").AddComponent(new Recorder { Journal = _journal, Label = "a" }));
        _engine.Scenes.Register("B", _ => { });
        _engine.Scenes.Load("A");
        var keeper = new SceneObject("keeper");
        keeper.AddComponent(new Recorder { Journal = _journal, Label = "keeper" });
        // The keeper is created while A is active, so without this call it would belong to the
        // scene that the next load tears down.
        keeper.DontDestroyOnLoad();
        _journal.Clear();

        _engine.Scenes.LoadAsync("B");
        _engine.Tick(0.01);

        // Update and Start entries are dropped because the tick may produce them for either
        // object. What remains must come from `a` alone, so a keeper that was disabled or
        // destroyed would add entries and break the equality.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], _journal.Where(e => !e.EndsWith("Update", StringComparison.Ordinal) && !e.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Same(_engine.Scenes.PersistentScene, keeper.Scene);
    }

    [Fact]
    public void ReloadBuildsAFreshScene()
    {
        var builds = 0;
        _engine.Scenes.Register("Main", _ =>
        {
            builds++;
            new SceneObject("core");
        });
        _engine.Scenes.Load("Main");
        // The root is held across the reload, so the test can tell a rebuilt scene from one that
        // was merely kept: two builds, the old root destroyed, and one root in the new scene.
        var first = _engine.Scenes.ActiveScene.RootObjects[0];
        _engine.Scenes.ReloadActiveAsync();
        _engine.Tick(0.01);
        Assert.Equal(2, builds);
        Assert.True(first.IsDestroyed);
        Assert.Single(_engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void UnknownSceneNameFailsNamingIt()
    {
        // An unregistered name throws from the call itself, before any operation is returned,
        // unlike a failed preparation, which is reported through the operation.
        var error = Assert.Throws<InvalidOperationException>(() => _engine.Scenes.LoadAsync("Nowhere"));
        Assert.Contains("`Nowhere`", error.Message);
    }

    [Fact]
    public void FailedPreparationFaultsTheOperationAndKeepsTheOldScene()
    {
        // The third argument is the preparation step, here a task that has already failed. The
        // operation still reaches IsDone, so callers must look at its Task to tell failure from
        // success.
        _engine.Scenes.Register("Broken", _ => { }, () => Task.FromException(new IOException("disk gone")));
        var before = _engine.Scenes.ActiveScene;
        var op = _engine.Scenes.LoadAsync("Broken");
        _engine.Step(3);
        Assert.True(op.IsDone);
        Assert.True(op.Task.IsFaulted);
        Assert.Same(before, _engine.Scenes.ActiveScene);
    }

    [Fact]
    public void TemplateInstancesKeepLocalPlacementAndWakeConfigured()
    {
        var template = _engine.Templates.Register("Crate", root =>
        {
            root.Transform.LocalPosition = new Vector3(0, 1, 0);
            var lid = new SceneObject("Lid", root.Transform);
            lid.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var counter = root.AddComponent<CountsOnAwake>();
            // Set after AddComponent, so reading 42 in Awake shows that the instance wakes only
            // once the configuring callback has returned.
            counter.Value = 42;
        });
        var parent = new SceneObject("shelf");
        parent.Transform.Position = new Vector3(5, 0, 0);

        var crate = template.Instantiate(parent.Transform);
        // The shelf's x of 5 is added to the local offsets: the crate lands at (5, 1, 0), and the
        // lid, 0.5 above it, at (5, 1.5, 0).
        LifecycleTests.AssertNear(new Vector3(5, 1, 0), crate.Transform.Position);
        LifecycleTests.AssertNear(new Vector3(5, 1.5f, 0), crate.Transform.Find("Lid")!.Position);
        Assert.Equal(42, crate.GetComponent<CountsOnAwake>()!.ValueAtAwake);
        Assert.True(crate.ActiveInHierarchy);
    }

    [Fact]
    public void TemplateThatDeactivatesItsRootMakesSleepingInstances()
    {
        _engine.Templates.Register("Hidden", root =>
        {
            // The component is added while the root has not yet been switched off, yet
            // ValueAtAwake stays -1: activity is judged when the callback ends, not when a
            // component is added.
            root.AddComponent<CountsOnAwake>();
            root.SetActive(false);
        });
        var instance = _engine.Templates.Instantiate("Hidden");
        Assert.False(instance.ActiveSelf);
        Assert.Equal(-1, instance.GetComponent<CountsOnAwake>()!.ValueAtAwake);
    }

    [Fact]
    public void UnknownTemplateKeyFailsNamingIt()
    {
        var messages = new List<LogMessage>();
        void OnLog(LogMessage m) => messages.Add(m);
        Log.MessageReceived += OnLog;
        try
        {
            var error = Assert.Throws<KeyNotFoundException>(() => _engine.Templates.Get("Ghost"));
            Assert.Contains("`Ghost`", error.Message);
        }
        finally
        {
            // Unsubscribing in the finally block keeps this handler from collecting messages of
            // later tests when an assertion above fails.
            Log.MessageReceived -= OnLog;
        }

        Assert.Contains(messages, m => m.Kind == LogKind.Error && m.Text.Contains("Ghost"));
    }

    [Fact]
    public void FirstObjectOfASceneFindsLaterObjectsActiveWhenItWakes()
    {
        Recorder? seen = null;
        _engine.Scenes.Register("Main", _ =>
        {
            // The manager does not exist yet when this callback is attached. Finding it from Awake
            // requires the whole scene to be both built and active before the first object wakes.
            new SceneObject("core").AddComponent<CountsOnAwake>().OnAwake = () => seen = SceneObject.FindFirstOfKind<Recorder>();
            new SceneObject("manager").AddComponent<Recorder>().Label = "manager";
        });
        _engine.Scenes.Load("Main");
        Assert.Equal("manager", seen?.Label);
    }

    [Fact]
    public void TemplateRootFindsItsChildrenActiveWhenItWakes()
    {
        Recorder? seen = null;
        var template = _engine.Templates.Register("Unit", root =>
        {
            // The child is added on the next line, after this callback is set, so the lookup
            // succeeds only if waking waits for the complete hierarchy.
            root.AddComponent<CountsOnAwake>().OnAwake = () => seen = root.GetComponentInChildren<Recorder>();
            new SceneObject("Body", root.Transform).AddComponent<Recorder>().Label = "body";
        });
        template.Instantiate();
        Assert.Equal("body", seen?.Label);
    }

    /// <summary>
    /// Counts root objects only; an object created under a parent would not add to the number.
    /// </summary>
    private static int SceneObjectCount(Scene scene) => scene.RootObjects.Count;

    private sealed class CountsOnAwake : Component
    {
        public Action? OnAwake { get; set; }

        public int Value { get; set; }

        /// <summary>
        /// Stays -1 until Awake runs, which lets tests tell a sleeping component from one that woke
        /// with the default Value of 0.
        /// </summary>
        public int ValueAtAwake { get; private set; } = -1;

        protected internal override void Awake()
        {
            // Copied before the callback runs, so a callback that changes Value cannot alter the
            // recorded number.
            ValueAtAwake = Value;
            OnAwake?.Invoke();
        }
    }
}
