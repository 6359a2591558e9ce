namespace Bonebrew.Engine;

/// <summary>
/// Flushes a key-value store at the end of every frame in which it changed, and once more at
/// shutdown, so that what the game saved reaches the disk within a frame. A failed write is logged
/// once per failure streak and tried again next frame; the changes stay pending meanwhile.
/// </summary>
public sealed class StoreFlushSystem(KeyValueStore store) : EngineSystem
{
    private bool _failing;

    public KeyValueStore Store { get; } = store;

    public override int Order => 1000;

    public override void EndOfFrame() => TryFlush();

    public override void Shutdown() => TryFlush();

    private void TryFlush()
    {
        if (!Store.HasUnsavedChanges)
        {
            return;
        }

        try
        {
            Store.Flush();
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                Log.Error("Setting save exception: " + e.Message);
            }

            _failing = true;
        }
    }
}
