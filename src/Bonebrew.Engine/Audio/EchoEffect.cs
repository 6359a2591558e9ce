namespace Bonebrew.Engine.Audio;

/// <summary>
/// A stereo feedback delay added to the dry signal. The delay line is sized when the effect is made
/// (on the main thread), so the mixer's thread never allocates for it.
/// </summary>
internal sealed class EchoEffect
{
    // Keeps the decaying line out of denormal numbers, which are very slow.
    private const float AntiDenormal = 1e-20f;

    private readonly float[] _line;
    private readonly int _capacityFrames;
    private int _write;
    private float _wet;

    public EchoEffect(float maxDelaySeconds)
    {
        _capacityFrames = Math.Max(2, (int)MathF.Ceiling(maxDelaySeconds * AudioMixer.SampleRate) + 1);
        _line = new float[_capacityFrames * 2];
        MaxDelaySeconds = (_capacityFrames - 1) / (float)AudioMixer.SampleRate;
    }

    /// <summary>The longest delay the line holds, in seconds.</summary>
    public float MaxDelaySeconds { get; }

    public void Process(Span<float> block, int frames, float delaySeconds, float feedback, float wetDb)
    {
        var targetWet = AudioMixer.DecibelsToGain(wetDb);
        var wet = _wet;
        var wetStep = (targetWet - wet) / frames;
        _wet = targetWet;
        if (wet == 0f && targetWet == 0f)
        {
            // Keep the line flowing so that turning the echo on does not replay stale sound.
            FeedOnly(block, frames, feedback, delaySeconds);
            return;
        }

        var delay = Math.Clamp((int)MathF.Round(delaySeconds * AudioMixer.SampleRate), 1, _capacityFrames - 1);
        var line = _line;
        var capacity = _capacityFrames;
        var write = _write;
        for (var i = 0; i < frames; i++)
        {
            var read = write - delay;
            if (read < 0)
            {
                read += capacity;
            }

            var dl = line[2 * read];
            var dr = line[(2 * read) + 1];
            var xl = block[2 * i];
            var xr = block[(2 * i) + 1];
            line[2 * write] = xl + (dl * feedback) + AntiDenormal;
            line[(2 * write) + 1] = xr + (dr * feedback) + AntiDenormal;
            wet += wetStep;
            block[2 * i] = xl + (dl * wet);
            block[(2 * i) + 1] = xr + (dr * wet);
            if (++write == capacity)
            {
                write = 0;
            }
        }

        _write = write;
    }

    private void FeedOnly(Span<float> block, int frames, float feedback, float delaySeconds)
    {
        var delay = Math.Clamp((int)MathF.Round(delaySeconds * AudioMixer.SampleRate), 1, _capacityFrames - 1);
        var line = _line;
        var capacity = _capacityFrames;
        var write = _write;
        for (var i = 0; i < frames; i++)
        {
            var read = write - delay;
            if (read < 0)
            {
                read += capacity;
            }

            line[2 * write] = block[2 * i] + (line[2 * read] * feedback) + AntiDenormal;
            line[(2 * write) + 1] = block[(2 * i) + 1] + (line[(2 * read) + 1] * feedback) + AntiDenormal;
            if (++write == capacity)
            {
                write = 0;
            }
        }

        _write = write;
    }
}
