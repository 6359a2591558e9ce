using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>The build's version, as the log's opening line names it.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Program).Assembly.GetName().Version?.ToString()
        ?? "unknown";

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

        if (options.ValidateContent)
        {
            // Also no window and no data folder: the content is read and checked, nothing runs.
            return ContentValidationCommand.Run(options, Console.Out, Console.Error);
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
        Log.FileOnly($"=== run started: Bonebrew {Version}, .NET {Environment.Version}, args: {string.Join(' ', args)} ===");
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
        // Ctrl+C, a terminal hung up and a polite kill all end the run the same way: the loop stops
        // after its frame, the saves are written out and the report is written.
        using var cancel = new CancellationTokenSource();
        var registrations = new List<PosixSignalRegistration>(3);
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Log.Info($"Stopping: received {context.Signal}.");
                    cancel.Cancel();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every signal exists everywhere; the others still stop the run.
            }
        }

        try
        {
            return RunCommand.Execute(options, dataFolder, options.Headless ? HeadlessHost.Run : RunWindowed, cancel.Token);
        }
        finally
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }

    // PERF: kept out of line so that compiling Main never pulls in Raylib-cs; headless runs must not load it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindowed(RunSession session, CancellationToken cancel) => Platform.WindowHost.Run(session, cancel);
}
