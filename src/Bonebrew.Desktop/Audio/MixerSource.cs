using Bonebrew.Engine.Audio;

namespace Bonebrew.Desktop.Audio;

/// <summary>The engine's mixer as the sound output's source.</summary>
internal sealed class MixerSource(AudioMixer mixer) : ISampleSource
{
    public void Render(Span<float> interleavedStereo) => mixer.Render(interleavedStereo);
}
