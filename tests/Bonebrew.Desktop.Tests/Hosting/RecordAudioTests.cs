/*
 * Runs the game headless with sound recording switched on and checks the WAV file against the JSON
 * run report of the same run. One test drives a session in this process and compares what the
 * report says was played, and when, with the loudness and smoothness of the samples at those
 * times; the other starts the executable and checks length, first music section and error count.
 * ReadLeft checks the WAV header and turns the left channel into floats, which Rms and MaxStep
 * then measure. Report times are in seconds and sample positions are indexes, so they are
 * converted through Rate.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class RecordAudioTests
{
    /// <summary>
    /// Sample frames per second. ReadLeft asserts that the header carries this rate, which is what
    /// makes the conversions from seconds to indexes valid.
    /// </summary>
    private const int Rate = 48_000;

    [Fact]
    public void A_headless_level_start_records_the_music_intro_then_its_loop_seamlessly_and_the_first_fight_on_top()
    {
        using var folder = new TempFolder();
        var wav = folder.File("heard.wav");
        var report = folder.File("report.json");
        // 4000 frames of 0.02 s make 80 s of game time, long enough for the intro, several loops
        // and a first fight. The seed and the fixed step are given so that the run does not depend
        // on real time.
        var options = CommandLineParser.Parse(["--headless", "--frames", "4000", "--fixed-dt", "0.02", "--autoplay", "--seed", "3", "--record-audio", wav, "--report", report]);
        var session = new RunSession(options, folder.File("data"));
        try
        {
            Assert.Equal(0, HeadlessHost.Run(session, CancellationToken.None));
        }
        finally
        {
            // As the executable does: the recording is written when the run ends, then the report.
            session.Dispose();
        }

        Assert.True(RunReportWriter.TryWrite(report, session.Stats, false));

        var left = ReadLeft(wav, out var frames);
        // Each 0.02 s tick must yield 0.02 × 48000 = 960 sample frames, so the length follows from
        // the tick count alone.
        Assert.Equal(4000 * 960, frames);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var audio = json.RootElement.GetProperty("audio");
        var sections = audio.GetProperty("musicSections").EnumerateArray()
            .Select(s => (Section: s.GetProperty("section").GetString()!, At: s.GetProperty("dspTime").GetDouble())).ToList();

        // The intro, then the loop at the intro's end, then the loop again and again.
        Assert.True(sections.Count >= 3, string.Join(", ", sections));
        Assert.Equal("Intro", sections[0].Section);
        Assert.All(sections.Skip(1), s => Assert.Equal("Loop", s.Section));
        // The intro lasts 4 s and each loop 8 s, so with the intro at t the loops start at t + 4
        // and t + 12. Six decimals leave far less than one sample (about 0.00002 s) of slack.
        Assert.Equal(4.0, sections[1].At - sections[0].At, 6);
        Assert.Equal(8.0, sections[2].At - sections[1].At, 6);

        // Both are heard, and each join is as smooth as the music around it: no click, no gap.
        Assert.True(Rms(left, sections[0].At + 0.5, 3.0) > 0.02, "the intro is silent");
        Assert.True(Rms(left, sections[1].At + 0.1, 3.0) > 0.02, "the loop is silent");
        foreach (var (_, at) in sections.Skip(1))
        {
            var join = (int)Math.Round(at * Rate);
            // The comparison below needs 2400 samples (50 ms) after the join; a loop that starts
            // too near the end of the recording is skipped.
            if (join + 2400 >= left.Length)
            {
                continue;
            }

            // Looks at the seven steps centred on the join, which leaves room for the rounding of
            // its time to a sample index. The 50 ms on either side, without those steps, give the
            // yardstick.
            var atJoin = MaxStep(left, join - 3, join + 4);
            var around = Math.Max(MaxStep(left, join - 2400, join - 3), MaxStep(left, join + 4, join + 2400));
            // The 25 % margin scales with the music, and the fixed 0.002 keeps a nearly silent
            // passage from failing on tiny differences.
            Assert.True(atJoin <= (around * 1.25) + 0.002, $"a step of {atJoin} at the join at {at} s against at most {around} around it");
            Assert.True(Rms(left, at - 0.05, 0.1) > 0.005, $"the music falls silent at the join at {at} s");
        }

        // The first fight's blows are counted, and heard over the music.
        var effects = audio.GetProperty("effectsPlayed");
        var first = audio.GetProperty("firstPlayedAt");
        // Only effects present in the report are kept, because GetProperty below throws for a name
        // that is missing. Which blows fall first depends on the fight.
        var hits = new[] { "hitPike", "hitSword", "hitAxe", "hitShield", "arrowShoot", "hitLance", "hitBone" }.Where(h => effects.TryGetProperty(h, out _)).ToList();
        Assert.NotEmpty(hits);
        var hitAt = hits.Min(h => first.GetProperty(h).GetDouble());
        Assert.True(hitAt < frames / (double)Rate, $"the first blow at {hitAt} s is past the recording's end");
        // Compares the 80 ms from the blow with the 80 ms before it; the music plays in both, so a
        // rise of a fifth is put down to the blow.
        Assert.True(Rms(left, hitAt, 0.08) > Rms(left, hitAt - 0.08, 0.08) * 1.2, $"the blow at {hitAt} s is not heard over the music");
        Assert.Contains("Combat", json.RootElement.GetProperty("audio").GetProperty("musicStates").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(Path.GetFullPath(wav), json.RootElement.GetProperty("recordedAudio").GetProperty("path").GetString());
    }

    [Fact]
    public void The_executable_run_headless_records_its_sound_and_reports_what_was_heard()
    {
        using var folder = new TempFolder();
        var wav = folder.File("heard.wav");
        var report = folder.File("report.json");
        var result = ExecutableRunner.Run(
            ["--headless", "--frames", "400", "--fixed-dt", "0.02", "--autoplay", "--seed", "1", "--data-dir", folder.File("data"), "--record-audio", wav, "--report", report],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        ReadLeft(wav, out var frames);
        Assert.Equal(400 * 960, frames);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(400 * 960, root.GetProperty("recordedAudio").GetProperty("frames").GetInt64());
        Assert.Equal("Intro", root.GetProperty("audio").GetProperty("musicSections")[0].GetProperty("section").GetString());
        Assert.Equal("Normal", root.GetProperty("audio").GetProperty("musicStates")[0].GetString());
        Assert.Equal(0, root.GetProperty("errorCount").GetInt32());
    }

    /// <summary>
    /// Expects the plain 44-byte header: format 1 (PCM), two channels, the expected rate and 16
    /// bits at their fixed offsets, then the data length at 40. A file with extra chunks before the
    /// data would be misread.
    /// </summary>
    private static float[] ReadLeft(string path, out int frames)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(Rate, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        var dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // A sample frame is 4 bytes, two channels of 2 bytes each; the loop below steps by 4 and
        // reads only the first pair, the left channel.
        frames = dataBytes / 4;
        var left = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (4 * i))) / 32768f;
        }

        return left;
    }

    /// <summary>
    /// Root mean square of a window given in seconds, cut off at the end of the recording. An empty
    /// window gives 0, so a time past the end reads as silence and fails the loudness checks.
    /// </summary>
    private static double Rms(float[] samples, double from, double seconds)
    {
        var a = Math.Max(0, (int)(from * Rate));
        var b = Math.Min(samples.Length, a + (int)(seconds * Rate));
        var sum = 0.0;
        for (var i = a; i < b; i++)
        {
            sum += samples[i] * (double)samples[i];
        }

        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    /// <summary>
    /// Largest jump between neighbouring samples for indexes from up to, but not including, to. It
    /// starts at 1 at the earliest because each step looks back one sample; an empty range gives 0.
    /// </summary>
    private static float MaxStep(float[] samples, int from, int to)
    {
        var max = 0f;
        for (var i = Math.Max(1, from); i < Math.Min(samples.Length, to); i++)
        {
            max = Math.Max(max, Math.Abs(samples[i] - samples[i - 1]));
        }

        return max;
    }
}
