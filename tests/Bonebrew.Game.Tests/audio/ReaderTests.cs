/*
 * Checks how Reader turns WAVE bytes into metadata, cue lists and loudness summaries, for sound
 * files and for damaged ones. RiffBuilder makes the bytes; they reach Reader either as a file in a
 * temporary folder, where the name and extension count, or as a MemoryStream with a name beside
 * it. Reader reports trouble through the static Log, which the constructor hooks into _log and
 * Dispose unhooks. xUnit makes a new instance for each test case, so folder and log start empty
 * every time. Cue arrays are compared as text by way of Describe.
 */
using System.Buffers.Binary;
using Bonebrew.Engine;
using TesselAudio.Wave;

namespace Bonebrew.Game.Tests.Audio;

public sealed class ReaderTests : IDisposable
{
    /// <summary>
    /// The Guid keeps instances apart, so each can write the same file names and delete its folder
    /// whole.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bonebrew-cues-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogMessage> _log = [];

    public ReaderTests()
    {
        Directory.CreateDirectory(_folder);
        // The event is static and outlives this instance, so it has to be detached in Dispose or
        // later tests would go on filling this list.
        Log.MessageReceived += _log.Add;
    }

    public void Dispose()
    {
        // This removes the handler although it is a new delegate object: delegates with the same
        // target and method compare equal.
        Log.MessageReceived -= _log.Add;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Silent 16-bit stereo takes 2 channels times 2 bytes, so 4 bytes a frame; 44,100 frames are
    /// 176,400 bytes.
    /// </summary>
    private static byte[] Stereo16(int frames) => new byte[frames * 4];

    /// <summary>
    /// The columns are a name for failure messages, the file, the expected frames per channel, the
    /// duration in seconds and the cues as Describe prints them. Duration is frames over sample
    /// rate: 66,150 / 44,100 = 1.5. Labels are matched to cues by id first; id 9 in the stray row
    /// fits no cue, so that label, second in the list, goes to the second cue and its own id is the
    /// one shown.
    /// </summary>
    public static TheoryData<string, byte[], uint, float, string> Files() => new()
    {
        { "one second", new RiffBuilder().Format(1, 2, 44_100, 16).Chunk("data", Stereo16(44_100)).Build(), 44_100, 1f, "" },
        { "one and a half seconds", new RiffBuilder().Format(1, 2, 44_100, 16).Chunk("data", Stereo16(66_150)).Build(), 66_150, 1.5f, "" },
        {
            "labels in order",
            new RiffBuilder().Format(1, 2, 48_000, 16).Chunk("data", Stereo16(300)).Cues((1, 0), (2, 100), (3, 200))
                .List(RiffBuilder.Label(1, "intro"), RiffBuilder.Label(2, "loop"), RiffBuilder.Label(3, "end")).Build(),
            300, 300 / 48_000f, "1:intro@0 2:loop@100 3:end@200"
        },
        {
            "labels out of order go by cue id",
            new RiffBuilder().Format(1, 2, 48_000, 16).Chunk("data", Stereo16(300)).Cues((1, 0), (2, 100), (3, 200))
                .List(RiffBuilder.Label(3, "end"), RiffBuilder.Label(1, "intro"), RiffBuilder.Label(2, "loop")).Build(),
            300, 300 / 48_000f, "1:intro@0 2:loop@100 3:end@200"
        },
        {
            "a label whose id no cue has goes by its place",
            new RiffBuilder().Format(1, 2, 48_000, 16).Chunk("data", Stereo16(300)).Cues((1, 0), (2, 100))
                .List(RiffBuilder.Label(1, "intro"), RiffBuilder.Label(9, "stray")).Build(),
            300, 300 / 48_000f, "1:intro@0 9:stray@100"
        },
        {
            "note and labelled text between labels, then more chunks",
            new RiffBuilder().Format(1, 2, 48_000, 16).Cues((1, 10), (2, 20))
                .List(
                    RiffBuilder.Label(1, "a"),
                    RiffBuilder.Sub("note", [5, 0, 0, 0, (byte)'h', (byte)'i', (byte)'!']),
                    RiffBuilder.Sub("ltxt", new byte[21]),
                    RiffBuilder.Label(2, "bb"))
                .Chunk("smpl", new byte[7])
                .Chunk("data", Stereo16(480)).Build(),
            480, 0.01f, "1:a@10 2:bb@20"
        },
        { "odd-sized chunk before the data", new RiffBuilder().Format(1, 2, 48_000, 16).Chunk("bext", new byte[3]).Chunk("data", Stereo16(4800)).Build(), 4800, 0.1f, "" },
        { "data before fmt counts no samples", new RiffBuilder().Chunk("data", Stereo16(4800)).Format(1, 2, 48_000, 16).Build(), 0, 0f, "" },
        { "sample rate 0 gives duration 0", new RiffBuilder().Format(1, 2, 0, 16).Chunk("data", Stereo16(10)).Build(), 10, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ReadsTheTableOfFiles(string what, byte[] file, uint sampleCount, float duration, string cues)
    {
        var path = Write("track.wav", file);
        var data = Reader.GetMetadata(path);
        Assert.NotNull(data);
        // The duration is a float quotient, hence the tolerance; the row's name goes into the
        // message because all rows share this method.
        Assert.True(sampleCount == data.sampleCount && MathF.Abs(duration - data.duration) < 1e-6f, $"{what}: sampleCount {data.sampleCount}, duration {data.duration}; expected {sampleCount}, {duration}");
        Assert.True(cues == Describe(data.cues), $"{what}: cues \"{Describe(data.cues)}\", expected \"{cues}\"");
        Assert.Equal("track.wav", data.filename);
        Assert.Equal("WAVE", data.riffTypeID);
        // The size covers the whole file, the 12-byte RIFF header and any pad bytes included.
        Assert.Equal((uint)file.Length, data.fileBytes);
        // Even the rows with data before fmt or a sample rate of 0 must be read without a warning.
        Assert.Empty(_log);
    }

    [Fact]
    public void DescribesAFileWithCuesAndOneWithout()
    {
        // The single cue has id 4 rather than 1, so an id can't be mistaken for a place in the
        // list.
        var withCues = new RiffBuilder().Format(1, 2, 44_100, 16).Chunk("data", Stereo16(66_150)).Cues((4, 100)).List(RiffBuilder.Label(4, "loop")).Build();
        var text = Reader.GetMetadata(Write("a.wav", withCues))!.GetAllMetadataAsString();
        // The byte rate is 44,100 * 2 * 16 / 8 = 176,400. The dataChunkID 1635017060 is
        // 0x61746164, the letters "data" that CueBody writes, read as a little-endian number.
        Assert.Equal(
            "a.wav\nDuration: 1.5 s\nSize: " + withCues.Length + "\nRiff type ID: WAVE\nCompression code: 1\nChannel count: 2\nSample rate: 44100\n"
            + "Avg bytes per sec: 176400\nBlock align: 4\nBitrate: 16\nSample count: 66150\nCues:\n - ID: 4 - Name: loop - Position: 100 - dataChunkID: 1635017060\n",
            text);

        var without = Reader.GetMetadata(Write("b.wav", new RiffBuilder().Format(1, 1, 8000, 16).Chunk("data", new byte[16]).Build()))!;
        // Without a cue chunk the array is null, not empty, and the text then ends in "No cues"
        // with no line break after it.
        Assert.Null(without.cues);
        Assert.EndsWith("Cues:\nNo cues", without.GetAllMetadataAsString());
    }

    [Fact]
    public void CapitalExtensionIsRefusedWithAWarning()
    {
        // The content is a valid file, so only the upper-case extension can cause the refusal.
        var path = Write("LOUD.WAV", new RiffBuilder().Format(1, 2, 44_100, 16).Chunk("data", Stereo16(10)).Build());
        Assert.Null(Reader.GetMetadata(path));
        var message = Assert.Single(_log);
        Assert.Equal(LogKind.Warning, message.Kind);
        Assert.Equal("Only extensions .wav and .bwf are supported for reading metadata: " + path, message.Text);
    }

    [Fact]
    public void MissingFileIsAnError()
    {
        // The extension is an accepted one, so the call gets past that check and fails on the
        // missing file, with an error where the extension gives a warning.
        var path = Path.Combine(_folder, "nowhere.wav");
        Assert.Null(Reader.GetMetadata(path));
        var message = Assert.Single(_log);
        Assert.Equal(LogKind.Error, message.Kind);
        Assert.Equal("Couldn't locate file: " + path, message.Text);
    }

    [Fact]
    public void CueCountOfFourBillionReadsOnlyTheRecordsThatExist()
    {
        // The body claims four billion records but holds two, 4 + 2 * 24 = 52 bytes. The reader
        // has to be bounded by the bytes present and not by the count, or it would allocate for
        // the claim or run on into the data chunk.
        var file = new RiffBuilder().Format(1, 2, 48_000, 16)
            .Chunk("cue ", RiffBuilder.CueBody([(1, 5), (2, 6)], count: 4_000_000_000u))
            .Chunk("data", Stereo16(100)).Build();
        var data = Reader.GetMetadata(new MemoryStream(file), "x.wav");
        // Nothing stands between colon and @ because the file has no label list.
        Assert.Equal("1:@5 2:@6", Describe(data.cues));
        // A right sample count shows that reading went on at the proper place after the cue chunk.
        Assert.Equal(100u, data.sampleCount);
    }

    [Fact]
    public void LabelSubChunkSmallerThanFourIsSkipped()
    {
        // A label starts with a 4-byte cue id, so one of 2 bytes can't even name its cue. It must
        // be stepped over without losing the label behind it.
        var file = new RiffBuilder().Format(1, 2, 48_000, 16).Cues((1, 5), (2, 6))
            .List(RiffBuilder.Sub("labl", [1, 0]), RiffBuilder.Label(2, "two"))
            .Chunk("data", Stereo16(100)).Build();
        var data = Reader.GetMetadata(new MemoryStream(file), "x.wav");
        Assert.Equal("1:@5 2:two@6", Describe(data.cues));
        Assert.Equal(100u, data.sampleCount);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(2u)]
    [InlineData(3u)]
    public void ListSizeBelowFourDoesNotUnderflow(uint size)
    {
        // A list starts with a 4-byte type, which the reader must not subtract blindly from an
        // unsigned size: 2 - 4 would wrap to 4,294,967,294 and swallow the data chunk. Size 3 also
        // brings a pad byte.
        var file = new RiffBuilder().Format(1, 2, 48_000, 16).Cues((1, 5))
            .Chunk("LIST", new byte[size])
            .Chunk("data", Stereo16(100)).Build();
        var data = Reader.GetMetadata(new MemoryStream(file), "x.wav");
        Assert.True(data.sampleCount == 100u, $"LIST of {size} bytes: the data chunk after it gave {data.sampleCount} samples");
    }

    [Fact]
    public void FormatChunkShorterThan16BytesReadsOnlyWhatItHolds()
    {
        // The first 8 bytes hold the tag, the channel count and the sample rate; byte rate, block
        // align and bit depth are cut off and must come out as 0.
        var file = new RiffBuilder().Chunk("fmt ", RiffBuilder.FormatBody(1, 2, 48_000, 16)[..8]).Chunk("data", Stereo16(100)).Build();
        var data = Reader.GetMetadata(new MemoryStream(file), "x.wav");
        Assert.Equal((1u, 2u, 48_000u, 0u, 0u, 0u), (data.compressionCode, data.channelCount, data.sampleRate, data.avgBytesPerSec, data.blockAlign, data.bitRate));
        Assert.Equal(0u, data.sampleCount); // no bit depth, so no sample count
        Assert.Equal(4, data.riffTypeID.Length);
    }

    [Fact]
    public void OddChunkInsideTheListIsPaddedToo()
    {
        // Label 1 has 4 + 3 = 7 bytes and gets a pad byte, label 2 has 6 and gets none. A reader
        // that ignored the pad would look for the second header one byte early and lose "c".
        var file = new RiffBuilder().Format(1, 2, 48_000, 16).Cues((1, 5), (2, 6))
            .List(RiffBuilder.Label(1, "ab"), RiffBuilder.Label(2, "c"))
            .Chunk("data", Stereo16(100)).Build();
        var data = Reader.GetMetadata(new MemoryStream(file), "x.wav");
        Assert.Equal("1:ab@5 2:c@6", Describe(data.cues));
    }

    [Fact]
    public void MoreThan1001ChunksStopsWithAnError()
    {
        // The data chunk comes after the format and 1100 empty chunks, beyond the point where the
        // reader gives up.
        var builder = new RiffBuilder().Format(1, 2, 48_000, 16);
        for (var i = 0; i < 1100; i++)
        {
            builder.Chunk("junk", []);
        }

        var data = Reader.GetMetadata(new MemoryStream(builder.Chunk("data", Stereo16(10)).Build()), "x.wav");
        // What was read before the stop is kept: the sample rate is there, the samples of the
        // unreached data chunk are not.
        Assert.Equal(48_000u, data.sampleRate);
        Assert.Equal(0u, data.sampleCount);
        var message = Assert.Single(_log);
        Assert.Equal("Cancelled infinite loop upon reading wave file metadata...", message.Text);
    }

    [Fact]
    public void LoudnessSummaryAveragesAbsoluteSamplesPerBucket()
    {
        var samples = new byte[8 * 2];
        // Two buckets take four values each, both channels together: (100 + 100 + 300 + 300) / 4 =
        // 200 and (1000 + 1000 + 2000 + 0) / 4 = 1000. Without absolute values the first bucket
        // would cancel out to 0.
        short[] values = [100, -100, 300, -300, 1000, 1000, -2000, 0];
        for (var i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(samples.AsSpan(2 * i), values[i]);
        }

        var file = new RiffBuilder().Format(1, 2, 48_000, 16).Chunk("data", samples).Build();
        var summary = Reader.GetDataChunk(new MemoryStream(file), 2);
        Assert.Equal([200, 1000], summary!);

        // 8-bit samples are unsigned around 128, so these four stand for 0, -128, 127 and 64. They
        // are scaled by 256 to the 16-bit range, which gives buckets of 16,384 and 24,448.
        var eightBit = new RiffBuilder().Format(1, 1, 8000, 8).Chunk("data", [128, 0, 255, 192]).Build();
        Assert.Equal([(128 * 256) / 2, ((127 * 256) + (64 * 256)) / 2], Reader.GetDataChunk(new MemoryStream(eightBit), 2)!);
    }

    [Fact]
    public void LoudnessSummaryGivesNoneForNonPcmOrDataTooFarIn()
    {
        // Format tag 3 is IEEE float; the summary is made for PCM, tag 1, and is null otherwise.
        var floatFile = new RiffBuilder().Format(3, 1, 8000, 32).Chunk("data", new byte[16]).Build();
        Assert.Null(Reader.GetDataChunk(new MemoryStream(floatFile), 4));

        var far = new RiffBuilder().Format(1, 1, 8000, 16);
        for (var i = 0; i < 100; i++)
        {
            // One byte of data plus its pad and the 8-byte header make 10 bytes, so the loop
            // pushes the data chunk 1000 bytes further in.
            far.Chunk("junk", [1]);
        }

        Assert.Null(Reader.GetDataChunk(new MemoryStream(far.Chunk("data", new byte[16]).Build()), 4));
    }

    [Fact]
    public void FuzzedFilesEndInARecordWithinTheFilesMeans()
    {
        // The first seed has an odd chunk, cues and labels out of order; the second puts an
        // odd-sized data chunk before the format.
        byte[][] seeds =
        [
            new RiffBuilder().Format(1, 2, 44_100, 16).Chunk("bext", new byte[5]).Cues((1, 0), (2, 10), (3, 20))
                .List(RiffBuilder.Label(2, "b"), RiffBuilder.Sub("note", new byte[7]), RiffBuilder.Label(1, "aa"), RiffBuilder.Label(3, "ccc"))
                .Chunk("data", new byte[400]).Build(),
            new RiffBuilder().Chunk("data", new byte[41]).Format(1, 1, 8000, 8).Cues((7, 3)).List(RiffBuilder.Label(7, "x")).Build(),
        ];
        // The fixed seed repeats the same cases on each run, so the case number in a failure
        // message is enough to find the file again.
        var random = new Random(9);
        var logged = 0;
        Log.MessageReceived += Count;
        try
        {
            for (var n = 0; n < 10_000; n++)
            {
                var file = Mutate(seeds[n % seeds.Length], random);
                // The count is per thread, so tests running in parallel don't disturb it.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var data = Reader.GetMetadata(new MemoryStream(file, writable: false), "fuzz.wav");
                var summary = Reader.GetDataChunk(new MemoryStream(file, writable: false), 16);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The allowance grows with the file and not with the sizes written in it: 500
                // bytes may cost 72,000. A forged length that led to a huge buffer would break it.
                // An exception from Reader fails the test as well, since nothing catches it.
                Assert.True(allocated < 64_000 + (16L * file.Length), $"case {n}: {allocated} bytes allocated for a file of {file.Length}");
                // A cue record takes 24 bytes, so a file can't hold more cues than a 24th of its
                // length.
                Assert.True(data.cues == null || data.cues.Length <= file.Length / 24, $"case {n}: {data.cues?.Length} cues from {file.Length} bytes");
                Assert.True(summary == null || summary.Length == 16);
            }
        }
        finally
        {
            Log.MessageReceived -= Count;
        }

        void Count(LogMessage _) => logged++;
    }

    /// <summary>
    /// Damages a copy of the seed in one of three ways: cut short, a few bytes changed, or one
    /// 32-bit number replaced.
    /// </summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        // The seeds are used again by later cases, so the damage must not reach them.
        var file = (byte[])seed.Clone();
        switch (random.Next(3))
        {
            case 0:
                // The length runs from 0 to one less than the seed's, so an empty file can come up
                // too.
                return file[..random.Next(file.Length)];
            case 1:
                // The upper bound is exclusive: 1 to 5 bytes are changed.
                for (var k = random.Next(1, 6); k > 0; k--)
                {
                    file[random.Next(file.Length)] = (byte)random.Next(256);
                }

                return file;
            default:
                // Stopping 4 short of the end leaves room for the whole number.
                var at = random.Next(file.Length - 4);
                // The values are picked to hurt when they land on a size or count: within 15 of
                // the 32-bit maximum, where adding to them wraps; 0 to 7, too small for most
                // headers; or anything below 2^31.
                BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), random.Next(3) switch
                {
                    0 => uint.MaxValue - (uint)random.Next(16),
                    1 => (uint)random.Next(8),
                    _ => (uint)random.Next(),
                });
                return file;
        }
    }

    /// <summary>
    /// Writes cues as "id:name@position" with spaces between. Null and an empty array give the same
    /// text, so a test that cares about null has to check it directly.
    /// </summary>
    private static string Describe(Cue[]? cues) =>
        cues == null ? string.Empty : string.Join(" ", cues.Select(c => $"{c.ID}:{c.name}@{c.position}"));

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
