namespace Bonebrew.Engine.Audio;

/// <summary>
/// Sound held in memory as 32-bit float PCM, interleaved, with its own sample rate and channel
/// count (mono or stereo). Immutable once made, so the mixer's thread can read it without locks.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Lowest sample rate a clip may have, in hertz.</summary>
    public const int MinSampleRate = 1000;

    /// <summary>Highest sample rate a clip may have, in hertz.</summary>
    public const int MaxSampleRate = 384_000;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    /// <summary>The clip's name, used in messages.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Frames per second of the clip's own data, in hertz.</summary>
    public int SampleRate { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds at the clip's own sample rate.</summary>
    public double Length => Frames / (double)SampleRate;

    /// <summary>The interleaved samples, nominally in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>
    /// Makes a clip from a copy of <paramref name="interleaved"/>. Every sample must be finite; the
    /// length must be a whole number of frames.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(name, interleaved.Length, channels, sampleRate);
        for (var i = 0; i < interleaved.Length; i++)
        {
            if (!float.IsFinite(interleaved[i]))
            {
                throw new ArgumentException($"Clip `{name}`: sample {i} is {interleaved[i]}; samples must be finite numbers.", nameof(interleaved));
            }
        }

        return new AudioClip(name, interleaved.ToArray(), channels, sampleRate);
    }

    /// <summary>Copies frames from <paramref name="startFrame"/> into <paramref name="destination"/> (interleaved); returns the frames copied.</summary>
    public int GetData(Span<float> destination, int startFrame)
    {
        if (startFrame < 0 || startFrame > Frames)
        {
            throw new ArgumentOutOfRangeException(nameof(startFrame), startFrame, $"Clip `{Name}`: start frame must be in [0, {Frames}].");
        }

        var frames = Math.Min(destination.Length / Channels, Frames - startFrame);
        _samples.AsSpan(startFrame * Channels, frames * Channels).CopyTo(destination);
        return frames;
    }

    public override string ToString() => $"{Name} ({Frames} frames, {Channels} ch, {SampleRate} Hz)";

    /// <summary>Wraps a buffer the caller hands over (not copied); samples must already be finite.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int sampleRate)
    {
        Validate(name, samples.Length, channels, sampleRate);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static void Validate(string name, int length, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip `{name}`: channel count {channels} is not supported; use 1 (mono) or 2 (stereo).");
        }

        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip `{name}`: sample rate {sampleRate} Hz is outside [{MinSampleRate}, {MaxSampleRate}] Hz.");
        }

        if (length % channels != 0)
        {
            throw new ArgumentException($"Clip `{name}`: {length} samples is not a whole number of {channels}-channel frames.");
        }
    }
}
