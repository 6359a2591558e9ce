using System.Diagnostics;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Engine;
using Bonebrew.Game.Content;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// <c>--validate-content</c>: reads and checks every content file as a run loads it, on a headless
/// engine, and prints one line per problem (the file, the entry, the field) to standard output, or
/// a one-line summary when there is none. Progress goes to standard error once the check has taken
/// more than a moment.
/// </summary>
internal static class ContentValidationCommand
{
    /// <summary>How long the check runs quietly before it shows its progress.</summary>
    private static readonly TimeSpan s_quietFor = TimeSpan.FromSeconds(0.5);

    public static int Run(RunOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var root = GameEntry.OptionsFor(options).ContentRoot;
        if (!Directory.Exists(root))
        {
            errors.WriteLine($"--validate-content: there is no content folder at {root}.");
            return Program.ExitFailed;
        }

        var clock = Stopwatch.StartNew();
        var shown = false;
        void Progress(string what, int step, int steps)
        {
            if (!shown && clock.Elapsed < s_quietFor)
            {
                return;
            }

            shown = true;
            errors.WriteLine($"[{step}/{steps}] checking {what}");
        }

        // The run's log keeps to the log file; only the lines below reach the terminal.
        var echo = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        ContentCheckResult result;
        try
        {
            result = ContentValidator.Validate(root, Progress);
        }
        finally
        {
            Log.WriteToStandardError = echo;
        }

        foreach (var warning in result.Warnings)
        {
            errors.WriteLine($"warning: {warning}");
        }

        foreach (var problem in result.Problems)
        {
            output.WriteLine(problem);
        }

        if (!result.Succeeded)
        {
            errors.WriteLine($"{result.Problems.Count} content problem{(result.Problems.Count == 1 ? string.Empty : "s")} in {root} ({result.FilesChecked} files checked).");
            return Program.ExitFailed;
        }

        output.WriteLine($"Content is valid: {result.FilesChecked} files checked in {root}.");
        return Program.ExitOk;
    }
}
