using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// A simple CPU particle emitter, drawn as camera-facing round sprites. It emits at a rate and in
/// bursts while playing, over cycles of <see cref="Duration"/> seconds (once, or looping); each
/// particle gets a lifetime, speed, size and colour drawn from the start ranges, falls with
/// <see cref="Gravity"/>, and is scaled and tinted over its life. Its scene's
/// <see cref="RenderWorld"/> advances every enabled system once per frame, after the late
/// components. The same <see cref="Seed"/> and the same frame times give the same particles.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[1000];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _emitting;
    private bool _wasAlive;
    // Unseeded systems take their seeds from a generator of their own: effects start and loop on
    // frames the game does not control (a level's flames start while it loads), and drawing them
    // from the shared generator would change every game draw that follows.
    private static readonly RandomGenerator s_seeds = new(0x9E3779B97F4A7C15UL);

    private readonly RandomGenerator _random = new(0);

    /// <summary>Raised once when the system has stopped emitting and its last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Length of one emission cycle in seconds. Default 5.</summary>
    public float Duration
    {
        get;
        set => field = Accept(value, field, nameof(Duration), 0.0001f);
    } = 5f;

    /// <summary>Start a new cycle when one ends (default true); otherwise stop emitting.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Play whenever the system is enabled. Default true.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting. Default 10.</summary>
    public float RateOverTime
    {
        get;
        set => field = Accept(value, field, nameof(RateOverTime), 0f);
    } = 10f;

    /// <summary>Bursts of each cycle; edit the list freely.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Lifetime in seconds, drawn between the ends. Default 5. Particles with no lifetime are not born.</summary>
    public FloatRange StartLifetime
    {
        get;
        set => field = Accept(value, field, nameof(StartLifetime));
    } = FloatRange.Constant(5f);

    /// <summary>Speed in world units per second, drawn between the ends. Default 5.</summary>
    public FloatRange StartSpeed
    {
        get;
        set => field = Accept(value, field, nameof(StartSpeed));
    } = FloatRange.Constant(5f);

    /// <summary>Diameter in world units, drawn between the ends. Default 1.</summary>
    public FloatRange StartSize
    {
        get;
        set => field = Accept(value, field, nameof(StartSize));
    } = FloatRange.Constant(1f);

    /// <summary>Colour at birth, drawn between the two. Default white.</summary>
    public ColorRange StartColor { get; set; } = ColorRange.Constant(Color.White);

    /// <summary>Size multiplier at birth (Min) and at death (Max), linear in between. Default 1 to 1.</summary>
    public FloatRange SizeOverLifetime
    {
        get;
        set => field = Accept(value, field, nameof(SizeOverLifetime));
    } = FloatRange.Constant(1f);

    /// <summary>Tint at birth and at death, linear in between, multiplied with the start colour. Default white to white.</summary>
    public ColorRange ColorOverLifetime { get; set; } = ColorRange.Constant(Color.White);

    /// <summary>Acceleration in world units per second squared, in world space. Default zero.</summary>
    public Vector3 Gravity
    {
        get;
        set
        {
            if (MathX.IsInvalid(value))
            {
                Log.Error($"`{SceneObjectName}`: particle {nameof(Gravity)} {value} rejected: it holds a non-finite number.");
                return;
            }

            field = value;
        }
    }

    /// <summary>Default local.</summary>
    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>Default cone.</summary>
    public ParticleShape Shape { get; set; }

    /// <summary>Half-angle of the cone in degrees, 0 to 90. Default 25.</summary>
    public float ShapeAngle
    {
        get;
        set => field = Math.Clamp(Accept(value, field, nameof(ShapeAngle), 0f), 0f, 90f);
    } = 25f;

    /// <summary>Radius of the cone's disc or the sphere, in local units. Default 1.</summary>
    public float ShapeRadius
    {
        get;
        set => field = Accept(value, field, nameof(ShapeRadius), 0f);
    } = 1f;

    /// <summary>Most particles alive at once; births beyond it are dropped. Default 1000.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 0)
            {
                Log.Error($"`{SceneObjectName}`: {nameof(MaxParticles)} {value} rejected: it must be 0 or more.");
                return;
            }

            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>
    /// Seed of the system's own random draws, taken at every <see cref="Play"/> from a cleared state;
    /// null (default) takes a fresh seed each time from a generator of the particle systems' own.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>Advance on unscaled (real) time, so the effect runs on while the game is paused. Default false.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    private string SceneObjectName => SceneObjectOrNull?.Name ?? "particle system";

    /// <summary>Starts emitting (from the start of a cycle when nothing is alive), here and in child systems when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_emitting)
        {
            if (_count == 0)
            {
                _time = 0f;
                _emitDebt = 0f;
                _random.Seed((ulong)(uint)(Seed ?? (int)s_seeds.NextUInt64()));
            }

            _emitting = true;
            _wasAlive = true;
        }

        if (withChildren)
        {
            ForChildren(Transform, ChildOperation.Play);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }

        CheckStopped();
        if (withChildren)
        {
            ForChildren(Transform, clear ? ChildOperation.StopAndClear : ChildOperation.Stop);
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        CheckStopped();
        if (withChildren)
        {
            ForChildren(Transform, ChildOperation.Clear);
        }
    }

    /// <summary>True while emitting or while any particle lives, here or (when asked) in any child system.</summary>
    public bool IsAlive(bool withChildren = true) => (_emitting || _count > 0) || (withChildren && AnyChildAlive(Transform));

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        EmitNow(count, WorldPlacement());
        _wasAlive |= _count > 0;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: ages, moves and retires particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime))
        {
            return;
        }

        var gravity = SimulationSpace == SimulationSpace.Local ? Transform.InverseTransformDirection(Gravity) : Gravity;
        var particles = _particles;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // PERF: the last particle (already advanced, we walk backwards) fills the hole.
                particles[i] = particles[--_count];
                continue;
            }

            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * SizeOverLifetime.Lerp(t);
            p.Color = p.StartColor * ColorOverLifetime.Lerp(t);
        }

        if (_emitting)
        {
            AdvanceEmission(deltaTime);
        }

        CheckStopped();
    }

    internal override void OnRendererEnabled()
    {
        if (PlayOnAwake)
        {
            Play(false);
        }
    }

    internal override void AddTo(RenderWorld world) => world.ParticleList.Add(this);

    internal override void RemoveFrom(RenderWorld world) => world.ParticleList.Remove(this);

    /// <summary>One frame from the render world.</summary>
    internal void Tick(EngineClock clock) => Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);

    private void AdvanceEmission(float deltaTime)
    {
        var placement = WorldPlacement();
        var start = _time;
        var end = _time + deltaTime;
        _emitDebt += RateOverTime * deltaTime;
        var fromRate = (int)_emitDebt;
        _emitDebt -= fromRate;
        EmitNow(fromRate, placement);

        // Bursts whose time falls in [start, end), cycle by cycle.
        while (true)
        {
            var cycleEnd = MathF.Min(end, Duration);
            EmitBursts(start, cycleEnd, placement);
            if (end < Duration)
            {
                _time = end;
                return;
            }

            if (!Looping)
            {
                _time = Duration;
                _emitting = false;
                return;
            }

            end -= Duration;
            start = 0f;
            if (end < Duration)
            {
                EmitBursts(0f, end, placement);
                _time = end;
                return;
            }
        }
    }

    private void EmitBursts(float from, float to, in Matrix4x4 placement)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            if (burst.Time >= from && burst.Time < to)
            {
                EmitNow(burst.Count, placement);
            }
        }
    }

    private Matrix4x4 WorldPlacement() => SimulationSpace == SimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    private void EmitNow(int count, in Matrix4x4 placement)
    {
        var random = _random;
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            // Draw every value in a fixed order so a seed always gives the same particles.
            var lifetime = random.Range(StartLifetime.Min, StartLifetime.Max);
            var speed = random.Range(StartSpeed.Min, StartSpeed.Max);
            var size = random.Range(StartSize.Min, StartSize.Max);
            var color = StartColor.Lerp(random.Value);
            Vector3 position, direction;
            if (Shape == ParticleShape.Sphere)
            {
                direction = random.OnUnitSphere();
                position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
            }
            else
            {
                var disc = random.InsideUnitCircle();
                position = new Vector3(disc.X, 0f, disc.Y) * ShapeRadius;
                var spread = MathF.Tan(ShapeAngle * MathX.Deg2Rad);
                direction = MathX.NormalizedOrZero(new Vector3(disc.X * spread, 1f, disc.Y * spread));
            }

            if (!(lifetime > 0f))
            {
                continue;
            }

            if (SimulationSpace == SimulationSpace.World)
            {
                position = Vector3.Transform(position, placement);
                direction = MathX.NormalizedOrZero(Vector3.TransformNormal(direction, placement));
            }

            var startColor = color * ColorOverLifetime.From;
            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * speed,
                Lifetime = lifetime,
                StartSize = size,
                Size = size * SizeOverLifetime.Min,
                StartColor = color,
                Color = startColor,
            };
        }
    }

    private void CheckStopped()
    {
        if (!_wasAlive || _emitting || _count > 0)
        {
            return;
        }

        _wasAlive = false;
        try
        {
            Stopped?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception($"`{SceneObjectName}`: a particle {nameof(Stopped)} listener failed: ", e);
        }
    }

    private float Accept(float value, float old, string name, float min)
    {
        if (!(value >= min) || float.IsInfinity(value))
        {
            Log.Error($"`{SceneObjectName}`: particle {name} {value} rejected: it must be a finite number of at least {min}.");
            return old;
        }

        return value;
    }

    private FloatRange Accept(FloatRange value, FloatRange old, string name)
    {
        if (!value.IsFinite || value.Min < 0f || value.Max < 0f)
        {
            Log.Error($"`{SceneObjectName}`: particle {name} {value} rejected: both ends must be finite numbers of at least 0.");
            return old;
        }

        return value;
    }

    private static void ForChildren(Transform parent, ChildOperation operation)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var system = child.SceneObject.GetComponent<ParticleSystem>();
            switch (system, operation)
            {
                case (null, _):
                    break;
                case (_, ChildOperation.Play):
                    system.Play(false);
                    break;
                case (_, ChildOperation.Stop):
                    system.Stop(false);
                    break;
                case (_, ChildOperation.StopAndClear):
                    system.Stop(false, true);
                    break;
                default:
                    system.Clear(false);
                    break;
            }

            ForChildren(child, operation);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<ParticleSystem>() is { } system && system.IsAlive(false))
            {
                return true;
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }

    private enum ChildOperation
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }
}
