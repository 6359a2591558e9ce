using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units;

/// <summary>
/// A pooled visual effect that goes back to its pool by itself a set time after it was played,
/// tinted by the team that caused it. One that is spawned but never played stays until its
/// spawner returns it.
/// </summary>
public class TimedVisual : PoolableVFX
{
    private readonly List<TeamEffect> _teamEffects = [];
    private float _timeLeft;
    private float _duration;
    private bool _playing;

    /// <summary>The part that moves while the visual plays (rises and grows), or null for a still visual.</summary>
    public Transform? motion;

    /// <summary>World units <see cref="motion"/> rises over the visual's life.</summary>
    public float rise;

    /// <summary>How many times its first size <see cref="motion"/> has grown to at the end of the visual's life.</summary>
    public float grow = 1f;

    /// <summary>Degrees <see cref="motion"/> turns about the vertical over the visual's life.</summary>
    public float spin;

    /// <summary>Seconds until it returns itself; meaningful while playing.</summary>
    public float TimeLeft => _timeLeft;

    /// <summary>Shows the visual for <paramref name="seconds"/> of scaled time in the colours of <paramref name="team"/>.</summary>
    public void Play(float seconds, int team)
    {
        _timeLeft = seconds;
        _duration = seconds;
        _playing = true;
        Move(0f);
        _teamEffects.Clear();
        SceneObject.GetComponentsInChildren(_teamEffects);
        for (var i = 0; i < _teamEffects.Count; i++)
        {
            _teamEffects[i].Setup(team);
        }
    }

    public override void OnReturn()
    {
        _playing = false;
        base.OnReturn();
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _timeLeft -= Engine.Clock.DeltaTime;
        Move(_duration > 0f ? 1f - Math.Clamp(_timeLeft / _duration, 0f, 1f) : 1f);
        if (_timeLeft <= 0)
        {
            _playing = false;
            OnParticleSystemStopped();
        }
    }

    // Eased so a visual opens quickly and settles.
    private void Move(float t)
    {
        if (motion == null)
        {
            return;
        }

        var eased = 1f - ((1f - t) * (1f - t));
        motion.LocalPosition = new Vector3(0f, rise * eased, 0f);
        motion.LocalScale = new Vector3(1f + ((grow - 1f) * eased));
        motion.LocalRotation = MathX.Euler(0f, spin * eased, 0f);
    }
}
