/*
 * Builds float clips with predictable content and runs a mixer into an array, so that audio tests
 * can check exact samples or overall loudness. The clip makers fill an array and pass it to
 * AudioClip.Create. Render yields interleaved stereo, two floats per frame, and Left and Rms take
 * that layout as their input.
 */
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

internal static class TestClips
{
    /// <summary>A mono clip whose sample i holds first + i, so that the output shows what played when.</summary>
    public static AudioClip Index(string name, int first, int count, int sampleRate = AudioMixer.SampleRate)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Floats hold whole numbers exactly up to 16,777,216, so tests can compare these
            // samples for equality while first + count stays below that.
            samples[i] = first + i;
        }

        return AudioClip.Create(name, samples, 1, sampleRate);
    }

    public static AudioClip Constant(float value, int frames, int sampleRate = AudioMixer.SampleRate, int channels = 1)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return AudioClip.Create("constant", samples, channels, sampleRate);
    }

    public static AudioClip Sine(float hertz, double seconds, float amplitude = 0.5f)
    {
        var frames = (int)(seconds * AudioMixer.SampleRate);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * hertz * i / AudioMixer.SampleRate);
        }

        return AudioClip.Create($"sine {hertz} Hz", samples, 1, AudioMixer.SampleRate);
    }

    /// <summary>Renders <paramref name="frames"/> frames in buffers of <paramref name="bufferFrames"/>.</summary>
    public static float[] Render(AudioMixer mixer, int frames, int bufferFrames = AudioMixer.BlockFrames)
    {
        var output = new float[frames * 2];
        for (var offset = 0; offset < frames; offset += bufferFrames)
        {
            // The last buffer shrinks to what is left: 10 frames in buffers of 4 render as 4, 4
            // and 2.
            var n = Math.Min(bufferFrames, frames - offset);
            mixer.Render(output.AsSpan(offset * 2, n * 2));
        }

        return output;
    }

    public static float[] Left(float[] interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = interleaved[2 * i];
        }

        return left;
    }

    /// <summary>
    /// Measures both channels together from fromFrame to the end; a start past the end gives 0,
    /// because the divisor is at least 1.
    /// </summary>
    public static double Rms(float[] interleaved, int fromFrame)
    {
        double sum = 0;
        var n = 0;
        for (var i = fromFrame * 2; i < interleaved.Length; i++)
        {
            sum += interleaved[i] * (double)interleaved[i];
            n++;
        }

        return Math.Sqrt(sum / Math.Max(1, n));
    }
}
