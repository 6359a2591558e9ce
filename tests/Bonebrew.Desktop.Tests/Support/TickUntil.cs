using Bonebrew.Desktop.Hosting;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Tests.Support;

/// <summary>
/// A host for in-process runs that ticks the session's loop at its fixed step until a condition
/// holds. While the game is loading and nothing is queued for the main thread it gives worker-thread
/// loads a moment to post back, so that hand-set frames do not outrun real file reads on a loaded machine.
/// </summary>
internal static class TickUntil
{
    /// <summary>A host that stops with exit 0 once <paramref name="done"/> holds, or 1 after <paramref name="maxFrames"/> frames.</summary>
    public static Func<RunSession, CancellationToken, int> Host(Func<RunSession, bool> done, int maxFrames = 20_000) => (session, cancel) =>
    {
        var step = session.Options.FixedDeltaSeconds ?? 0.05;
        for (var frame = 0; frame < maxFrames && !cancel.IsCancellationRequested; frame++)
        {
            if (done(session))
            {
                return Program.ExitOk;
            }

            session.Loop.Tick(step);
            if (The.GameManager is not { State: not GameState.Loading } && session.Engine.MainThread.Pending == 0)
            {
                SpinWait.SpinUntil(() => session.Engine.MainThread.Pending > 0, 1);
            }
        }

        return done(session) ? Program.ExitOk : Program.ExitFailed;
    };
}
