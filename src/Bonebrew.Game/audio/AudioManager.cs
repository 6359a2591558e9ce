using Bonebrew.Engine.Audio;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.UI;

namespace BrellisAudio;

/// <summary>
/// Lends audio sources to sound effects from pools (2D, 3D and timed), remembers which effect each
/// source plays, keeps the mixer's listener at the main camera and holds the sound set and the
/// music switcher. One per run: it survives scene loads, and a scene load keeps every sound and
/// everything scheduled; it only opens the filters a level may have left closed.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The most sources a pool holds; past it the oldest play gives up its source.</summary>
    public const int MaxSourcesPerPool = 48;

    private static AudioManager? s_instance;

    /// <summary>Seconds a retired voice plays on silently before it leaves the mixer, so it ends without a click.</summary>
    public const float RetireSeconds = 0.1f;

    private readonly Dictionary<AudioVoice, SoundEffect> _sourceEffectMap = [];
    private readonly List<(AudioVoice Voice, float At)> _retiring = [];
    private Task<SoundLibrary>? _loading;
    private Engine? _engine;
    private IUIAudio? _interface;
    private bool _loaded;

    public readonly List<AudioVoice> audioSources = [];
    public readonly List<AudioVoice> timeAudioSources = [];
    public readonly List<AudioVoice> audioSources3D = [];

    /// <summary>Volumes from the settings, in [0, 1].</summary>
    public float soundVolume = 1f;
    public float musicVolume = 1f;
    public float defaultMusicVolume = 1f;
    public float musicFadeVolume = 1f;

    /// <summary>Where the effect clips are read from; set before the manager wakes.</summary>
    public string? sfxFolder;

    /// <summary>The one manager of the running engine, or null.</summary>
    public static AudioManager? Instance => s_instance is { IsDestroyed: false } m && m._engine == Engine.Current ? m : null;

    /// <summary>What the run has heard.</summary>
    public static AudioStats Stats { get; } = new();

    public Sounds sfx { get; private set; } = null!;

    public MusicSwitcher MusicSwitcher { get; } = new();

    public AudioMixer Mixer { get; private set; } = null!;

    public MixerLayout Layout { get; private set; } = null!;

    /// <summary>The bus effects play into unless they name another.</summary>
    public AudioBus SoundsBus => Layout.Sounds;

    /// <summary>Cosmetic random draws (clip choice, pitch, delay); its own generator, so sound never shifts the game's draws.</summary>
    public RandomGenerator Random { get; } = new(0x5EED_50D5UL);

    /// <summary>True once the effect clips are loaded.</summary>
    public bool IsLoaded => _loading is { IsCompletedSuccessfully: true };

    /// <summary>The music's volume after the settings and any fade: <see cref="musicVolume"/> × <see cref="musicFadeVolume"/>.</summary>
    public float FinalMusicVolume => musicVolume * musicFadeVolume;

    /// <summary>The manager of the running engine, made (and kept across scene loads) on first need.</summary>
    public static AudioManager Ensure(string sfxFolder)
    {
        if (Instance is { } existing)
        {
            return existing;
        }

        var holder = new SceneObject("AudioManager");
        var manager = holder.AddComponent<AudioManager>();
        manager.sfxFolder ??= sfxFolder;
        return manager;
    }

    /// <summary>Starts reading the effect clips on a worker; until they arrive, effects are silent.</summary>
    public void Init()
    {
        Stats.Clear();
        Mixer = Engine.GetSystem<AudioSystem>()?.Mixer ?? throw new InvalidOperationException("The audio manager needs the engine's AudioSystem; add it with StandardSystems.AddTo.");
        Layout = MixerLayout.Of(Mixer);
        sfx = new Sounds(SoundLibrary.Empty, Layout, new MixerFader(Mixer));
        sfx.SnapMixerEffectsOpen();
        if (sfxFolder != null)
        {
            _loading = SoundLibrary.LoadAsync(sfxFolder);
        }
        else
        {
            // Nothing to read: effects carry the clips they are given.
            _loaded = true;
        }
    }

    /// <summary>Waits for the effect clips (tests and tools); false when they did not arrive in time.</summary>
    public bool WaitUntilLoaded(TimeSpan timeout)
    {
        if (_loaded)
        {
            return true;
        }

        if (_loading == null || !_loading.Wait(timeout))
        {
            return false;
        }

        InstallLoaded();
        return _loaded;
    }

    public AudioVoice GetFreeAudioSource(SoundEffect effect) => Take(audioSources, effect, false);

    public AudioVoice GetFreeAudioSource3D(SoundEffect effect) => Take(audioSources3D, effect, true);

    public AudioVoice GetFreeTimeAudioSource(SoundEffect effect) => Take(timeAudioSources, effect, false);

    public bool IsBelowConcurrentLimit(SoundEffect effect)
    {
        if (effect.maxConcurrentSounds <= 0)
        {
            return true;
        }

        var count = 0;
        foreach (var (source, playing) in _sourceEffectMap)
        {
            if (playing == effect && source.IsPlaying)
            {
                count++;
            }
        }

        return count < effect.maxConcurrentSounds;
    }

    /// <summary>Among the playing sources of <paramref name="effect"/>, the one furthest into its clip.</summary>
    public AudioVoice? GetOldestSource(SoundEffect effect)
    {
        AudioVoice? oldest = null;
        var furthest = -1;
        foreach (var (source, playing) in _sourceEffectMap)
        {
            if (playing == effect && source.IsPlaying && source.TimeSamples > furthest)
            {
                furthest = source.TimeSamples;
                oldest = source;
            }
        }

        return oldest;
    }

    public void StopAllSourcesOfEffect(SoundEffect effect)
    {
        foreach (var (source, playing) in _sourceEffectMap)
        {
            if (playing == effect && source.IsPlaying)
            {
                source.Stop();
            }
        }
    }

    /// <summary>Applies <see cref="musicVolume"/>: the music fades out at 0 and back in at 1.</summary>
    public void RefreshMusicState()
    {
        musicVolume = Math.Clamp(float.IsFinite(musicVolume) ? musicVolume : 0f, 0f, 1f);
        soundVolume = Math.Clamp(float.IsFinite(soundVolume) ? soundVolume : 0f, 0f, 1f);
        if (Layout != null)
        {
            // The settings' volume sits on the music's layer bus, below the fades of the music switch.
            Layout.MusicLayers.GainDb = MixerLayout.MusicTrimDb + (musicVolume > 0f ? MathF.Max(-80f, 20f * MathF.Log10(musicVolume)) : 0f);
        }

        if (sfx == null)
        {
            return;
        }

        if (musicVolume <= 0f)
        {
            sfx.MusicOff();
        }
        else
        {
            sfx.MusicOn();
        }
    }

    /// <summary>Takes the sounds-on and music-on switches and the two volumes of the settings.</summary>
    public void ApplySettings(SaveController.SettingsSave settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        soundVolume = settings.soundsOn ? settings.GetEffectsVolume() : 0f;
        musicVolume = settings.musicOn ? settings.GetMusicVolume() : 0f;
        RefreshMusicState();
    }

    public bool IsMusicMuted() => MathF.Abs(musicVolume) < 1e-4f;

    public float GetSoundVolume() => soundVolume;

    /// <summary>
    /// Takes a voice its owner no longer needs (a level's music when the scene goes): it glides to
    /// silence and leaves the mixer a moment later, rather than being cut off mid-wave.
    /// </summary>
    public void Retire(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        voice.Volume = 0f;
        _retiring.Add((voice, Time.UnscaledElapsed + RetireSeconds));
    }

    /// <summary>Voices gliding to silence before they leave the mixer.</summary>
    public int RetiringCount => _retiring.Count;

    /// <summary>Counts a play for the run's report.</summary>
    public void CountPlay(SoundEffect effect) => Stats.CountEffect(effect.name, Mixer.DspTime);

    /// <summary>Only the mixer's filters are reset on a scene load; sources, pools and scheduled sounds carry on.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        sfx.SnapMixerEffectsOpen();
        ApplySettings(SaveController.Settings);
    }

    public void ClearReferences() => MusicSwitcher.MusicSystem = null;

    /// <summary>The interface's way in: its muffle and its sounds by name (a separate object, so a search for the scene's interface audio never finds the manager itself).</summary>
    public IUIAudio InterfaceSounds => _interface ??= new InterfaceBridge(this);

    public void SetInterfaceMuffle(bool muffled)
    {
        if (muffled)
        {
            sfx.MuffleForUi();
        }
        else
        {
            sfx.UnMuffleForUi();
        }
    }

    public void PlayInterfaceSound(string sound)
    {
        switch (sound)
        {
            case UISounds.VictoryVoice:
                sfx.PlayVictoryVoice();
                break;
            case UISounds.DefeatVoice:
                sfx.PlayDefeatVoice();
                break;
            default:
                if (sfx.Has(sound))
                {
                    sfx.Effect(sound).Play();
                }
                else
                {
                    Log.Warning($"Sounds: the interface asked for `{sound}`, which the sound set does not name.");
                }

                break;
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }

        s_instance = this;
        _engine = Engine;
        SceneObject.DontDestroyOnLoad();
        Init();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        SaveController.SettingsLoaded += ApplySettings;
    }

    protected override void Update()
    {
        InstallLoaded();
        sfx.Fader.Update(Time.UnscaledDeltaTime);
        for (var i = _retiring.Count - 1; i >= 0; i--)
        {
            if (Time.UnscaledElapsed >= _retiring[i].At)
            {
                _retiring[i].Voice.Dispose();
                _retiring.RemoveAt(i);
            }
        }
    }

    protected override void LateUpdate()
    {
        // The listener hears from the main camera, unless a listener helper has taken over.
        if (AudioListenerHelper.Active is { IsDestroyed: false })
        {
            return;
        }

        if (Bonebrew.Engine.Cameras.Camera.Main is { } camera && !camera.IsDestroyed)
        {
            var transform = camera.Transform;
            Mixer.SetListener(transform.Position, transform.Rotation);
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
            SaveController.SettingsLoaded -= ApplySettings;
            foreach (var voice in _sourceEffectMap.Keys)
            {
                voice.Dispose();
            }

            foreach (var (voice, _) in _retiring)
            {
                voice.Dispose();
            }

            _retiring.Clear();

            s_instance = null;
        }
    }

    private void InstallLoaded()
    {
        if (_loading is not { IsCompleted: true } loading)
        {
            return;
        }

        _loading = null;
        if (loading.IsFaulted)
        {
            Log.Exception("Sounds: the effect clips could not be loaded: ", loading.Exception!.GetBaseException());
            return;
        }

        // The set is rebuilt with the clips; the mixer's state and the fades in progress stay.
        var fader = sfx.Fader;
        sfx = new Sounds(loading.Result, Layout, fader);
        _loaded = true;
    }

    /// <summary>True once the clips are in the sound set (at once when there is no folder to read).</summary>
    public bool HasClips => _loaded;

    private AudioVoice Take(List<AudioVoice> pool, SoundEffect effect, bool spatial)
    {
        AudioVoice? source = null;
        if (effect.concurrentLimit == SoundEffect.ConcurrentLimit.RestartOldest && !IsBelowConcurrentLimit(effect))
        {
            source = GetOldestSource(effect);
            source?.Stop();
        }

        if (source == null)
        {
            foreach (var candidate in pool)
            {
                if (!candidate.IsPlaying)
                {
                    source = candidate;
                    break;
                }
            }
        }

        if (source == null && pool.Count >= MaxSourcesPerPool)
        {
            // A full pool lends the source that started first rather than grow without end.
            source = pool[0];
            foreach (var candidate in pool)
            {
                if (candidate.ScheduledStartTime < source.ScheduledStartTime)
                {
                    source = candidate;
                }
            }

            source.Stop();
        }

        if (source == null)
        {
            source = Mixer.CreateVoice();
            source.SpatialBlend = spatial ? 1f : 0f;
            pool.Add(source);
        }

        source.Volume = soundVolume;
        _sourceEffectMap[source] = effect;
        return source;
    }

    private sealed class InterfaceBridge(AudioManager manager) : IUIAudio
    {
        public void SetInterfaceMuffle(bool muffled) => manager.SetInterfaceMuffle(muffled);

        public void PlayInterfaceSound(string sound) => manager.PlayInterfaceSound(sound);
    }
}
