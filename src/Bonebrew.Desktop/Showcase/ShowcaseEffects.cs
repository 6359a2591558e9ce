using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// The showcase's moving parts besides the shapes: a fountain of CPU particles, a patrol path drawn
/// as lines, the radial fill's progress and the button's state. One instance; the renderer reads it.
/// </summary>
// TODO: replace the particles and lines with the engine's ParticleSystem and LineRenderer once the rendering model is on main.
internal sealed class ShowcaseEffects : Component
{
    public const int MaxParticles = 600;

    private readonly Vector3[] _positions = new Vector3[MaxParticles];
    private readonly Vector3[] _velocities = new Vector3[MaxParticles];
    private readonly float[] _ages = new float[MaxParticles];
    private readonly float[] _lifetimes = new float[MaxParticles];
    private uint _seed = 12345;
    private float _emitDebt;

    public static ShowcaseEffects? Current { get; private set; }

    public ReadOnlySpan<Vector3> ParticlePositions => _positions;

    public ReadOnlySpan<float> ParticleAges => _ages;

    public ReadOnlySpan<float> ParticleLifetimes => _lifetimes;

    /// <summary>The patrol path, engine axes.</summary>
    public Vector3[] Path { get; } = BuildPath();

    public Color ParticleColor { get; set; } = Color.FromBytes(150, 255, 120);

    /// <summary>Radial fill progress in [0, 1], looping every four seconds.</summary>
    public float Fill { get; private set; }

    /// <summary>Times the button was clicked.</summary>
    public int Clicks { get; set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Fill = (Fill + (dt / 4f)) % 1f;
        _emitDebt += dt * 240f;
        for (var i = 0; i < MaxParticles; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= _lifetimes[i])
            {
                if (_emitDebt < 1f)
                {
                    _lifetimes[i] = 0;
                    continue;
                }

                _emitDebt -= 1f;
                Respawn(i);
                continue;
            }

            _velocities[i].Y -= 4f * dt;
            _positions[i] += _velocities[i] * dt;
        }

        _emitDebt = Math.Min(_emitDebt, 8f);
    }

    private void Respawn(int i)
    {
        var angle = Next() * MathF.Tau;
        var speed = 1f + (Next() * 1.5f);
        _positions[i] = Transform.Position + new Vector3(0, 0.3f, 0);
        _velocities[i] = new Vector3(MathF.Cos(angle) * speed, 5f + (Next() * 2.5f), MathF.Sin(angle) * speed);
        _ages[i] = 0;
        _lifetimes[i] = 1.4f + Next();
    }

    // Cosmetic only, so a local generator keeps the showcase the same run after run.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    private static Vector3[] BuildPath()
    {
        var points = new Vector3[48];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)(points.Length - 1) * MathF.Tau;
            points[i] = new Vector3(MathF.Sin(t) * 22f, 0.05f, (MathF.Sin(t * 2f) * 9f) + 1f);
        }

        return points;
    }
}
