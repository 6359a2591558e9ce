namespace Bonebrew.SoundForge;

/// <summary>The waveform an oscillator plays.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    Noise,
}
