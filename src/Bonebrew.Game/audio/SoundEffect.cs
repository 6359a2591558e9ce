using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>
/// A sound effect: a set of clips with a volume, a pitch rule, a clip choice rule, a retrigger
/// limit and a concurrency limit. Played in 2D or at a world position through sources the
/// <see cref="AudioManager"/> lends. Times are on the engine's unscaled clock, so a paused game
/// does not hold back its interface sounds.
/// </summary>
public class SoundEffect
{
    /// <summary>How the next clip is chosen.</summary>
    public enum Mode
    {
        Random = 0,
        RandomNonLast = 1,
        SequentialAutoReset = 2,
    }

    /// <summary>What a play does when the effect already sounds <see cref="maxConcurrentSounds"/> times.</summary>
    public enum ConcurrentLimit
    {
        None = 0,
        DontPlay = 1,
        RestartOldest = 2,
    }

    /// <summary>Highest and lowest fixed pitch.</summary>
    public const float MaxPitch = 3f;

    public string name = string.Empty;
    public bool disabledMuted;

    /// <summary>The bus the effect plays into; none: the manager's sounds bus.</summary>
    public AudioBus? mixerAttach;
    public float volume = 1f;
    public float minDelay;
    public ConcurrentLimit concurrentLimit;
    public int maxConcurrentSounds = 1;
    public float sequentialResetTime = 1f;
    public Mode mode;
    public AudioClip[] clips = [];
    public bool pitchRange;
    public float pitch = 1f;
    public Vector2 pitchSlider = Vector2.One;
    public bool playDelayed;
    public Vector2 playDelayedSlider = Vector2.One;
    public int priority = 128;
    public SoundSettings3D? soundSettings3D;
    public int lastIndex = -1;
    public float nextResetTime;

    /// <summary>
    /// Unscaled time of the last play. It starts at minus infinity ("never played") rather than 0,
    /// so an effect with a minimum delay is heard in the first seconds of a run too.
    /// </summary>
    public float lastPlayTime = float.NegativeInfinity;

    private static float Now => Bonebrew.Engine.Time.UnscaledElapsed;

    /// <summary>Plays a chosen clip in 2D; the source, or null when a rule refused it.</summary>
    public virtual AudioVoice? Play(float volumeMultiplier = 1f) => Play(ChooseIndex(), disabledMuted ? 0f : volumeMultiplier);

    /// <summary>Plays clip <paramref name="index"/> (capped to the last) in 2D.</summary>
    public AudioVoice? Play(int index, float volumeMultiplier)
    {
        if (!CheckForEmptyClips(warning: true) || !CheckRetriggerLimit() || (concurrentLimit == ConcurrentLimit.DontPlay && !CheckIfBelowPolyLimit()))
        {
            return null;
        }

        var manager = AudioManager.Instance;
        if (manager == null)
        {
            return null;
        }

        lastPlayTime = Now;
        index = Math.Clamp(index, 0, clips.Length - 1);
        lastIndex = index;
        var source = manager.GetFreeAudioSource(this);
        source.SpatialBlend = 0f;
        source.StereoPan = 0f;
        SetSourceSettings(Vector3.Zero, volumeMultiplier, source, index);
        Start(source, manager);
        return source;
    }

    /// <summary>
    /// Plays a chosen clip at <paramref name="position"/>. Every check runs before a source is
    /// taken, so a refused play never takes (or mutes) a source another effect is using.
    /// </summary>
    public virtual AudioVoice? Play3D(Vector3 position, float volumeMultiplier = 1f)
    {
        var manager = AudioManager.Instance;
        if (manager == null || !CheckForEmptyClips(warning: false) || !CheckRetriggerLimit()
            || (concurrentLimit == ConcurrentLimit.DontPlay && !CheckIfBelowPolyLimit()))
        {
            return null;
        }

        lastPlayTime = Now;
        var index = ChooseIndex();
        lastIndex = index;
        var source = manager.GetFreeAudioSource3D(this);
        SetSourceSettings(position, disabledMuted ? 0f : volumeMultiplier, source, index);
        GetSpatialSettings(source);
        Start(source, manager);
        return source;
    }

    /// <summary>Stops every source that plays this effect.</summary>
    public void StopAll() => AudioManager.Instance?.StopAllSourcesOfEffect(this);

    /// <summary>Mutes <paramref name="source"/> when the effect is disabled; false then.</summary>
    public bool CheckIfEnabled(AudioVoice source)
    {
        if (disabledMuted)
        {
            source.Volume = 0f;
            return false;
        }

        return true;
    }

    /// <summary>True when there is a clip to play; without one, says so once per play asked for.</summary>
    public bool CheckForEmptyClips(bool warning = true)
    {
        if (clips.Length > 0)
        {
            return true;
        }

        if (AudioManager.Instance is { HasClips: false })
        {
            // The clips are still being read at start-up: silence, but nothing is wrong yet.
            return false;
        }

        var text = "Trying to play sound effect " + name + ", but no clips are assigned";
        if (warning)
        {
            Log.Warning(text);
        }
        else
        {
            Log.Info(text);
        }

        return false;
    }

    /// <summary>True when the minimum delay since the last play has passed.</summary>
    public bool CheckRetriggerLimit() => !(Now < lastPlayTime + minDelay);

    /// <summary>True when the effect sounds fewer than <see cref="maxConcurrentSounds"/> times (always with 0).</summary>
    public bool CheckIfBelowPolyLimit() => AudioManager.Instance?.IsBelowConcurrentLimit(this) ?? true;

    /// <summary>Clip, volume (clamped to [0, 1]), output, pitch and position of a play.</summary>
    public void SetSourceSettings(Vector3 position, float volumeMultiplier, AudioVoice source, int index)
    {
        var manager = AudioManager.Instance;
        source.Clip = clips[Math.Clamp(index, 0, clips.Length - 1)];
        source.Output = mixerAttach ?? manager?.SoundsBus;
        source.Position = position;
        source.Volume = Clamp01(volume * (manager?.soundVolume ?? 1f) * volumeMultiplier);
        source.Pitch = pitchRange ? (manager?.Random.Range(pitchSlider.X, pitchSlider.Y) ?? pitchSlider.X) : Math.Clamp(pitch, -MaxPitch, MaxPitch);
        source.Loop = false;
        source.Mute = false;
    }

    /// <summary>Applies <see cref="soundSettings3D"/>, or the defaults without them.</summary>
    public void GetSpatialSettings(AudioVoice source)
    {
        if (soundSettings3D is not { } s)
        {
            SetDefaultSpatialSettings(source);
            return;
        }

        source.SpatialBlend = s.blend;
        source.Rolloff = s.rolloffMode;
        source.MinDistance = MathF.Max(s.minDistance, 1e-3f);
        source.MaxDistance = MathF.Max(s.maxDistance, source.MinDistance + 1e-3f);
    }

    public static void SetDefaultSpatialSettings(AudioVoice source)
    {
        source.SpatialBlend = 1f;
        source.Rolloff = AudioRolloff.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = 500f;
    }

    public override string ToString() => name;

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private void Start(AudioVoice source, AudioManager manager)
    {
        manager.CountPlay(this);
        if (playDelayed)
        {
            source.PlayDelayed(Math.Max(0, manager.Random.Range(playDelayedSlider.X, playDelayedSlider.Y)));
        }
        else
        {
            source.Play();
        }
    }

    private int ChooseIndex()
    {
        var count = clips.Length;
        if (count == 0)
        {
            return 0;
        }

        var random = AudioManager.Instance?.Random;
        var index = random?.Range(0, count) ?? 0;
        switch (mode)
        {
            case Mode.SequentialAutoReset:
                var now = Now;
                if (now >= nextResetTime)
                {
                    lastIndex = -1;
                }

                index = Math.Min(lastIndex + 1, count - 1);
                nextResetTime = now + sequentialResetTime;
                break;
            case Mode.RandomNonLast:
                while (count > 1 && index == lastIndex && random != null)
                {
                    index = random.Range(0, count);
                }

                break;
        }

        return index;
    }
}
