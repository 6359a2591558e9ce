/*
 * Checks what the static Log writes to its file and to standard error, including when the disk
 * cannot take the data. Because that state is process-wide, the constructor swaps in a captured
 * error stream and mutes the echo, and Dispose puts everything back, so each test starts from and
 * leaves behind the same settings.
 */
using Bonebrew.Engine.Tests.Storage;

namespace Bonebrew.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bonebrew-log-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter _stderr = Console.Error;
    private readonly StringWriter _captured = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and _stderr hold the values from
    /// before the swap.
    /// </summary>
    private readonly bool _echo = Log.WriteToStandardError;

    public LogFileTests()
    {
        Console.SetError(_captured);
        Log.WriteToStandardError = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.Time = TimeProvider.System;
        Log.WriteToStandardError = _echo;
        Console.SetError(_stderr);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Every_file_line_starts_with_its_utc_time_and_the_run_line_goes_to_the_file_only()
    {
        var path = Path.Combine(_folder, "game.log");
        // The clock runs two hours ahead of UTC, so 05:06:07.089 must appear in the file as
        // 03:06:07.089Z.
        Log.Time = new FixedTimeProvider(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2)));
        Log.WriteToStandardError = true;
        Log.OpenFile(path);
        Log.FileOnly("=== run started ===");
        Log.Warning("low on bones");
        Log.CloseFile();

        Assert.Equal(["2026-03-04T03:06:07.089Z === run started ===", "2026-03-04T03:06:07.089Z [warn] low on bones"], File.ReadAllLines(path));
        Assert.DoesNotContain("run started", _captured.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_loses_the_log_file_once_said_and_never_throws()
    {
        // This Linux device opens normally but refuses writes for lack of space; where it is
        // absent the test passes without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var heard = 0;
        void OnMessage(LogMessage message) => heard++;
        Log.MessageReceived += OnMessage;
        try
        {
            Log.OpenFile("/dev/full");
            Assert.Equal("/dev/full", Log.FilePath);
            for (var i = 0; i < 5; i++)
            {
                Log.Error("the disk is full " + i);
            }

            Log.FileOnly("=== run started ===");
            Log.CloseFile();
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        // Losing the file must not cost listeners anything: all five errors still raise the event,
        // while the loss itself is announced once.
        Assert.Equal(5, heard);
        Assert.Null(Log.FilePath);
        var said = _captured.ToString();
        Assert.Equal(1, CountOf(said, "the rest of this run's log file is lost"));
        Assert.Contains("/dev/full", said, StringComparison.Ordinal);
    }

    private static int CountOf(string text, string fragment)
    {
        var count = 0;
        for (var at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
