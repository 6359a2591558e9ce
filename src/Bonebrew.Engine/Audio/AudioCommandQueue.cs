namespace Bonebrew.Engine.Audio;

/// <summary>
/// The hand-over between the main thread and the mixer's thread: the main thread appends under a
/// short lock; the mixer swaps the two lists under the same lock and applies the commands outside
/// it, so neither side waits longer than one append or one swap.
/// </summary>
internal sealed class AudioCommandQueue
{
    private readonly Lock _gate = new();
    private List<AudioCommand> _incoming = new(256);
    private List<AudioCommand> _draining = new(256);

    public void Send(in AudioCommand command)
    {
        lock (_gate)
        {
            _incoming.Add(command);
        }
    }

    /// <summary>Takes every command sent so far; the list is the mixer's until the next call.</summary>
    public List<AudioCommand> TakeAll()
    {
        _draining.Clear();
        lock (_gate)
        {
            // PERF: swap instead of copy, so a take never allocates once both lists have grown.
            (_incoming, _draining) = (_draining, _incoming);
        }

        return _draining;
    }
}
