using System.Runtime.CompilerServices;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Engine;

namespace Bonebrew.Desktop;

/// <summary>The executable: reads the command line, chooses headless or windowed, writes the report.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        RunOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(Usage.Text);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(Usage.Text);
            return ExitOk;
        }

        if (options.GenerateLevel != null)
        {
            // An authoring command: no window, no data folder, no game.
            return LevelGenerationCommand.Run(options, Console.Out, Console.Error);
        }

        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(
                "No display: neither `DISPLAY` nor `WAYLAND_DISPLAY` is set, so no window can be opened. " +
                "Run inside a desktop session, under `xvfb-run`, or pass `--headless`.");
            return ExitUsage;
        }

        string dataFolder;
        try
        {
            dataFolder = RunFolders.ConfigureDataFolder(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"Option `--data-dir`: the data folder cannot be used: {e.Message}");
            return ExitUsage;
        }

        Log.OpenFile(Path.Combine(dataFolder, RunFolders.LogFileName));
        try
        {
            return Run(options, dataFolder);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int Run(RunOptions options, string dataFolder)
    {
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        RunSession? session = null;
        var exit = ExitFailed;
        try
        {
            session = new RunSession(options, dataFolder);
            exit = options.Headless ? HeadlessHost.Run(session, cancel.Token) : RunWindowed(session, cancel.Token);
        }
        catch (Exception e)
        {
            Log.Exception("The run failed: ", e);
            if (session != null)
            {
                session.Stats.Failure = e.GetType().Name + ": " + e.Message;
            }

            exit = ExitFailed;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            session?.Dispose();
        }

        if (options.Report != null && session != null)
        {
            RunReportWriter.TryWrite(options.Report, session.Stats, NativeLibraryProbe.IsRaylibMapped());
        }

        return exit;
    }

    // PERF: kept out of line so that compiling Main never pulls in Raylib-cs; headless runs must not load it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindowed(RunSession session, CancellationToken cancel) => Platform.WindowHost.Run(session, cancel);
}
