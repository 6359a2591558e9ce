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
        var start = new ProcessStartInfo
        {
            FileName = wrapper ?? DotnetHost,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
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

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start `{start.FileName}`.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"`{start.FileName} {string.Join(' ', start.ArgumentList)}` did not finish within {timeoutSeconds} s.");
        }

        process.WaitForExit();
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result, string.Join(' ', start.ArgumentList));
    }
}
