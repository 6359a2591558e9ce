namespace Bonebrew.Engine.Audio;

/// <summary>The settings of a bus, copied whole to the mixer's thread on every change.</summary>
internal struct BusParams
{
    public float GainDb;
    public float LowPassCutoff;
    public float EchoDelay;
    public float EchoFeedback;
    public float EchoWetDb;
    public float ReverbWetDb;

    public static BusParams Default => new()
    {
        GainDb = 0f,
        LowPassCutoff = AudioBus.OpenLowPassCutoff,
        EchoDelay = 0.5f,
        EchoFeedback = 0.5f,
        EchoWetDb = AudioMixer.SilenceDb,
        ReverbWetDb = AudioMixer.SilenceDb,
    };
}
