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
    private bool _playing;

    /// <summary>Seconds until it returns itself; meaningful while playing.</summary>
    public float TimeLeft => _timeLeft;

    /// <summary>Shows the visual for <paramref name="seconds"/> of scaled time in the colours of <paramref name="team"/>.</summary>
    public void Play(float seconds, int team)
    {
        _timeLeft = seconds;
        _playing = true;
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
        if (_timeLeft <= 0)
        {
            _playing = false;
            OnParticleSystemStopped();
        }
    }
}
