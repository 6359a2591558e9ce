/*
 * Follows pooled instances through PoolManager: spawning, returning, delayed returns, scene loads,
 * resets and expiry. PoolManager is static, so it is cleared before and after each test, and
 * loading the "battle" scene initializes it before templates are spawned. Tests spawn from a
 * template, act through PoolManager, then inspect the activeObjects and inactiveObjects lists of
 * the typed pool. Time passes only when a test steps the engine.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Util;

public sealed class PoolManagerTests : IDisposable
{
    private readonly Engine.Engine _engine = new();
    private readonly Template _spark;
    private readonly Template _effect;

    public PoolManagerTests()
    {
        PoolManager.Clear();
        // Runs on every load of the scene, so the test that loads "battle" a second time passes
        // through cleaning and initializing again.
        _engine.Scenes.Register("battle", static _ =>
        {
            PoolManager.CleanPools();
            PoolManager.Initialize();
        });
        _engine.Scenes.Load("battle");
        _spark = _engine.Templates.Register("spark", static root => root.AddComponent<Spark>());
        _effect = _engine.Templates.Register("effect", static root => root.AddComponent<PoolableVFX>());
    }

    public void Dispose()
    {
        PoolManager.Clear();
        _engine.Dispose();
    }

    [Fact]
    public void SpawningCreatesThePoolWithOneSpareAndGrowsByOne()
    {
        var first = PoolManager.Spawn<Spark>(_spark, 1, 1);
        var pool = (Pool<Spark>)PoolManager.GetPool(_spark)!;
        Assert.Equal([first], pool.activeObjects);
        // The one spare the pool was created with has just been handed out, so the next Spawn
        // finds none and has to grow the pool.
        Assert.Empty(pool.inactiveObjects);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1, first.Spawns);

        var second = PoolManager.Spawn<Spark>(_spark, 1, 1);
        Assert.NotSame(first, second);
        Assert.Equal([first, second], pool.activeObjects);
    }

    [Fact]
    public void AReturnedInstanceIsSpareOnceAndHandedOutAgain()
    {
        var spark = PoolManager.Spawn<Spark>(_spark);
        // Detached so that the parent check below proves Return itself put the instance under the
        // pool holder.
        spark.Transform.SetParent(null);

        PoolManager.Return(_spark, spark);
        // The repeated return must be ignored. A second spare entry would let two callers receive
        // the same instance, and OnReturn would be counted twice.
        PoolManager.Return(_spark, spark);

        var pool = (Pool<Spark>)PoolManager.GetPool(_spark)!;
        Assert.Single(pool.inactiveObjects);
        Assert.Empty(pool.activeObjects);
        Assert.False(spark.SceneObject.ActiveSelf);
        Assert.Same(PoolManager.poolHolder!.Transform, spark.Transform.Parent);
        Assert.Equal(1, spark.Returns);
        Assert.Same(spark, PoolManager.Spawn<Spark>(_spark));
    }

    [Fact]
    public void ADelayedReturnWaitsForScaledGameTime()
    {
        var spark = PoolManager.Spawn<Spark>(_spark);
        PoolManager.ReturnObjectToPool(_spark, spark, 2f);

        _engine.Step(60, 1.0 / 60.0);
        Assert.True(spark.SceneObject.ActiveSelf, "returned after 1 s of a 2 s delay");

        _engine.Clock.TimeScale = 0f;
        // These 120 frames would cover the whole delay in unscaled time, but at a time scale of 0
        // they add nothing to it.
        _engine.Step(120, 1.0 / 60.0);
        Assert.True(spark.SceneObject.ActiveSelf, "returned while the game was paused");

        _engine.Clock.TimeScale = 1f;
        // One second of the delay is left, which is 60 frames; two more keep rounding from
        // deciding the result.
        _engine.Step(62, 1.0 / 60.0);
        Assert.False(spark.SceneObject.ActiveSelf, "not returned after 2 s of game time");
    }

    [Fact]
    public void AnEffectWhoseParticlesStopReturnsItself()
    {
        var effect = PoolManager.Spawn<PoolableVFX>(_effect);
        // The effect returns itself through its own _prefab, so that must name the template it was
        // spawned from. The stop event is then raised by hand.
        effect._prefab = _effect;

        effect.OnParticleSystemStopped();

        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Empty(((Pool<PoolableVFX>)PoolManager.GetPool(_effect)!).activeObjects);
    }

    [Fact]
    public void AnEffectOfADerivedKindReturnsItselfThroughItsBaseType()
    {
        var puffs = _engine.Templates.Register("puff", static root => root.AddComponent<Puff>());
        // Spawning as Puff creates a Pool<Puff>, while the return below runs in code inherited
        // from PoolableVFX. The return must therefore reach a pool whose element type is the
        // derived one.
        var puff = PoolManager.Spawn<Puff>(puffs);
        puff._prefab = puffs;

        puff.OnParticleSystemStopped();

        var pool = (Pool<Puff>)PoolManager.GetPool(puffs)!;
        Assert.Empty(pool.activeObjects);
        Assert.Same(puff, Assert.Single(pool.inactiveObjects).Instance);
        Assert.Same(puff, PoolManager.Spawn<Puff>(puffs));
    }

    [Fact]
    public void InstancesDestroyedByASceneLoadLeaveTheActiveList()
    {
        var lost = PoolManager.Spawn<Spark>(_spark);
        var kept = PoolManager.Spawn<Spark>(_spark);
        // Made a root object first, so its survival rests on its own DontDestroyOnLoad mark and
        // not on a parent.
        kept.Transform.SetParent(null);
        kept.SceneObject.DontDestroyOnLoad();
        var pool = (Pool<Spark>)PoolManager.GetPool(_spark)!;

        _engine.Scenes.Load("battle");
        Assert.True(lost.SceneObject.IsDestroyed, "the scene load did not destroy the handed-out instance");

        var fresh = PoolManager.Spawn<Spark>(_spark);
        // The destroyed instance has left the list, while the surviving one keeps its place ahead
        // of the new one.
        Assert.Equal([kept, fresh], pool.activeObjects);
        Assert.False(fresh.IsDestroyed);

        PoolManager.ResetPools();
        Assert.Empty(pool.activeObjects);
        Assert.All(pool.inactiveObjects, entry => Assert.False(entry.Instance.IsDestroyed, $"{entry.Instance} is spare but destroyed"));
    }

    [Fact]
    public void ReturningDropsDestroyedEntriesAndResetTakesBackLastFirst()
    {
        var a = PoolManager.Spawn<Spark>(_spark);
        var b = PoolManager.Spawn<Spark>(_spark);
        var c = PoolManager.Spawn<Spark>(_spark);
        // Destroyed at once rather than at a later tick, so the pool still lists b when c is
        // returned.
        b.SceneObject.DestroyImmediate();
        var pool = (Pool<Spark>)PoolManager.GetPool(_spark)!;

        PoolManager.Return(_spark, c);
        Assert.Equal([a], pool.activeObjects);

        var d = PoolManager.Spawn<Spark>(_spark);
        PoolManager.ResetPool(_spark);
        // Spawn reuses the spare c as d, making the active list a, d. Reset walks it from the end,
        // so d becomes spare before a.
        Assert.Equal([d, a], pool.inactiveObjects.ConvertAll(e => e.Instance));
    }

    [Fact]
    public void CleaningDestroysSparesPastTheirExpiry()
    {
        var spark = PoolManager.Spawn<Spark>(_spark);
        PoolManager.Return(_spark, spark);
        var pool = (Pool<Spark>)PoolManager.GetPool(_spark)!;

        // The spare survives cleaning after 19 s and is gone after 21 s, so its expiry must stay
        // between those two times for this test to hold.
        _engine.Step(19 * 60, 1.0 / 60.0);
        PoolManager.CleanPool(_spark);
        Assert.Single(pool.inactiveObjects);

        _engine.Step(2 * 60, 1.0 / 60.0);
        PoolManager.CleanPool(_spark);
        // Gives a deferred destruction a frame to take effect before IsDestroyed is read.
        _engine.Tick(1.0 / 60.0);
        Assert.Empty(pool.inactiveObjects);
        Assert.True(spark.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ATemplateWithoutTheComponentFailsNamingIt()
    {
        var bare = _engine.Templates.Register("bare", static _ => { });
        var error = Assert.Throws<InvalidOperationException>(() => PoolManager.Spawn<Spark>(bare));
        Assert.Contains("`bare`", error.Message);
    }

    private sealed class Puff : PoolableVFX;

    /// <summary>
    /// Counts the pool's hook calls, so tests can tell one spawn or return from a repeated one.
    /// </summary>
    private sealed class Spark : Component, IPoolable
    {
        public int Spawns { get; private set; }

        public int Returns { get; private set; }

        public void OnSpawn() => Spawns++;

        public void OnReturn() => Returns++;
    }
}
