/*
 * Tests ParticleSystem by running an engine for a fixed number of frames and reading the live
 * particles. MakeSystem gives each system a fixed seed and starts it, and the tests then change
 * settings, emit or restart as they need. Results are compared with hand-worked values of time, so
 * the step counts, step lengths and lifetimes in a test belong together and must be changed
 * together.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Scene objects are created without naming an engine, so this one has to exist before a test
    /// builds any. xUnit makes a new instance of the class for each test, so each starts with a
    /// fresh engine.
    /// </summary>
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedDoesNot()
    {
        var a = MakeSystem("a", 7);
        var b = MakeSystem("b", 7);
        var c = MakeSystem("c", 8);
        // Thirty steps of 1/30 s make one second, which at 20 particles per second emits about 20,
        // well over the 10 required below.
        _engine.Step(30, 1.0 / 30.0);

        Assert.True(a.ParticleCount > 10, $"expected a cloud of particles, got {a.ParticleCount}");
        Assert.True(a.Particles.SequenceEqual(b.Particles), "two systems with seed 7 and the same frames differ");
        Assert.False(a.Particles.SequenceEqual(c.Particles), "seed 8 gave exactly the particles of seed 7");

        // Restarting from a cleared state replays the same sequence.
        var first = a.Particles.ToArray();
        a.Stop(clear: true);
        b.Stop(clear: true);
        a.Play();
        _engine.Step(30, 1.0 / 30.0);
        Assert.True(first.AsSpan().SequenceEqual(a.Particles), "replaying seed 7 from a clear state gave other particles");
    }

    [Fact]
    public void ABurstOfAOneShotSystemLivesItsLifetimeThenRaisesStoppedOnce()
    {
        var system = MakeSystem("burst", 1);
        system.Looping = false;
        system.Duration = 0.5f;
        system.RateOverTime = 0f;
        system.StartLifetime = FloatRange.Constant(1f);
        system.Bursts.Add(new ParticleBurst(0f, 12));
        // MakeSystem has already started the system with its own settings, so it is cleared and
        // played again for the burst at time 0 to belong to a new run.
        system.Stop(clear: true);
        system.Play();
        var stopped = 0;
        // Subscribed after the Stop above, so that only the natural end of the run is counted.
        system.Stopped += _ => stopped++;

        _engine.Tick(0.1);
        Assert.Equal(12, system.ParticleCount);
        // The clock is now at 0.6 s: past the duration of 0.5, but short of the particles'
        // lifetime of 1 s.
        _engine.Step(5, 0.1);
        Assert.False(system.IsPlaying, "a one-shot system stops emitting after its duration");
        Assert.True(system.IsAlive(), "its particles still live");
        Assert.Equal(0, stopped);

        // At 1.1 s the particles have expired. Stopped is raised only now, because a system counts
        // as alive until its last particle is gone.
        _engine.Step(5, 0.1);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
        Assert.Equal(1, stopped);
        _engine.Step(3, 0.1);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void IsAliveWithChildrenSeesAChildStillEmitting()
    {
        var parent = MakeSystem("parent", 1);
        // Nothing calls Play on this child, which is made without MakeSystem and so keeps the
        // default PlayOnAwake.
        var child = new SceneObject("child", parent.Transform).AddComponent<ParticleSystem>();
        _engine.Tick(0.1);
        // Clearing matters here: particles left over would keep the parent itself alive.
        parent.Stop(withChildren: false, clear: true);

        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true), "the child still plays");
        parent.Stop(withChildren: true, clear: true);
        Assert.False(child.IsAlive(), "stopping with children stops the child");
        Assert.False(parent.IsAlive(withChildren: true));
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void WorldParticlesStayBehindWhileLocalOnesMoveWithTheEmitter(SimulationSpace space, float expectedShift)
    {
        var system = MakeSystem("trail", 3);
        system.SimulationSpace = space;
        system.RateOverTime = 0f;
        // With no speed and no gravity, the emitter's own move is the only thing that can shift a
        // particle.
        system.StartSpeed = FloatRange.Constant(0f);
        system.Emit(5);
        var before = WorldPositions(system);

        system.Transform.Position += new Vector3(10, 0, 0);
        _engine.Tick(0.1);
        var after = WorldPositions(system);

        for (var i = 0; i < before.Length; i++)
        {
            var shift = after[i].X - before[i].X;
            Assert.True(MathF.Abs(shift - expectedShift) < 1E-4f, $"{space}: particle {i} moved {shift} in x with the emitter moving 10, expected {expectedShift}");
        }
    }

    [Fact]
    public void GravitySizeAndColourChangeOverLife()
    {
        var system = MakeSystem("fountain", 5);
        system.RateOverTime = 0f;
        system.StartSpeed = FloatRange.Constant(0f);
        system.StartLifetime = FloatRange.Constant(2f);
        system.StartSize = FloatRange.Constant(2f);
        system.Gravity = new Vector3(0, -10, 0);
        system.SizeOverLifetime = new FloatRange(1f, 0f);
        system.ColorOverLifetime = new ColorRange(Color.White, Color.Clear);
        system.Emit(1);

        // One second is half of the 2 s lifetime, so the size is 2 scaled by 0.5, the alpha is
        // midway from 1 to 0, and the velocity is -10 times 1 s.
        _engine.Step(10, 0.1);
        var p = system.Particles[0];
        Assert.True(MathF.Abs(p.Velocity.Y + 10f) < 1E-3f, $"after 1 s of gravity -10 the velocity is {p.Velocity}");
        Assert.True(MathF.Abs(p.Size - 1f) < 1E-3f, $"half-way through life the size is {p.Size}, expected half of 2");
        Assert.True(MathF.Abs(p.Color.A - 0.5f) < 1E-3f, $"half-way through life alpha is {p.Color.A}, expected 0.5");
    }

    [Fact]
    public void NonFiniteSettingsAreRejectedAndLogged()
    {
        var system = MakeSystem("bad", 1);
        var errors = 0;
        void Listen(LogMessage m) => errors += m.Kind == LogKind.Error ? 1 : 0;
        Log.MessageReceived += Listen;
        try
        {
            system.RateOverTime = float.NaN;
            system.StartLifetime = new FloatRange(float.NaN, 1f);
            system.Gravity = new Vector3(0, float.PositiveInfinity, 0);
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        // One error for each of the three assignments, none of which throws.
        Assert.Equal(3, errors);
        Assert.Equal(20f, system.RateOverTime);
        Assert.Equal(Vector3.Zero, system.Gravity);
    }

    private static ParticleSystem MakeSystem(string name, int seed)
    {
        // PlayOnAwake is off so that the explicit Play below is the only start. The rate of 20 is
        // also the value that the rejection test expects to survive.
        var system = new SceneObject(name).AddComponent(new ParticleSystem { Seed = seed, RateOverTime = 20f, PlayOnAwake = false });
        system.Play();
        return system;
    }

    private static Vector3[] WorldPositions(ParticleSystem system)
    {
        var result = new Vector3[system.ParticleCount];
        for (var i = 0; i < result.Length; i++)
        {
            var p = system.Particles[i].Position;
            // Local particles are stored relative to the emitter, so they go through its current
            // transform; world ones are already in place.
            result[i] = system.SimulationSpace == SimulationSpace.World ? p : system.Transform.TransformPoint(p);
        }

        return result;
    }
}
