namespace Bonebrew.Desktop.Audio;

/// <summary>
/// Where the sound output pulls its samples from. Called on the audio library's own thread, so an
/// implementation hands data over from the game thread without long locks.
/// </summary>
internal interface ISampleSource
{
    /// <summary>Fills <paramref name="interleavedStereo"/> (left, right, left, ...) with samples at 48 kHz in [-1, 1].</summary>
    void Render(Span<float> interleavedStereo);
}
