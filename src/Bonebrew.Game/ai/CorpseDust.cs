using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Ai;

/// <summary>
/// The puff of grave dust a corpse leaves as it disappears: one burst of pale particles that
/// spread low, swell and fade, on real time like the hiding itself. Pooled: it goes back to its
/// pool by itself once the last particle has faded.
/// </summary>
public sealed class CorpseDust : PoolableVFX
{
    /// <summary>The template key of the effect.</summary>
    public const string TemplateKey = "Effect_CorpseDust";

    /// <summary>Particles in one puff.</summary>
    public const int ParticlesPerPuff = 14;

    private ParticleSystem? _particles;
    private Action<ParticleSystem>? _onStopped;

    /// <summary>The particles of the puff; set when the template is built.</summary>
    public ParticleSystem? Particles => _particles;

    /// <summary>Plays a puff at <paramref name="position"/> from the pool of the current engine's dust template (made on first use).</summary>
    public static CorpseDust Spawn(Vector3 position)
    {
        var templates = Bonebrew.Engine.Engine.RequireCurrent().Templates;
        if (!templates.TryGet(TemplateKey, out var template))
        {
            template = templates.Register(TemplateKey, Build);
        }

        // PERF: a battle's dead come in waves; a few spares up front spare the first wave the building.
        // Pooled as the base kind, which is what takes itself back when its particles stop.
        var dust = (CorpseDust)PoolManager.Spawn<PoolableVFX>(template, initialSize: 4, growStep: 4);
        dust._prefab = template;
        dust.Transform.Position = position;
        dust.Play();
        return dust;
    }

    /// <summary>Builds the effect: the pooled root and its particle system.</summary>
    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var dust = root.AddComponent<CorpseDust>();
        var particles = root.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.3f;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, ParticlesPerPuff));
        particles.MaxParticles = ParticlesPerPuff;
        particles.StartLifetime = new FloatRange(0.55f, 0.95f);
        particles.StartSpeed = new FloatRange(0.8f, 2.2f);
        particles.StartSize = new FloatRange(0.35f, 0.7f);
        particles.StartColor = new ColorRange(new Color(0.55f, 0.5f, 0.42f, 0.85f), new Color(0.72f, 0.68f, 0.6f, 0.85f));
        particles.SizeOverLifetime = new FloatRange(1f, 2.4f);
        particles.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        particles.Gravity = new Vector3(0f, -1.5f, 0f);
        particles.Shape = ParticleShape.Cone;
        particles.ShapeAngle = 70f;
        particles.ShapeRadius = 0.6f;
        particles.UseUnscaledTime = true;
        dust.Bind(particles);
    }

    /// <summary>Starts the puff from nothing.</summary>
    public void Play()
    {
        if (_particles == null)
        {
            return;
        }

        // Cosmetic: seeded from where the corpse lay, so the puff never draws from the generator outcomes use.
        var at = Transform.Position;
        _particles.Seed = unchecked((BitConverter.SingleToInt32Bits(at.X) * 73856093) ^ (BitConverter.SingleToInt32Bits(at.Z) * 19349663));
        _particles.Play();
    }

    protected override void Awake()
    {
        if (GetComponent<ParticleSystem>() is { } particles)
        {
            Bind(particles);
        }
    }

    protected override void OnDestroy()
    {
        if (_particles != null && _onStopped != null)
        {
            _particles.Stopped -= _onStopped;
        }
    }

    private void Bind(ParticleSystem particles)
    {
        if (_onStopped != null)
        {
            return;
        }

        _particles = particles;
        _particles.Stopped += _onStopped = OnStopped;
    }

    private void OnStopped(ParticleSystem _) => OnParticleSystemStopped();
}
