namespace Bonebrew.Engine.Audio;

/// <summary>
/// A small stereo room reverb (parallel damped combs into series all-passes) whose output is added
/// to the dry signal at the wet level. Lines are sized when made, on the main thread.
/// </summary>
internal sealed class ReverbEffect
{
    // Mutually prime lengths in frames at 48 kHz; the right channel is offset for width.
    private static readonly int[] s_combLengths = [1214, 1293, 1390, 1476];
    private static readonly int[] s_allPassLengths = [605, 480];
    private const int StereoSpread = 25;
    private const float CombFeedback = 0.84f;
    private const float Damping = 0.25f;
    private const float AllPassFeedback = 0.5f;
    private const float InputGain = 0.03f;

    // A tiny constant keeps the decaying lines out of denormal numbers, which are very slow.
    private const float AntiDenormal = 1e-20f;

    private readonly float[][] _combs = new float[8][];
    private readonly int[] _combIndex = new int[8];
    private readonly float[] _combLow = new float[8];
    private readonly float[][] _allPasses = new float[4][];
    private readonly int[] _allPassIndex = new int[4];
    private readonly float[] _input = new float[AudioMixer.BlockFrames];
    private readonly float[] _left = new float[AudioMixer.BlockFrames];
    private readonly float[] _right = new float[AudioMixer.BlockFrames];
    private float _wet;

    public ReverbEffect()
    {
        for (var c = 0; c < 4; c++)
        {
            _combs[c] = new float[s_combLengths[c]];
            _combs[c + 4] = new float[s_combLengths[c] + StereoSpread];
        }

        for (var a = 0; a < 2; a++)
        {
            _allPasses[a] = new float[s_allPassLengths[a]];
            _allPasses[a + 2] = new float[s_allPassLengths[a] + StereoSpread];
        }
    }

    public void Process(Span<float> block, int frames, float wetDb)
    {
        var targetWet = AudioMixer.DecibelsToGain(wetDb);
        var wet = _wet;
        _wet = targetWet;
        var input = _input.AsSpan(0, frames);
        for (var i = 0; i < frames; i++)
        {
            input[i] = ((block[2 * i] + block[(2 * i) + 1]) * InputGain) + AntiDenormal;
        }

        // PERF: one line at a time over the whole block keeps each loop tight and in cache.
        var left = _left.AsSpan(0, frames);
        var right = _right.AsSpan(0, frames);
        left.Clear();
        right.Clear();
        for (var c = 0; c < 8; c++)
        {
            Comb(c, input, c < 4 ? left : right);
        }

        AllPass(0, left);
        AllPass(1, left);
        AllPass(2, right);
        AllPass(3, right);

        var wetStep = (targetWet - wet) / frames;
        for (var i = 0; i < frames; i++)
        {
            var g = wet + (wetStep * (i + 1));
            block[2 * i] += left[i] * g;
            block[(2 * i) + 1] += right[i] * g;
        }
    }

    private void Comb(int c, ReadOnlySpan<float> input, Span<float> sum)
    {
        var line = _combs[c].AsSpan();
        var index = _combIndex[c];
        var low = _combLow[c];
        for (var i = 0; i < input.Length; i++)
        {
            var output = line[index];
            // One-pole damping inside the loop: highs die faster than lows, as in a real room.
            low = (output * (1f - Damping)) + (low * Damping);
            line[index] = input[i] + (low * CombFeedback);
            if (++index == line.Length)
            {
                index = 0;
            }

            sum[i] += output;
        }

        _combIndex[c] = index;
        _combLow[c] = low;
    }

    private void AllPass(int which, Span<float> signal)
    {
        var line = _allPasses[which].AsSpan();
        var index = _allPassIndex[which];
        for (var i = 0; i < signal.Length; i++)
        {
            var delayed = line[index];
            var x = signal[i];
            line[index] = x + (delayed * AllPassFeedback);
            signal[i] = delayed - x;
            if (++index == line.Length)
            {
                index = 0;
            }
        }

        _allPassIndex[which] = index;
    }
}
