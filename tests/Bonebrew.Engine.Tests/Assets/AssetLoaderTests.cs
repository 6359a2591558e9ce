/*
 * Checks how asset loads finish, fail, release and report themselves through the handle that the
 * loader returns. The file loads do their reading on a real worker thread, while completion is
 * delivered on the main thread by an engine tick, so a typical test writes a file, starts a load,
 * attaches listeners and then ticks until the handle is done. Assertions then compare the handle,
 * its task and the captured log, which have to agree on the outcome. xUnit builds a new instance
 * of the class for every test case, so engine, content folder, loader and log are not shared
 * between cases.
 */
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly ContentFolder _content = new();
    private readonly AssetLoader _loader;
    private readonly LogCapture _log = new();

    public AssetLoaderTests()
    {
        // The loader needs the folder's path, and a field initializer cannot read another instance
        // field, so it is built here, after the initializers have run.
        _loader = new AssetLoader(_content.Root);
    }

    public void Dispose()
    {
        // The folder goes last, so its files stay on disk until the engine has been disposed.
        _log.Dispose();
        _engine.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// WriteAllText encodes as UTF-8 without adding a mark of its own, so the leading U+FEFF
    /// becomes a byte order mark in the file. The expected result lacks it, which means the loader
    /// has to strip it.
    /// </summary>
    [Fact]
    public void AFileLoadCompletesOnTheMainThreadInsideATick()
    {
        _content.Write("text/hello.txt", "\uFEFFbones and brew");
        var handle = _loader.LoadTextAsync(new AssetReference("text/hello.txt"));
        var calls = new List<(bool MainThread, AssetLoadStatus Status, string? Result)>();
        // Recording the calls in a list, not in a flag, lets one assertion check that the listener
        // ran exactly once, on which thread, and that status and result were already set when it
        // ran.
        handle.Completed += h => calls.Add((_engine.MainThread.IsMainThread, h.Status, h.Result));

        // The worker may have finished reading by now, but no tick has run, so the handle must
        // still be pending.
        Assert.False(handle.IsDone, "the load completed before any tick");
        ContentFolder.TickUntil(_engine, () => handle.IsDone);

        Assert.Equal([(true, AssetLoadStatus.Succeeded, "bones and brew")], calls);
        Assert.Equal(1f, handle.PercentComplete);
        Assert.Equal(TaskStatus.RanToCompletion, handle.Task.Status);
    }

    [Fact]
    public void JsonAndBytesLoadByType()
    {
        // The text has a member the class lacks, which must be ignored, and omits `speed`, which
        // must keep its initializer value of 2.
        _content.Write("defs/unit.json", "{\"name\":\"archer\",\"cost\":4,\"unknown\":true}");
        var unit = _loader.LoadAsync<UnitDefinition>(new AssetReference("defs/unit.json"));
        // The same key is asked for again as bytes: the requested type picks the kind of load, not
        // the file extension, and the bytes must equal the file unparsed.
        var bytes = _loader.LoadAsync<byte[]>(new AssetReference("defs/unit.json"));

        ContentFolder.TickUntil(_engine, () => unit.IsDone && bytes.IsDone);

        Assert.Equal(AssetLoadStatus.Succeeded, unit.Status);
        Assert.Equal("archer", unit.Result!.name);
        Assert.Equal(4, unit.Result.cost);
        Assert.Equal(2f, unit.Result.speed);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_content.Root, "defs/unit.json")), bytes.Result);
    }

    /// <summary>
    /// A null text means that no file is written for the key. The text `null` is valid JSON but
    /// yields no object, so it has to be reported like a parse failure instead of succeeding with a
    /// null result.
    /// </summary>
    [Theory]
    [InlineData("defs/broken.json", "{\"name\":", "does not parse as `UnitDefinition`")]
    [InlineData("defs/null.json", "null", "does not parse as `UnitDefinition`")]
    [InlineData("defs/missing.json", null, "no such file")]
    [InlineData("../outside.json", null, "outside the content folder")]
    [InlineData("/etc/hostname", null, "absolute path")]
    public void AFailedLoadNamesTheKeyLogsAndFaultsItsTask(string key, string? text, string problem)
    {
        // Skipping the write also keeps the test inside its folder: Path.Combine returns an
        // absolute key unchanged, and `../` climbs out of the root.
        if (text != null)
        {
            _content.Write(key, text);
        }

        // Even a refused key must give back a handle and not throw here; the failure is then seen
        // in the status, the listener, the task and the log.
        var handle = _loader.LoadAsync<UnitDefinition>(new AssetReference(key));
        var listened = 0;
        handle.Completed += _ => listened++;
        ContentFolder.TickUntil(_engine, () => handle.IsDone);

        Assert.Equal(AssetLoadStatus.Failed, handle.Status);
        Assert.Equal(1, listened);
        var error = Assert.IsType<AssetLoadException>(handle.Error);
        Assert.Contains($"`{key}`", error.Message);
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"key `{key}`: message `{error.Message}` does not say `{problem}`");
        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Error && m.Text == error.Message);
        Assert.True(handle.Task.IsFaulted, $"key `{key}`: task is {handle.Task.Status}");
        // Task.Exception is an AggregateException, so the loader's error sits one level down. It
        // must be the same instance that the handle exposes, not a copy or a second wrapper.
        Assert.Same(error, handle.Task.Exception!.InnerException);
    }

    /// <summary>
    /// With no context current when the load starts there is nowhere to post the completion, so the
    /// worker finishes the handle itself.
    /// </summary>
    [Fact]
    public void WithoutASynchronizationContextTheLoadCompletesOnTheWorker()
    {
        _content.Write("a.txt", "x");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            var handle = _loader.LoadTextAsync(new AssetReference("a.txt"));
            // This waits without ticking the engine; a completion that depended on a tick would
            // run into the ten-second limit.
            Assert.True(SpinWait.SpinUntil(() => handle.IsDone, TimeSpan.FromSeconds(10)), "the load never completed");
            Assert.Equal("x", handle.Result);
        }
        finally
        {
            // The context belongs to the thread, which outlives this test, so it is put back even
            // when an assertion throws.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void AwaitingALoadResumesOnTheMainThread()
    {
        _content.Write("a.txt", "awaited");
        string? seen = null;
        var onMain = false;
        // The local function runs on the calling thread up to its await, so the context captured
        // there is the one that has to bring the rest back to the main thread.
        async Task LoadAndRemember()
        {
            seen = await _loader.LoadTextAsync(new AssetReference("a.txt")).Task;
            onMain = _engine.MainThread.IsMainThread;
        }

        var task = LoadAndRemember();
        // Waits for the whole function, not just for the load, because the code after the await
        // may run later than the load's completion.
        ContentFolder.TickUntil(_engine, () => task.IsCompleted);

        Assert.Equal("awaited", seen);
        Assert.True(onMain, "the continuation ran off the main thread");
    }

    [Fact]
    public void TemplatesLoadByKeyAndAnUnknownKeyFailsNamingIt()
    {
        var template = _engine.Templates.Register("level-01", root => root.Name = "level");
        var found = _loader.LoadAsync<Template>(new AssetReference("level-01"));
        var missing = _loader.LoadAsync<Template>(new AssetReference("level-99"));
        // A registered template needs no file read, yet it must keep the same rule as files:
        // nothing completes before a tick.
        Assert.False(found.IsDone, "a template load completed outside the tick");

        // A single tick has to settle both loads, the found one and the failed one, so no polling
        // is needed.
        _engine.Tick(1.0 / 60.0);

        Assert.Same(template, found.Result);
        Assert.Equal(AssetLoadStatus.Failed, missing.Status);
        Assert.Contains("`level-99`", missing.Error!.Message);
    }

    /// <summary>
    /// Covers both moments of release. After completion the result is cleared at once; during the
    /// load the release is remembered, listeners still receive the asset, and only then is it
    /// dropped.
    /// </summary>
    [Fact]
    public void ReleaseDropsTheAssetAtOnceOrWhenTheLoadCompletes()
    {
        _content.Write("a.txt", "x");
        var done = _loader.LoadTextAsync(new AssetReference("a.txt"));
        ContentFolder.TickUntil(_engine, () => done.IsDone);
        done.Release();
        Assert.True(done.IsReleased && done.Result == null, "a finished load kept its asset after release");

        var running = _loader.LoadTextAsync(new AssetReference("a.txt"));
        string? seenByListener = null;
        running.Completed += h => seenByListener = h.Result;
        // Releasing does not cancel the load: the handle still becomes done, and the listener sees
        // "x" before the result turns null.
        running.Release();
        ContentFolder.TickUntil(_engine, () => running.IsDone);

        Assert.Equal("x", seenByListener);
        Assert.Null(running.Result);
        Assert.True(running.IsReleased);
    }

    [Fact]
    public void AListenerAddedAfterCompletionRunsAtOnceAndAThrowingOneIsLogged()
    {
        _content.Write("a.txt", "x");
        var handle = _loader.LoadTextAsync(new AssetReference("a.txt"));
        var order = new List<string>();
        // The throwing listener is attached first, so "second" appears in the list only if its
        // exception is caught per listener and does not end the round.
        handle.Completed += _ => throw new InvalidOperationException("listener broke");
        handle.Completed += _ => order.Add("second");
        ContentFolder.TickUntil(_engine, () => handle.IsDone);
        // The handle is already done and no tick follows, so "late" can be recorded only if adding
        // the listener invokes it on the spot.
        handle.Completed += _ => order.Add("late");

        Assert.Equal(["second", "late"], order);
        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void AResolverIsAskedBeforeTheBuiltInKindsAndItsLoadCompletesOnTheMainThread()
    {
        _content.Write("levels/one.json", "{}");
        var built = new Template("Built", static _ => { });
        // Lets the test decide when, and on which thread, the resolver's load yields its template.
        var worker = new TaskCompletionSource<Template>();
        // Returning null passes the reference on to the built-in kinds. The resolver checks the
        // type as well as the key, which is why the same path can still be loaded as a string
        // below.
        _loader.Resolvers.Add((reference, type) => type == typeof(Template) && reference.Key.EndsWith(".json", StringComparison.Ordinal)
            ? _loader.LoadThrough(reference, _ => worker.Task)
            : null);

        var handle = _loader.LoadAsync<Template>(new AssetReference("levels/one.json"));
        var completedOnMain = new List<bool>();
        handle.Completed += _ => completedOnMain.Add(_engine.MainThread.IsMainThread);
        var setter = Task.Run(() => worker.SetResult(built));
        // Waiting for the setter first gives the next assertion its meaning: the template has been
        // supplied off the main thread, and the handle must still wait for a tick.
        SpinWait.SpinUntil(() => setter.IsCompleted, TimeSpan.FromSeconds(10));
        Assert.False(handle.IsDone, "the resolver's load completed off the main thread");
        ContentFolder.TickUntil(_engine, () => handle.IsDone);

        Assert.Same(built, handle.Result);
        Assert.Equal([true], completedOnMain);
        // Other references still reach the built-in kinds.
        var text = _loader.LoadAsync<string>(new AssetReference("levels/one.json"));
        ContentFolder.TickUntil(_engine, () => text.IsDone);
        Assert.Equal("{}", text.Result);
    }

    /// <summary>
    /// The delegate throws before it returns any task, and that must still end as a failed handle
    /// and not escape from LoadThrough. The exception keeps its own type, unlike failures of the
    /// built-in kinds, which arrive as AssetLoadException.
    /// </summary>
    [Fact]
    public void AFailedLoadThroughTheCallerFaultsWithTheCallersOwnError()
    {
        var handle = _loader.LoadThrough<Template>(new AssetReference("levels/bad.json"), _ => throw new FormatException("levels/bad.json: row 2 is too short"));
        ContentFolder.TickUntil(_engine, () => handle.IsDone);

        Assert.Equal(AssetLoadStatus.Failed, handle.Status);
        var error = Assert.IsType<FormatException>(handle.Error);
        Assert.Contains("row 2 is too short", error.Message);
        Assert.IsType<FormatException>(handle.Task.Exception!.InnerException);
        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("row 2 is too short", StringComparison.Ordinal));
    }

#pragma warning disable IDE1006, CS0649 // Stored JSON names; the serializer assigns them.
    /// <summary>
    /// The fields are matched to the JSON by their exact names, so renaming one here breaks the
    /// load tests.
    /// </summary>
    private sealed class UnitDefinition
    {
        public string? name;
        public int cost;
        public float speed = 2f;
    }
#pragma warning restore IDE1006, CS0649
}
