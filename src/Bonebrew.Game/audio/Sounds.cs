using Bonebrew.Engine.Audio;
using Bonebrew.Game.Persistence;

namespace BrellisAudio;

/// <summary>
/// The game's sound set: every effect the game plays, by name, and the mixer's exposed parameters
/// (music and sounds volume, the muffle under menus, the spy view of the enemy side, the corruption
/// echo). Fades run on the unscaled clock through a <see cref="MixerFader"/>.
/// </summary>
public sealed partial class Sounds
{
    /// <summary>Fade ids, so that a newer fade can stop an older one.</summary>
    public const string UiMuffleId = "123321123";
    public const string UiUnmuffleId = "321321123";
    public const string PauseScreenOpen = "PauseScreenOpen";
    public const string SpyOn = "SpyOn";
    public const string SpyOff = "SpyOff";
    public const string EnterCorrupt = "EnterCorrupt";
    public const string ExitCorrupt = "ExitCorrupt";

    /// <summary>Muffle cut-offs and levels, in the mixer's units (hertz, decibels).</summary>
    public const float MuffledUi = 400f;
    public const float Open = 22_000f;
    public const float MuffledSpy = 1250f;
    public const float On = 0f;
    public const float Quiet = -10f;
    public const float Off = -80f;

    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);

    public Sounds(SoundLibrary library, MixerLayout layout, MixerFader fader)
    {
        ArgumentNullException.ThrowIfNull(library);
        Layout = layout;
        Fader = fader;
        mixer = layout.Mixer;
        foreach (var entry in Catalogue)
        {
            var effect = new SoundEffect
            {
                name = entry.Name,
                clips = library.Get(entry.Clips),
                volume = entry.Volume,
                minDelay = entry.MinDelay,
                maxConcurrentSounds = entry.MaxConcurrent,
                concurrentLimit = entry.Limit,
                pitchRange = entry.PitchMin != entry.PitchMax,
                pitch = entry.PitchMin,
                pitchSlider = new System.Numerics.Vector2(entry.PitchMin, entry.PitchMax),
                mode = SoundEffect.Mode.RandomNonLast,
                mixerAttach = entry.Interface ? layout.Interface : layout.Sounds,
                soundSettings3D = entry.Interface ? null : SoundSettings3D.Battlefield,
            };
            _effects[entry.Name] = effect;
        }

        BindFields();
    }

    public AudioMixer mixer;
    public bool enableVoiceOnWinLose = true;
    public bool enableVoiceAttackDefend = true;

    public MixerLayout Layout { get; }

    public MixerFader Fader { get; }

    /// <summary>Every effect, by name.</summary>
    public IReadOnlyDictionary<string, SoundEffect> Effects => _effects;

    /// <summary>The effect of that name, or a silent one (warned about when played) when the set has none.</summary>
    public SoundEffect Effect(string name)
    {
        if (!_effects.TryGetValue(name, out var effect))
        {
            effect = new SoundEffect { name = name };
            _effects[name] = effect;
        }

        return effect;
    }

    /// <summary>True when the set names <paramref name="name"/>.</summary>
    public bool Has(string name) => _effects.ContainsKey(name);

    public void PlayVictoryVoice() => PlayVoice(victoryVoice);

    public void PlayDefeatVoice() => PlayVoice(defeatVoice);

    public void MuffleForUi()
    {
        Fader.Kill(UiMuffleId);
        Fader.Kill(UiUnmuffleId);
        Fader.To(MixerLayout.UiMuffle, MuffledUi, 1f, UiMuffleId);
    }

    public void UnMuffleForUi()
    {
        Fader.Kill(UiMuffleId);
        Fader.Kill(UiUnmuffleId);
        Fader.To(MixerLayout.UiMuffle, Open, 1f, UiUnmuffleId);
    }

    public void OpenPause() => Fader.To(MixerLayout.MusicVol, Off, 60f, PauseScreenOpen);

    public void ClosePause()
    {
        Fader.Kill(PauseScreenOpen);
        if (SaveController.Settings.musicOn)
        {
            Fader.To(MixerLayout.MusicVol, On, 2f);
        }
    }

    public void SpyModeSwitch(bool onEnemyView)
    {
        if (onEnemyView)
        {
            SpyModeOn();
        }
        else
        {
            SpyModeOff();
        }

        cameraSwitch.Play();
    }

    public void SpyModeOn()
    {
        Fader.Kill(SpyOff);
        Fader.To(MixerLayout.SoundsVolume, Off, 0.5f, SpyOn);
        Fader.To(MixerLayout.SpyMuffle, MuffledSpy, 0.25f, SpyOn);
    }

    public void SpyModeOff()
    {
        Fader.Kill(SpyOn);
        Fader.To(MixerLayout.SoundsVolume, On, 0.1f, SpyOff);
        Fader.To(MixerLayout.SpyMuffle, Open, 0.1f, SpyOff);
    }

    /// <summary>Lifts the interface muffle and the spy view with their usual fades.</summary>
    public void ResetMixerEffects()
    {
        UnMuffleForUi();
        SpyModeOff();
    }

    /// <summary>
    /// Opens every filter and turns the spy view and the corruption echo off at once, with no fade:
    /// what a new level starts from, so nothing of the last level's view is carried into it.
    /// </summary>
    public void SnapMixerEffectsOpen()
    {
        Fader.Kill(EnterCorrupt);
        Fader.Kill(ExitCorrupt);
        Fader.Set(MixerLayout.UiMuffle, Open);
        Fader.Set(MixerLayout.SpyMuffle, Open);
        Fader.Set(MixerLayout.SoundsVolume, On);
        Fader.Set(MixerLayout.CorruptionEchoWet, Off);
        Fader.Set(MixerLayout.CorruptionReverbWet, Off);
    }

    public void MusicOn() => Fader.To(MixerLayout.MusicVol, On, 1f);

    public void MusicOff() => Fader.To(MixerLayout.MusicVol, Off, 1f);

    public void AdjustMusicVolumeUp() => Fader.To(MixerLayout.MusicVol, On, 10f);

    public void AdjustMusicVolumeDown() => Fader.To(MixerLayout.MusicVol, Quiet, 10f);

    public void OnPlayerEnterCorruptionZone()
    {
        enterExit.Play();
        Fader.Kill(ExitCorrupt);
        Fader.After(0.5f, EnterZone, EnterCorrupt);
    }

    public void OnPlayerExitCorruptionZone()
    {
        enterExit.Play();
        Fader.Kill(EnterCorrupt);
        Fader.After(0.5f, ExitZone, ExitCorrupt);
    }

    private void EnterZone()
    {
        Fader.To(MixerLayout.CorruptionEchoWet, On, 1f, EnterCorrupt);
        Fader.To(MixerLayout.CorruptionReverbWet, -5f, 2f, EnterCorrupt);
        AudioManager.Instance?.MusicSwitcher.MusicGoCombat();
    }

    private void ExitZone()
    {
        Fader.To(MixerLayout.CorruptionEchoWet, Off, 2f, ExitCorrupt);
        Fader.To(MixerLayout.CorruptionReverbWet, Off, 2f, ExitCorrupt);
        AudioManager.Instance?.MusicSwitcher.MusicGoNormal();
    }

    private void PlayVoice(SoundEffect[] voices)
    {
        // An empty list of voices is simply silent.
        if (!enableVoiceOnWinLose || voices.Length == 0)
        {
            return;
        }

        var index = AudioManager.Instance?.Random.Range(0, voices.Length) ?? 0;
        voices[index].Play();
    }
}
