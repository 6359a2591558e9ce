/*
 * Follows a path hint from its pool, along a route on a small navigation grid and back to the
 * pool. Each test spawns a particle, sends it off and then spawns again: getting the same instance
 * proves that it was returned. The pool is static, so it is cleared before and after each test,
 * and the systems, pool and templates must be set up before the first spawn.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Navigation;
using Bonebrew.Game.Util;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

public sealed class PathParticleTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();
    private readonly Template _template;
    private readonly GridGraph _graph = new(Vector3.Zero, 20, 10, 1f);

    public PathParticleTests()
    {
        // Drops what an earlier test may have left, since pooled objects would belong to an engine
        // already disposed.
        PoolManager.Clear();
        StandardSystems.AddTo(_engine);
        PoolManager.Initialize();
        LevelTemplates.Register(_engine.Templates);
        _template = _engine.Templates.Get(PathParticle.Key);
        // A wall across the middle, open only at the far end (z = 9).
        for (var z = 0; z < 9; z++)
        {
            _graph.SetWalkable(10, z, false);
        }

        _engine.Scenes.ActiveScene.GetSystem<NavigationWorld>().Graph = _graph;
    }

    public void Dispose()
    {
        PoolManager.Clear();
        _engine.Dispose();
    }

    private PathParticle Spawn()
    {
        var particle = PoolManager.Spawn<PathParticle>(_template);
        particle.Init(_template);
        return particle;
    }

    [Fact]
    public void AHintRunsAroundTheWallToItsDestinationAndGoesBackToItsPool()
    {
        var particle = Spawn();
        particle.MoveTo(new Vector3(2.5f, 0, 2.5f), new Vector3(17.5f, 0, 2.5f));
        Assert.True(particle.IsMoving);
        // The gap is the cell from z = 9 to 10, so a route through it needs a point beyond 9.
        Assert.Contains(particle.Path, p => p.Z > 9f);
        var closest = float.MaxValue;
        for (var frame = 0; frame < 200 && particle.IsMoving; frame++)
        {
            _engine.Tick(0.02);
            // The nearest distance is kept frame by frame, because the particle is back in its
            // pool once the loop ends.
            closest = MathF.Min(closest, Vector3.Distance(particle.Transform.Position, new Vector3(17.5f, 0, 2.5f)));
        }

        Assert.False(particle.IsMoving);
        Assert.True(closest < 0.01f, $"the hint came no nearer than {closest} to its destination");
        Assert.Same(particle, Spawn());
    }

    [Fact]
    public void AHintSentWhereNoWayLeadsGoesBackToItsPoolAtOnce()
    {
        // Closes the last gap in the wall, so the two halves of the grid are no longer joined.
        _graph.SetWalkable(10, 9, false);
        var particle = Spawn();
        particle.MoveTo(new Vector3(2.5f, 0, 2.5f), new Vector3(17.5f, 0, 2.5f));
        Assert.Equal(PathStatus.Unreachable, particle.LastStatus);
        // No tick has run, so `MoveTo` itself must have returned the particle.
        Assert.False(particle.IsMoving);
        Assert.Same(particle, Spawn());
    }

    [Fact]
    public void AHintThatCannotArriveInItsLifetimeGoesBackToItsPool()
    {
        var particle = Spawn();
        particle.speed = 0.01f;
        particle.MoveTo(new Vector3(2.5f, 0, 2.5f), new Vector3(17.5f, 0, 2.5f));
        // Enough quarter-second ticks to fill the lifetime, plus five to spare; the bound keeps a
        // particle that never stops from hanging the test.
        for (var frame = 0; frame < (int)(PathParticle.MaxLifetime / 0.25f) + 5 && particle.IsMoving; frame++)
        {
            _engine.Tick(0.25);
        }

        Assert.False(particle.IsMoving);
        Assert.Same(particle, Spawn());
    }
}
