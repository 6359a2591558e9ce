using Bonebrew.Desktop.CommandLine;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// One run from start to report: builds the session, lets a host (headless or the window) run it,
/// shuts it down (which writes the saves out), writes <c>--report</c>, and decides the exit code.
/// A run fails (exit 1, <c>"succeeded": false</c>) when it threw, when a level could not start
/// (broken content), when its saves could not be written, or (exit 1 only) when the report it was
/// asked for could not be written.
/// </summary>
internal static class RunCommand
{
    /// <summary>What a level that could not start reports as its result.</summary>
    public const string FailedLevelResult = Bonebrew.Game.Core.LevelReport.FailedResult;

    /// <summary>Runs <paramref name="options"/> in <paramref name="dataFolder"/> through <paramref name="host"/>; returns the exit code.</summary>
    public static int Execute(RunOptions options, string dataFolder, Func<RunSession, CancellationToken, int> host, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        RunSession? session = null;
        var exit = Program.ExitFailed;
        try
        {
            session = new RunSession(options, dataFolder);
            exit = host(session, cancel);
        }
        catch (Replays.ReplayException e) when (session == null)
        {
            // A replay refused before it starts: the message says why; there is no run to report.
            Log.Error(e.Message);
            return Program.ExitFailed;
        }
        catch (Exception e)
        {
            Log.Exception("The run failed: ", e);
            if (session != null)
            {
                session.Stats.Failure = e.GetType().Name + ": " + e.Message;
            }

            exit = Program.ExitFailed;
        }
        finally
        {
            session?.Dispose();
        }

        if (session == null)
        {
            return exit;
        }

        if (session.Stats.Failure == null && FindFailedLevel(session.Stats) is { } failed)
        {
            session.Stats.Failure = failed;
        }

        if (session.Stats.Failure == null && session.Store is { HasUnsavedChanges: true })
        {
            // The last flush ran when the engine shut down; what is still pending is lost.
            session.Stats.Failure = $"the saves could not be written to `{session.Stats.StorePath}`; this run's progress is lost (see the errors)";
        }

        if (session.Stats.Failure != null)
        {
            exit = Program.ExitFailed;
        }

        if (options.Report != null && !RunReportWriter.TryWrite(options.Report, session.Stats, NativeLibraryProbe.IsRaylibMapped()))
        {
            exit = Program.ExitFailed;
        }

        return exit;
    }

    /// <summary>Why the run failed when one of its levels could not start, naming the level and the first error logged; else null.</summary>
    public static string? FindFailedLevel(RunStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (var level in stats.Levels)
        {
            if (level.Result == FailedLevelResult)
            {
                var errors = new List<LogMessage>();
                stats.CopyErrors(errors);
                var first = errors.Count > 0 ? ": " + errors[0].Text : string.Empty;
                return $"level {level.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)} could not start{first}";
            }
        }

        return null;
    }
}
