using Bonebrew.Engine;

namespace Bonebrew.Desktop.Audio;

/// <summary>
/// The hand-over between the sound device's thread and the game: the device asks <see cref="Fill"/>
/// for samples and gets them from the current <see cref="Source"/>. A source that throws is
/// replaced by silence and reported once, since an exception must never reach the native caller.
/// </summary>
internal sealed class SampleFeed
{
    private volatile ISampleSource _source = SilentSource.Instance;
    private int _faulted;

    /// <summary>Where samples come from; silence until the engine's mixer is attached. Null means silence.</summary>
    public ISampleSource Source
    {
        get => _source;
        set => _source = value ?? SilentSource.Instance;
    }

    /// <summary>True once a source failed and was replaced by silence.</summary>
    public bool HasFaulted => Volatile.Read(ref _faulted) != 0;

    /// <summary>Fills <paramref name="interleavedStereo"/>; never throws.</summary>
    public void Fill(Span<float> interleavedStereo)
    {
        try
        {
            _source.Render(interleavedStereo);
        }
        catch (Exception e)
        {
            interleavedStereo.Clear();
            _source = SilentSource.Instance;
            if (Interlocked.Exchange(ref _faulted, 1) == 0)
            {
                Log.Exception("Sound output: the mixer failed and is replaced by silence: ", e);
            }
        }
    }
}
