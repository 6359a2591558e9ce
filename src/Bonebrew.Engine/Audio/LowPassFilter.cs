namespace Bonebrew.Engine.Audio;

/// <summary>
/// A 12 dB per octave (Butterworth) stereo low-pass. The cut-off glides towards its target in
/// log-frequency with a short time constant, so a jump from open to muffled does not click.
/// Runs on the mixer's thread only.
/// </summary>
internal sealed class LowPassFilter
{
    private const float GlideSeconds = 0.02f;
    private const float MinCutoff = 10f;
    private const float MaxCutoff = AudioMixer.SampleRate * 0.49f;

    private float _log2Cutoff = float.NaN;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _zl1, _zl2, _zr1, _zr2;

    /// <summary>The cut-off in use now, in hertz (NaN before the first block).</summary>
    public float CurrentCutoff => MathF.Pow(2f, _log2Cutoff);

    public void Process(Span<float> block, int frames, float targetCutoff)
    {
        var target = MathF.Log2(Math.Clamp(targetCutoff, MinCutoff, MaxCutoff));
        if (float.IsNaN(_log2Cutoff))
        {
            _log2Cutoff = target;
            UpdateCoefficients();
        }
        else if (_log2Cutoff != target)
        {
            var k = 1f - MathF.Exp(-frames / (AudioMixer.SampleRate * GlideSeconds));
            _log2Cutoff += (target - _log2Cutoff) * k;
            if (MathF.Abs(target - _log2Cutoff) < 0.001f)
            {
                _log2Cutoff = target;
            }

            UpdateCoefficients();
        }

        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float zl1 = _zl1, zl2 = _zl2, zr1 = _zr1, zr2 = _zr2;
        for (var i = 0; i < frames; i++)
        {
            // Transposed direct form II: two state values per channel.
            var xl = block[2 * i];
            var yl = (b0 * xl) + zl1;
            zl1 = (b1 * xl) - (a1 * yl) + zl2;
            zl2 = (b2 * xl) - (a2 * yl);
            block[2 * i] = yl;

            var xr = block[(2 * i) + 1];
            var yr = (b0 * xr) + zr1;
            zr1 = (b1 * xr) - (a1 * yr) + zr2;
            zr2 = (b2 * xr) - (a2 * yr);
            block[(2 * i) + 1] = yr;
        }

        // Denormals would slow the filter to a crawl once the input falls silent.
        _zl1 = Flush(zl1);
        _zl2 = Flush(zl2);
        _zr1 = Flush(zr1);
        _zr2 = Flush(zr2);
    }

    private static float Flush(float value) => MathF.Abs(value) < 1e-20f ? 0f : value;

    private void UpdateCoefficients()
    {
        var cutoff = MathF.Pow(2f, _log2Cutoff);
        var w0 = 2f * MathF.PI * cutoff / AudioMixer.SampleRate;
        var cos = MathF.Cos(w0);
        var alpha = MathF.Sin(w0) / (2f * MathF.Sqrt(0.5f));
        var a0 = 1f + alpha;
        _b0 = (1f - cos) / 2f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }
}
