/*
 * Checks that a file-backed store survives its writer being killed at any point of a write. Each
 * round starts the helper process on the same path, waits for its "ready" line, spins for a random
 * delay, kills it, then loads the file and checks its generation number. The file is kept between
 * rounds, so generations may only stay equal or grow. At the end the test also demands enough
 * rounds, at least one kill inside a write, and no logged errors.
 */
using System.Diagnostics;
using Bonebrew.Engine;
using Bonebrew.StoreKillHelper;

namespace Bonebrew.Engine.Tests.Storage;

/// <summary>
/// Kills a child process at random moments while it rewrites a store in a loop; afterwards the file
/// must always read back as one whole generation, never a mix, never damaged, never older.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    /// <summary>
    /// Upper limit only: the loop ends at 250 rounds or when the time budget is spent, whichever
    /// comes first.
    /// </summary>
    private const int Rounds = 250;
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(25);

    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so parallel or earlier runs cannot
    /// touch this store file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bonebrew-kill-" + Guid.NewGuid().ToString("N"));

    public StoreKillTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void KilledWriterAlwaysLeavesAWholeOldOrNewFile()
    {
        var path = Path.Combine(_folder, "store.json");
        var helper = Path.Combine(AppContext.BaseDirectory, "Bonebrew.StoreKillHelper.dll");
        Assert.True(File.Exists(helper), $"the crash-test helper is missing at `{helper}`; it is built by the test project's reference");

        var damaged = new List<string>();
        // Gathers errors logged while stores load, since a load that only logs a problem would not
        // fail the round by itself. The list is asserted empty after the loop.
        void OnMessage(LogMessage message)
        {
            if (message.Kind >= LogKind.Error)
            {
                damaged.Add(message.Text);
            }
        }

        Log.MessageReceived += OnMessage;
        try
        {
            // The fixed seed repeats the same list of delays, though where each kill lands still
            // depends on process scheduling.
            var random = new Random(20240611);
            var clock = Stopwatch.StartNew();
            var lastGeneration = 0;
            var interruptedWrites = 0;
            var rounds = 0;
            while (rounds < Rounds && clock.Elapsed < s_budget)
            {
                // Picks 0 to 8 ms in Stopwatch ticks. With a frequency of 10,000,000, a random 0.5
                // gives 40,000 ticks, or 4 ms.
                var delayTicks = (long)(random.NextDouble() * 0.008 * Stopwatch.Frequency);
                var reported = RunAndKill(helper, path, delayTicks);
                rounds++;

                // A non-empty temporary file left after the kill counts as a write cut short. It
                // is looked at before the store is opened, so loading cannot influence the count.
                if (File.Exists(path + ".tmp") && new FileInfo(path + ".tmp").Length > 0)
                {
                    interruptedWrites++;
                }

                var store = new FileKeyValueStore(path);
                var (generation, problem) = StoreGeneration.Check(store);
                Assert.True(problem == null, $"round {rounds} (killed {delayTicks * 1000.0 / Stopwatch.Frequency:F3} ms after ready): {problem}");
                Assert.True(store.LoadedFrom == StoreLoadSource.File, $"round {rounds}: store loaded from {store.LoadedFrom}");
                // The child goes on writing after its ready line, so a higher generation is fine
                // and a lower one means a lost write. With 41 reported, reading 43 passes and 40
                // fails.
                Assert.True(generation >= reported && generation >= lastGeneration, $"round {rounds}: read generation {generation}, child had written {reported}, previous round read {lastGeneration}");
                lastGeneration = generation;
            }

            Assert.True(rounds >= 100, $"only {rounds} rounds fit in {s_budget.TotalSeconds} s");
            Assert.True(interruptedWrites > 0, $"none of {rounds} kills landed inside a write; the test proves nothing");
            Assert.True(damaged.Count == 0, "errors logged: " + string.Join(" | ", damaged));
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }
    }

    /// <summary>Starts the helper, waits until it has written once, lets it run for a while and kills it; returns the generation it announced.</summary>
    private static int RunAndKill(string helper, string path, long delayTicks)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(path);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the crash-test helper");
        try
        {
            // Blocks until the first line arrives, which keeps process start-up out of the delay.
            // Null means the child closed its output without reporting.
            var line = process.StandardOutput.ReadLine();
            if (line == null || !line.StartsWith("ready ", StringComparison.Ordinal))
            {
                process.WaitForExit(5000);
                Assert.Fail($"helper did not report ready; said `{line}`, stderr: {process.StandardError.ReadToEnd()}");
            }

            // PERF: a spin rather than a sleep, for sub-millisecond spread of the kill moments.
            var until = Stopwatch.GetTimestamp() + delayTicks;
            while (Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(20);
            }

            // Skips the six characters of "ready ", so "ready 12" gives 12. The line was read
            // before the delay, which makes the number a lower bound for what is on disk.
            return int.Parse(line!.AsSpan(6), provider: System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            // Kill does not wait for the process to end. Without this wait the caller could open
            // the store while the child still holds the file.
            process.WaitForExit();
        }
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, then the current process if it is itself
        // dotnet, and last the bare name, which the system looks up on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
