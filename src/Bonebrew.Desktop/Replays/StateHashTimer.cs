using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// Takes the simulation's digest after every whole second of a level, counted in the steps of the
/// frames since its start, while the level is neither over nor failed: the same moments in a
/// recording and in its replay.
/// </summary>
internal sealed class StateHashTimer
{
    private GameManager? _manager;
    private int _level = -1;
    private double _seconds;
    private int _next;

    /// <summary>A level starts on the coming frame.</summary>
    public void BeginLevel(int level)
    {
        _level = level;
        _manager = null;
        _seconds = 0;
        _next = 1;
    }

    /// <summary>After a frame of <paramref name="step"/> seconds: the digests due, added to <paramref name="into"/>.</summary>
    public void AfterFrame(double step, long frame, List<ReplayStateHash> into)
    {
        if (_level < 0)
        {
            return;
        }

        _manager ??= The.GameManager is { IsDestroyed: false } current ? current : null;
        if (_manager is not { IsDestroyed: false, State: not GameState.Ended and not GameState.Failed } manager || !ReferenceEquals(The.GameManager, manager))
        {
            return;
        }

        _seconds += step;
        while (_seconds >= _next)
        {
            into.Add(new ReplayStateHash(_level, _next, frame, SimulationFingerprint.Of(manager)));
            _next++;
        }
    }
}
