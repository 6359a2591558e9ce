/*
 * Exercises the static Assets<Template> cache against a real engine that holds two registered
 * templates. A test requests a load, steps the engine with Tick so the load can finish, then
 * checks the returned task, the callbacks and the handle. The loader, the cached entries and the
 * log switch are static and outlive a test instance, so the constructor sets them up and Dispose
 * puts them back.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Util;

public sealed class AssetsTests : IDisposable
{
    private readonly Engine.Engine _engine = new();
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body turns the output off, so
    /// Dispose restores the value that was there earlier.
    /// </summary>
    private readonly bool _echo = Log.WriteToStandardError;
    private readonly Template _level;

    public AssetsTests()
    {
        Log.WriteToStandardError = false;
        Assets<Template>.Loader = new AssetLoader(Path.GetTempPath(), _engine.Templates);
        _level = _engine.Templates.Register("level-01", static _ => { });
        _engine.Templates.Register("level-02", static _ => { });
    }

    public void Dispose()
    {
        // Entries are unloaded while the loader is still set and the engine still alive; both are
        // taken away only afterwards.
        Assets<Template>.UnloadAll();
        Assets<Template>.Loader = null;
        Log.WriteToStandardError = _echo;
        _engine.Dispose();
    }

    [Fact]
    public void TwoRequestsBeforeTheLoadFinishesShareItAndCallBackInOrder()
    {
        var calls = new List<string>();
        var first = Assets<Template>.LoadAsync(new AssetReference("level-01"), t => calls.Add("first " + t.Key));
        var second = Assets<Template>.LoadAsync(new AssetReference("level-01"), t => calls.Add("second " + t.Key));

        Assert.Same(first, second);
        // Nothing has ticked yet, so an empty list shows that LoadAsync did not run the callbacks
        // inside the call.
        Assert.Empty(calls);
        _engine.Tick(1.0 / 60.0);

        Assert.Equal(["first level-01", "second level-01"], calls);
        Assert.True(first.IsCompletedSuccessfully, $"task is {first.Status}");
    }

    [Fact]
    public void ARequestAfterTheLoadFinishedIsAnsweredAtOnce()
    {
        var reference = new AssetReference("level-01");
        var task = Assets<Template>.LoadAsync(reference);
        _engine.Tick(1.0 / 60.0);

        Template? seen = null;
        var again = Assets<Template>.LoadAsync(reference, t => seen = t);

        // No tick separates this from the second request, so the callback must have run before
        // LoadAsync returned.
        Assert.Same(_level, seen);
        Assert.Same(task, again);
    }

    [Fact]
    public void UnloadingWhileLoadingCallsNothingAndReleasesOnCompletion()
    {
        var reference = new AssetReference("level-01");
        // Obtained through the reference itself and kept here, so the handle's state can still be
        // read once Assets has forgotten the reference.
        var handle = reference.LoadAsync<Template>(Assets<Template>.Loader!);
        var called = false;
        Assets<Template>.LoadAsync(reference, _ => called = true);

        Assets<Template>.Unload(reference);
        Assert.False(Assets<Template>.IsKnown(reference));
        _engine.Tick(1.0 / 60.0);

        Assert.False(called, "a callback ran for an unloaded reference");
        Assert.True(handle.IsDone && handle.IsReleased && handle.Result == null, $"handle {handle}: released {handle.IsReleased}");
    }

    [Fact]
    public void UnloadingAfterLoadingReleasesAndALaterLoadStartsAgain()
    {
        var reference = new AssetReference("level-01");
        var first = Assets<Template>.LoadAsync(reference);
        _engine.Tick(1.0 / 60.0);

        Assets<Template>.Unload(reference);
        // Unloading a key that was never requested must do nothing rather than throw.
        Assets<Template>.Unload(new AssetReference("never-loaded"));
        var second = Assets<Template>.LoadAsync(reference);

        Assert.False(ReferenceEquals(first, second), "the second load reused the released one");
        _engine.Tick(1.0 / 60.0);
        Assert.True(second.IsCompletedSuccessfully, $"second load is {second.Status}");
    }

    [Fact]
    public void RemovedCallbacksAreNotCalled()
    {
        var reference = new AssetReference("level-01");
        var calls = 0;
        // Each use of Count as an argument may create a new delegate, but the two compare equal,
        // so RemoveCallback can match on equality.
        void Count(Template _) => calls++;
        Assets<Template>.LoadAsync(reference, Count);
        Assets<Template>.RemoveCallback(reference, Count);
        _engine.Tick(1.0 / 60.0);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void AListLoadsInListOrderAndAFailedLoadCallsNoCallback()
    {
        // The list reverses the registration order, so the result below can only come from the
        // order of the list.
        var both = Assets<Template>.LoadAsync([new AssetReference("level-02"), new AssetReference("level-01")]);
        var called = false;
        var missing = Assets<Template>.LoadAsync(new AssetReference("level-99"), _ => called = true);
        _engine.TickUntil(() => both.IsCompleted && missing.IsCompleted, maxFrames: 10);

        Assert.True(both.IsCompletedSuccessfully, $"task is {both.Status}");
#pragma warning disable xUnit1031 // The task has completed; reading its result does not block.
        Assert.Equal(["level-02", "level-01"], Array.ConvertAll(both.Result, t => t.Key));
#pragma warning restore xUnit1031
        Assert.True(missing.IsFaulted);
        // Task.Exception wraps the failure in an AggregateException, so the loader's message sits
        // one level down.
        Assert.Contains("`level-99`", missing.Exception!.InnerException!.Message);
        Assert.False(called);
    }
}
