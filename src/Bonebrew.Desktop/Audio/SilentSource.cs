namespace Bonebrew.Desktop.Audio;

/// <summary>A source that only gives silence: the output's source before the engine's mixer is attached, and after one failed.</summary>
internal sealed class SilentSource : ISampleSource
{
    public static readonly SilentSource Instance = new();

    public void Render(Span<float> interleavedStereo) => interleavedStereo.Clear();
}
