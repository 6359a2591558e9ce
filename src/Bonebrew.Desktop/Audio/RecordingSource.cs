namespace Bonebrew.Desktop.Audio;

/// <summary>A source that passes another's samples to the device and keeps a copy in the recorder.</summary>
internal sealed class RecordingSource(ISampleSource inner, AudioRecorder recorder) : ISampleSource
{
    public void Render(Span<float> interleavedStereo)
    {
        inner.Render(interleavedStereo);
        recorder.Append(interleavedStereo);
    }
}
