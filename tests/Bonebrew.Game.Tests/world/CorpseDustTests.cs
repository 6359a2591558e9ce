/*
 * Follows the dust of a dead unit from the moment it appears until it returns to its pool, and
 * checks that a later puff takes the same object. The first test kills a unit and steps the world
 * around the unit's two hide delays with game time stopped; the second spawns puffs directly.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Ai;
using Bonebrew.Game.Tests.Ai;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.World;

/// <summary>The dust a corpse leaves when it disappears: where it plays, on which clock, and that it is pooled.</summary>
public sealed class CorpseDustTests : IDisposable
{
    private readonly AiWorld _world = new(territories: false);

    public void Dispose() => _world.Dispose();

    private static List<CorpseDust> ActiveDust()
    {
        var found = new List<CorpseDust>();
        // One list is handed to each root in turn, which relies on the search adding to it and not
        // clearing it.
        foreach (var root in Bonebrew.Engine.Engine.RequireCurrent().Scenes.ActiveScene.RootObjects)
        {
            root.GetComponentsInChildren(found);
        }

        return found;
    }

    [Fact]
    public void ACorpsePuffsDustWhereItLayAsItDisappearsEvenWithTheGamePaused()
    {
        var unit = _world.Spawn("soldier", 1, new Vector3(10, 0, 50));
        var at = unit.Transform.Position;
        unit.ForceKill();
        // Paused: the corpse and its dust run on real time.
        _world.Engine.Clock.TimeScale = 0f;
        // Stops 0.1 s short of the delay; the next step of 0.12 s then lands just past it, pinning
        // the moment the dust appears.
        _world.Seconds(AICharacterUnit.HideBodyDelay - 0.1f);
        Assert.Empty(ActiveDust());

        _world.Seconds(0.12f);
        var dust = Assert.Single(ActiveDust());
        Assert.True(AiWorld.Flat(dust.Transform.Position, at) < 0.01f, $"dust at {dust.Transform.Position}, the corpse lay at {at}");
        // The puff needs a frame to emit before its particles can be counted.
        _world.Frame();
        Assert.True(dust.Particles!.ParticleCount > 0, "the puff shows no particles in the paused game");
        Assert.True(unit.SceneObject.ActiveSelf, "the corpse was hidden before its dust rose");

        _world.Seconds(AICharacterUnit.HideObjectDelay + 0.02f);
        Assert.False(unit.SceneObject.ActiveSelf, "the corpse is still shown after its dust rose");

        _world.Seconds(1.5f);
        // The puff is checked through the reference kept earlier, because the search no longer
        // finds it once it is inactive.
        Assert.True(ActiveDust().Count == 0 && !dust.SceneObject.ActiveSelf, $"the puff is still out with {dust.Particles.ParticleCount} particles 1.5 s after it rose");
    }

    [Fact]
    public void APuffThatHasFadedIsReusedForTheNextCorpse()
    {
        var first = CorpseDust.Spawn(new Vector3(1, 0, 1));
        _world.Seconds(1.5f);
        Assert.False(first.SceneObject.ActiveSelf, "the first puff did not go back to its pool");

        var second = CorpseDust.Spawn(new Vector3(5, 0, 5));
        // Being the same object is the proof of pooling: a newly built puff would look identical
        // but fail here.
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf && second.Particles!.IsAlive(), "the reused puff does not play");
        _world.Frame();
        // An exact count, so particles left over from the first puff would show up as a surplus.
        Assert.True(second.Particles.ParticleCount == CorpseDust.ParticlesPerPuff, $"the reused puff shows {second.Particles.ParticleCount} particles, expected {CorpseDust.ParticlesPerPuff}");
    }
}
