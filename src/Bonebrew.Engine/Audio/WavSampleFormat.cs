namespace Bonebrew.Engine.Audio;

/// <summary>How <see cref="WavFile.Write(Stream, AudioClip, IReadOnlyList{WavCue}?, WavSampleFormat)"/> stores samples.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integer PCM.</summary>
    Pcm16 = 0,

    /// <summary>24-bit signed integer PCM.</summary>
    Pcm24 = 1,

    /// <summary>32-bit IEEE float.</summary>
    Float32 = 2,
}
