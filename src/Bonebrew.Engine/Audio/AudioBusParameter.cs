namespace Bonebrew.Engine.Audio;

/// <summary>A bus setting that can be exposed under a name and set through <see cref="AudioMixer.SetParameter"/>.</summary>
public enum AudioBusParameter
{
    /// <summary>Bus gain in decibels; −80 dB and below is silence.</summary>
    GainDb = 0,

    /// <summary>Low-pass cut-off frequency in hertz.</summary>
    LowPassCutoff = 1,

    /// <summary>Echo delay in seconds.</summary>
    EchoDelay = 2,

    /// <summary>Echo feedback, the share of the delayed signal fed back, in [0, 0.95].</summary>
    EchoFeedback = 3,

    /// <summary>Echo wet level in decibels; −80 dB and below is off.</summary>
    EchoWetDb = 4,

    /// <summary>Reverb wet level in decibels; −80 dB and below is off.</summary>
    ReverbWetDb = 5,
}
