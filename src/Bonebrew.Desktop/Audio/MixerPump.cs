using Bonebrew.Engine.Audio;

namespace Bonebrew.Desktop.Audio;

/// <summary>
/// Renders the mixer from the game's own loop when no sound device pulls from it (headless runs,
/// or a window without a device): after each frame, as many samples as the frame's game seconds
/// hold, so the sample clock, the music and the recording keep pace with the game.
/// </summary>
internal sealed class MixerPump(AudioMixer mixer, AudioRecorder? recorder)
{
    private readonly float[] _buffer = new float[AudioMixer.BlockFrames * 8 * AudioMixer.Channels];
    private double _owed;

    /// <summary>Renders <paramref name="seconds"/> of sound (fractions of a frame carry over to the next call).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds))
        {
            return;
        }

        _owed += seconds * AudioMixer.SampleRate;
        var frames = (long)Math.Floor(_owed);
        _owed -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, _buffer.Length / AudioMixer.Channels);
            var span = _buffer.AsSpan(0, n * AudioMixer.Channels);
            mixer.Render(span);
            recorder?.Append(span);
            frames -= n;
        }
    }
}
