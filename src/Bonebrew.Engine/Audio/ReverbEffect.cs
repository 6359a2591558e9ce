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
    private const float AntiDenormal = 1e-20f;

    private readonly float[][] _combs = new float[8][];
    private readonly int[] _combIndex = new int[8];
    private readonly float[] _combLow = new float[8];
    private readonly float[][] _allPasses = new float[4][];
    private readonly int[] _allPassIndex = new int[4];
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
        var wetStep = (targetWet - wet) / frames;
        _wet = targetWet;
        for (var i = 0; i < frames; i++)
        {
            var xl = block[2 * i];
            var xr = block[(2 * i) + 1];
            // A tiny constant keeps the decaying lines out of denormal numbers, which are very slow.
            var input = ((xl + xr) * InputGain) + AntiDenormal;
            var outL = Channel(input, 0);
            var outR = Channel(input, 4);
            outL = AllPass(outL, 0);
            outL = AllPass(outL, 1);
            outR = AllPass(outR, 2);
            outR = AllPass(outR, 3);
            wet += wetStep;
            block[2 * i] = xl + (outL * wet);
            block[(2 * i) + 1] = xr + (outR * wet);
        }
    }

    private float Channel(float input, int first)
    {
        var sum = 0f;
        for (var c = first; c < first + 4; c++)
        {
            var line = _combs[c];
            var index = _combIndex[c];
            var output = line[index];
            // One-pole damping inside the loop: highs die faster than lows, as in a real room.
            _combLow[c] = (output * (1f - Damping)) + (_combLow[c] * Damping);
            line[index] = input + (_combLow[c] * CombFeedback);
            _combIndex[c] = index + 1 == line.Length ? 0 : index + 1;
            sum += output;
        }

        return sum;
    }

    private float AllPass(float input, int which)
    {
        var line = _allPasses[which];
        var index = _allPassIndex[which];
        var delayed = line[index];
        var output = delayed - input;
        line[index] = input + (delayed * AllPassFeedback);
        _allPassIndex[which] = index + 1 == line.Length ? 0 : index + 1;
        return output;
    }
}
