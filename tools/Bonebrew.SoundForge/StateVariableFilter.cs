namespace Bonebrew.SoundForge;

/// <summary>A two-pole state-variable low-pass with resonance (0 = none, up to about 0.9).</summary>
public sealed class StateVariableFilter
{
    private double _low;
    private double _band;

    public double LowPass(double input, double cutoff, double resonance, int sampleRate)
    {
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, sampleRate / 6.0) / sampleRate);
        var q = 1 - Math.Clamp(resonance, 0, 0.95);
        _low += f * _band;
        var high = input - _low - (q * _band);
        _band += f * high;
        return _low;
    }
}
