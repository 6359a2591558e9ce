using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>
/// Glides the mixer's exposed parameters on the unscaled clock, so that fades run on while the
/// game is paused and survive the tween kill of a scene reload. A parameter has at most one fade:
/// a new one starts from where the old one is and replaces it, so "music off" then "music on"
/// can never race each other into silence. Delayed actions carry ids too.
/// </summary>
public sealed class MixerFader
{
    private readonly AudioMixer _mixer;
    private readonly List<Fade> _fades = [];
    private readonly List<Delayed> _delayed = [];

    public MixerFader(AudioMixer mixer) => _mixer = mixer;

    /// <summary>Fades running now.</summary>
    public int ActiveFades => _fades.Count;

    /// <summary>Moves <paramref name="parameter"/> to <paramref name="target"/> over <paramref name="seconds"/> (0 or less: at once).</summary>
    public void To(string parameter, float target, float seconds, string id = "")
    {
        Remove(parameter);
        if (!_mixer.TryGetParameter(parameter, out var from))
        {
            Log.Warning($"Sounds: mixer parameter `{parameter}` is not exposed; nothing fades.");
            return;
        }

        if (!(seconds > 0) || !float.IsFinite(seconds))
        {
            _mixer.TrySetParameter(parameter, target);
            return;
        }

        _fades.Add(new Fade(parameter, from, target, seconds, id));
    }

    /// <summary>Sets <paramref name="parameter"/> at once, ending its fade.</summary>
    public void Set(string parameter, float value)
    {
        Remove(parameter);
        _mixer.TrySetParameter(parameter, value);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of unscaled time.</summary>
    public void After(float seconds, Action action, string id) => _delayed.Add(new Delayed(Math.Max(0, seconds), action, id));

    /// <summary>Stops every fade and delayed action with <paramref name="id"/>, where they are.</summary>
    public void Kill(string id)
    {
        _fades.RemoveAll(f => f.Id == id);
        _delayed.RemoveAll(d => d.Id == id);
    }

    /// <summary>Stops everything (a fresh run).</summary>
    public void Clear()
    {
        _fades.Clear();
        _delayed.Clear();
    }

    /// <summary>Advances every fade and delayed action by <paramref name="unscaledSeconds"/>.</summary>
    public void Update(float unscaledSeconds)
    {
        var dt = float.IsFinite(unscaledSeconds) ? Math.Max(0, unscaledSeconds) : 0;
        for (var i = _fades.Count - 1; i >= 0; i--)
        {
            var fade = _fades[i];
            fade.Elapsed += dt;
            var k = Math.Clamp(fade.Elapsed / fade.Duration, 0f, 1f);
            _mixer.TrySetParameter(fade.Parameter, fade.From + ((fade.Target - fade.From) * k));
            if (k >= 1f)
            {
                _fades.RemoveAt(i);
            }
        }

        for (var i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            d.Left -= dt;
            if (d.Left <= 0)
            {
                _delayed.RemoveAt(i--);
                d.Action();
            }
        }
    }

    private void Remove(string parameter) => _fades.RemoveAll(f => f.Parameter == parameter);

    private sealed class Fade(string parameter, float from, float target, float duration, string id)
    {
        public string Parameter { get; } = parameter;
        public float From { get; } = from;
        public float Target { get; } = target;
        public float Duration { get; } = duration;
        public string Id { get; } = id;
        public float Elapsed { get; set; }
    }

    private sealed class Delayed(float left, Action action, string id)
    {
        public float Left { get; set; } = left;
        public Action Action { get; } = action;
        public string Id { get; } = id;
    }
}
