namespace Bonebrew.SoundForge;

/// <summary>A one-pole low-pass; subtract its output from the input for a gentle high-pass.</summary>
public sealed class OnePole
{
    private double _state;

    public double LowPass(double input, double cutoff, int sampleRate)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        _state += a * (input - _state);
        return _state;
    }
}
