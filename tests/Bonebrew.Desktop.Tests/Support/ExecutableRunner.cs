/*
 * Runs the built program as a child process, optionally inside a wrapper such as a virtual screen
 * launcher, and returns its exit code and printed text. Run is the whole trip: Start builds the
 * command line and environment and begins reading both output streams, then WaitFor waits, kills
 * on timeout and gathers the result. A caller of Start has to pass the same process and both read
 * tasks on to WaitFor, and owns the process, as Run shows with its using.
 */
using System.Diagnostics;

namespace Bonebrew.Desktop.Tests.Support;

/// <summary>Starts the real executable (the copy built next to the tests) and collects what it printed.</summary>
internal static class ExecutableRunner
{
    public static string AppHost => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bonebrew.exe" : "Bonebrew");

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Bonebrew.dll");

    /// <summary>The dotnet host that runs the tests, so the child uses the same runtime.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static ProcessResult Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? wrapper = null, IEnumerable<string>? wrapperArgs = null, int timeoutSeconds = 120)
    {
        using var process = Start(args, environment, wrapper, wrapperArgs, out var stdout, out var stderr);
        return WaitFor(process, stdout, stderr, timeoutSeconds);
    }

    /// <summary>Starts the executable without waiting; finish with <see cref="WaitFor"/>.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment, string? wrapper, IEnumerable<string>? wrapperArgs, out Task<string> stdout, out Task<string> stderr)
    {
        var start = new ProcessStartInfo
        {
            FileName = wrapper ?? DotnetHost,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The order of arguments matters. With a wrapper the command reads: wrapper, wrapper
        // arguments, dotnet host, Bonebrew.dll, program arguments. Without one the dotnet host is
        // itself the file started, so it is not added again.
        if (wrapperArgs != null)
        {
            foreach (var a in wrapperArgs)
            {
                start.ArgumentList.Add(a);
            }
        }

        if (wrapper != null)
        {
            start.ArgumentList.Add(DotnetHost);
        }

        start.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The child begins with a copy of this process's environment. A null value removes a
        // variable from that copy, and any other value adds or replaces it.
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start `{start.FileName}`.");
        // Both reads start at once, before anyone waits. A child that fills a pipe nobody reads
        // would block on its next write and never exit.
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>Waits for a started child to exit (killing it after <paramref name="timeoutSeconds"/>) and collects what it printed.</summary>
    public static ProcessResult WaitFor(Process process, Task<string> stdout, Task<string> stderr, int timeoutSeconds = 120)
    {
        var commandLine = string.Join(' ', process.StartInfo.ArgumentList);
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // With a wrapper the real program is a descendant of the started process, so killing
            // only that process could leave the program running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"`{process.StartInfo.FileName} {commandLine}` did not finish within {timeoutSeconds} s.");
        }

        process.WaitForExit();
        // Result blocks until each stream has been read to its end, so the text is complete even
        // if the exit is noticed first.
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result, commandLine);
    }
}
