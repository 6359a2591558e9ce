using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>
/// The game's buses on the engine's mixer, made once per mixer and kept for the run:
/// <code>
/// Master ← Game (low-pass "uiMuffle") ← Music (gain "MusicVol")
///                                     ← Sounds (gain "SoundsVolume", low-pass "SpyMuffle",
///                                               echo "CorruptionEchoWet", reverb "CorruptionReverbWet")
///                                       ← MusicLayers (a fixed −6 dB trim under the effects)
///        ← Interface (buttons, panels and the end stingers: never muffled)
/// </code>
/// </summary>
public sealed class MixerLayout
{
    public const string MusicVol = "MusicVol";
    public const string SoundsVolume = "SoundsVolume";
    public const string UiMuffle = "uiMuffle";
    public const string SpyMuffle = "SpyMuffle";
    public const string CorruptionEchoWet = "CorruptionEchoWet";
    public const string CorruptionReverbWet = "CorruptionReverbWet";

    /// <summary>How far the music sits under the effects, in decibels.</summary>
    public const float MusicTrimDb = -6f;

    private MixerLayout(AudioMixer mixer, AudioBus game, AudioBus music, AudioBus layers, AudioBus sounds, AudioBus ui)
    {
        Mixer = mixer;
        Game = game;
        Music = music;
        MusicLayers = layers;
        Sounds = sounds;
        Interface = ui;
    }

    public AudioMixer Mixer { get; }

    public AudioBus Game { get; }

    public AudioBus Music { get; }

    /// <summary>Where the music's tracks play into.</summary>
    public AudioBus MusicLayers { get; }

    public AudioBus Sounds { get; }

    public AudioBus Interface { get; }

    /// <summary>The layout of <paramref name="mixer"/>: found when it was made before (a scene load, a second manager), else made now.</summary>
    public static MixerLayout Of(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (mixer.FindBus("Game") is { } game && mixer.FindBus("Music") is { } music && mixer.FindBus("MusicLayers") is { } layers && mixer.FindBus("Sounds") is { } sounds && mixer.FindBus("Interface") is { } ui)
        {
            return new MixerLayout(mixer, game, music, layers, sounds, ui);
        }

        game = mixer.CreateBus("Game").AddLowPass().Expose(UiMuffle, AudioBusParameter.LowPassCutoff);
        music = mixer.CreateBus("Music", game).Expose(MusicVol, AudioBusParameter.GainDb);
        layers = mixer.CreateBus("MusicLayers", music);
        layers.GainDb = MusicTrimDb;
        sounds = mixer.CreateBus("Sounds", game)
            .AddLowPass()
            .AddEcho(0.33f, 0.45f)
            .AddReverb()
            .Expose(SoundsVolume, AudioBusParameter.GainDb)
            .Expose(SpyMuffle, AudioBusParameter.LowPassCutoff)
            .Expose(CorruptionEchoWet, AudioBusParameter.EchoWetDb)
            .Expose(CorruptionReverbWet, AudioBusParameter.ReverbWetDb);
        ui = mixer.CreateBus("Interface");
        return new MixerLayout(mixer, game, music, layers, sounds, ui);
    }
}
