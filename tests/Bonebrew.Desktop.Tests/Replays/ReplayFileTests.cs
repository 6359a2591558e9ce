/*
 * Checks the replay file format: what ReplayWriter writes, ReplayReader must return unchanged, and
 * a file that is cut short or altered must be refused with the frame where it breaks. MakeFrames
 * supplies repeatable input that resembles a window's. A writer is used in a fixed order: header,
 * level start, frames with state hashes in between, then Finish before its bytes are taken. The
 * last test makes the same demand of the whole command, by exit code and log.
 */
using System.Numerics;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Replays;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Tests;

namespace Bonebrew.Desktop.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The values differ from plain defaults on purpose of coverage: a negative seed and integer, a
    /// non-ASCII string, and a float, 0.1, with no exact binary form.
    /// </summary>
    private static readonly ReplayHeader s_header = new()
    {
        GameVersion = "1.2.3",
        ContentHash = "abc",
        Seed = -17,
        Autoplay = true,
        Level = 3,
        FixedDeltaSeconds = 1.0 / 60.0,
        LevelsBefore = 2,
        Consent = false,
        Store = [new("a", StoreValue.FromInt(-5)), new("b", StoreValue.FromString("ü")), new("c", StoreValue.FromFloat(0.1f))],
    };

    [Fact]
    public void Every_frame_reads_back_as_written_steps_fingers_keys_and_screen_included()
    {
        var writer = new ReplayWriter(s_header);
        var frames = MakeFrames(1000);
        // Written before the first frame, so it must read back as level 2 starting at frame 0.
        writer.LevelStart(2);
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            writer.Frame(f.Step, f.ScreenWidth, f.ScreenHeight, f.Contacts, f.HeldKeys, f.PressedKeys);
            // Hashes follow frames 59, 119 and so on up to 959, which makes 16 in 1000 frames. The
            // first carries second 1 and frame 59.
            if (i % 60 == 59)
            {
                writer.StateHash(new ReplayStateHash(2, (i + 1) / 60, i, unchecked((ulong)i * 0x9E3779B97F4A7C15UL)));
            }
        }

        // The total differs from the 1000 frames written, which shows that it is read from the
        // file and not counted.
        writer.Finish(1234);
        var read = ReplayReader.Read(writer.Bytes.ToArray(), "test");

        Assert.Equal(s_header.Seed, read.Header.Seed);
        Assert.Equal(s_header.FixedDeltaSeconds, read.Header.FixedDeltaSeconds);
        Assert.Equal(s_header.Level, read.Header.Level);
        Assert.Equal(s_header.LevelsBefore, read.Header.LevelsBefore);
        Assert.Equal(s_header.Consent, read.Header.Consent);
        Assert.Equal(s_header.Autoplay, read.Header.Autoplay);
        Assert.Equal(s_header.Store, read.Header.Store);
        Assert.Equal(1234, read.TotalFrames);
        Assert.Equal([(2, 0)], read.LevelStarts);
        Assert.Equal(16, read.Hashes.Count);
        Assert.Equal(unchecked(59UL * 0x9E3779B97F4A7C15UL), read.Hashes[0].Hash);
        Assert.Equal(frames.Count, read.Frames.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var (a, b) = (frames[i], read.Frames[i]);
            // Steps are compared exactly, with no tolerance, because a tiny difference in time
            // would make a replay drift from its recording.
            Assert.True(a.Step == b.Step, $"frame {i}: step {b.Step} read, {a.Step} written");
            Assert.Equal(a.Contacts, b.Contacts);
            Assert.Equal(a.HeldKeys, b.HeldKeys);
            Assert.Equal(a.PressedKeys, b.PressedKeys);
            Assert.Equal((a.ScreenWidth, a.ScreenHeight), (b.ScreenWidth, b.ScreenHeight));
        }
    }

    [Theory]
    [InlineData(0.6, "cut short")]
    [InlineData(0.999, "cut short")]
    [InlineData(-1, "damaged")]
    public void A_cut_short_or_damaged_file_is_refused_naming_the_frame_where_it_breaks(double keep, string says)
    {
        var writer = new ReplayWriter(s_header);
        writer.LevelStart(0);
        foreach (var f in MakeFrames(2000))
        {
            writer.Frame(f.Step, f.ScreenWidth, f.ScreenHeight, f.Contacts, f.HeldKeys, f.PressedKeys);
        }

        writer.Finish(2000);
        var bytes = writer.Bytes.ToArray();
        if (keep > 0)
        {
            // The fraction is of bytes, not frames. At 0.999 only the tail is lost, and that must
            // be refused as well.
            bytes = bytes[..(int)(bytes.Length * keep)];
        }
        else
        {
            // One changed byte in the middle: a key number, a finger, or a step is now wrong.
            bytes[bytes.Length / 2] ^= 0x01;
        }

        var error = Assert.Throws<ReplayException>(() => ReplayReader.Read(bytes, "run.replay"));
        Assert.Contains("Replay `run.replay` breaks at frame ", error.Message, StringComparison.Ordinal);
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
        // Frames take roughly equal space, so 60 % of the bytes should break near frame 1200 of
        // 2000; the range allows 200 either way. The other two cases check the message without a
        // frame range.
        if (keep is > 0 and < 0.9)
        {
            // Takes the digits between the first "frame " and the colon that follows, so the
            // message has to keep that form.
            var frame = int.Parse(error.Message.Split("frame ")[1].Split(':')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(frame, 1000, 1400);
        }
    }

    [Fact]
    public void The_executable_refuses_a_cut_short_replay_with_exit_1_and_the_frame()
    {
        using var folder = new TempFolder();
        var file = folder.File("run.replay");
        Assert.Equal(0, RunCommand.Execute(CommandLineParser.Parse(["--headless", "--frames", "400", "--fixed-dt", "0.02", "--autoplay", "--record", file]), folder.File("data"), HeadlessHost.Run, CancellationToken.None));
        var bytes = File.ReadAllBytes(file);
        // Three bytes off the end spoil only the close of the recording, yet the run must still be
        // refused.
        File.WriteAllBytes(file, bytes[..(bytes.Length - 3)]);

        using var log = new LogCapture();
        var exit = RunCommand.Execute(CommandLineParser.Parse(["--headless", "--replay", file]), folder.File("data2"), HeadlessHost.Run, CancellationToken.None);

        Assert.Equal(1, exit);
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("breaks at frame ", StringComparison.Ordinal) && m.Text.Contains(file, StringComparison.Ordinal));
    }

    /// <summary>Frames as a window gives them: jittering real-time steps, a drag with the mouse, steering keys and a resize.</summary>
    internal static List<ReplayFrame> MakeFrames(int count)
    {
        // The fixed seed makes every call return the same frames, so the expected values stay
        // reproducible.
        var random = new RandomGenerator(5);
        var frames = new List<ReplayFrame>(count);
        for (var i = 0; i < count; i++)
        {
            // The first ten steps equal the header's fixed step; later ones vary and are rounded
            // to microseconds beforehand, so they can be compared exactly after reading. The
            // screen changes size at frame 500.
            var frame = new ReplayFrame
            {
                Step = i < 10 ? 1.0 / 60.0 : ReplayFormat.RoundToMicros(0.0166 + (random.Value * 0.002)),
                ScreenWidth = i < 500 ? 1280 : 1600,
                ScreenHeight = i < 500 ? 720 : 900,
            };
            // Every 200 frames hold a drag in frames 21 to 79 and steering in 101 to 129, with
            // empty stretches between, so fingers and keys appear and vanish repeatedly. Frame 21
            // has the finger at (421, 289.5).
            if (i % 200 is > 20 and < 80)
            {
                frame.Contacts.Add((0, new Vector2(400 + (i % 200), 300 - ((i % 200) / 2f))));
            }
            else if (i % 200 is > 100 and < 130)
            {
                // The finger sits 120 px from the centre along the diagonal, at about (724.85,
                // 444.85), so positions off the pixel grid are covered too.
                frame.Contacts.Add((0, new Vector2(640, 360) + (Vector2.Normalize(new Vector2(1, 1)) * 120f)));
                frame.HeldKeys.Add(4);
                frame.HeldKeys.Add(23);
            }

            // The period of 97 does not line up with 200, so presses fall on idle frames and also
            // on drags, as at frame 679.
            if (i % 97 == 0)
            {
                frame.PressedKeys.Add(45);
            }

            frames.Add(frame);
        }

        return frames;
    }
}
