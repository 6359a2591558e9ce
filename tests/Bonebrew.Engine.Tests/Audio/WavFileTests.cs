/*
 * Checks WavFile from three sides: files it wrote itself must read back the same, hand-built files
 * must decode to known samples, and damaged files must fail with InvalidDataException. WavBuilder
 * supplies the hand-built bytes, and Truncate cuts files short for both the table of broken files
 * and the fuzz test. The fuzz test starts from files made by WavFile.Write and damages them with
 * Mutate, accepting either a clip or that one exception.
 */
using System.Buffers.Binary;
using System.Text;
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

public sealed class WavFileTests
{
    /// <summary>
    /// The tolerance is two steps of the integer format, which leaves room for rounding and for a
    /// writer and reader that scale by slightly different factors. Float32 gets no such allowance
    /// beyond the tiny constant added in the check.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1, 2.0 / 32767)]
    [InlineData(WavSampleFormat.Pcm24, 2, 2.0 / 8388607)]
    [InlineData(WavSampleFormat.Float32, 2, 0.0)]
    public void WrittenFilesReadBackWithTheirCuesAndLabels(WavSampleFormat format, int channels, double tolerance)
    {
        var samples = new float[2001 * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.01f) * 0.9f;
        }

        var clip = AudioClip.Create("music", samples, channels, 44_100);
        // The cues cover the awkward cases: ids out of order, an empty label, a label that is not
        // ASCII, and a position of 2001, one past the last frame index of 2000.
        WavCue[] cues = [new(7, 0, "intro"), new(3, 1000, "loop"), new(9, 2000, string.Empty), new(4, 2001, "end ✓")];
        var stream = new MemoryStream();
        WavFile.Write(stream, clip, cues, format);

        // Writing leaves the stream at its end, so it must be rewound before it is read.
        stream.Position = 0;
        var readCues = new List<WavCue>();
        var read = WavFile.Read(stream, "music.wav", readCues);
        Assert.Equal((channels, 44_100, 2001), (read.Channels, read.SampleRate, read.Frames));
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.True(Math.Abs(read.Samples[i] - samples[i]) <= tolerance + 1e-7, $"{format}: sample {i} read {read.Samples[i]}, wrote {samples[i]}");
        }

        Assert.Equal(cues, readCues);
    }

    /// <summary>
    /// Each row holds little-endian samples at the edges of its range. Eight-bit data is unsigned
    /// around 128, so 0 gives -1 and 255 gives 127/128; the wider formats are signed, so the 24-bit
    /// value 0x400000 over 0x800000 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128 })]
    [InlineData(16, new byte[] { 0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F }, new[] { -1f, 0f, 32767f / 32768 })]
    [InlineData(24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData(32, new byte[] { 0x00, 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0x40 }, new[] { -1f, 0.5f })]
    public void IntegerPcmOfEveryWidthDecodes(int bits, byte[] data, float[] expected)
    {
        var file = new WavBuilder().Format(1, 1, 8000, bits).Chunk("data", data).Build();
        var clip = WavFile.Read(new MemoryStream(file), "pcm.wav");
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    /// <summary>
    /// NaN and infinity must read as 0 while the good sample after them keeps its value, so one bad
    /// sample does not spoil the rest. Format tag 3 marks the data as float.
    /// </summary>
    [Fact]
    public void NonFiniteFloatSamplesBecomeSilence()
    {
        var data = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(data, float.NaN);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), float.PositiveInfinity);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(8), 0.25f);
        var file = new WavBuilder().Format(3, 1, 8000, 32).Chunk("data", data).Build();
        Assert.Equal([0f, 0f, 0.25f], WavFile.Read(new MemoryStream(file), "f.wav").Samples.ToArray());
    }

    [Fact]
    public void OddChunksArePaddedAndLabelsMatchByCueId()
    {
        // The reader has to skip an unknown chunk together with its pad byte, or every later chunk
        // header is read one byte off. The labels come in the reverse order of the cues, so
        // pairing them by position would swap the names.
        var file = new WavBuilder()
            .Chunk("junk", [1, 2, 3]) // odd: followed by a pad byte
            .Format(1, 1, 8000, 16)
            .Cues((5, 10), (6, 20))
            .Labels((6, "second"), (5, "first"))
            .Chunk("data", new byte[40])
            .Build();
        var cues = new List<WavCue>();
        var clip = WavFile.Read(new MemoryStream(file), "odd.wav", cues);
        // 40 bytes of 16-bit mono are 20 frames.
        Assert.Equal(20, clip.Frames);
        Assert.Equal([new WavCue(5, 10, "first"), new WavCue(6, 20, "second")], cues);
    }

    /// <summary>
    /// Each row gives a name for the failure message, the file bytes, and a piece of text the error
    /// must contain. In the row that runs past the end, the header and format chunk take 36 bytes
    /// and the data header 8, so cutting at 60 leaves 16 of the 100 bytes claimed.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles() => new()
    {
        { "empty", [], "not a WAV file" },
        { "not riff", Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVE"), "not a WAV file" },
        { "no fmt", new WavBuilder().Chunk("data", new byte[4]).Build(), "no `fmt `" },
        { "no data", new WavBuilder().Format(1, 1, 8000, 16).Build(), "no `data`" },
        { "short fmt", new WavBuilder().Chunk("fmt ", new byte[14]).Chunk("data", new byte[4]).Build(), "at least 16" },
        { "chunk past end", Truncate(new WavBuilder().Format(1, 1, 8000, 16).Chunk("data", new byte[100]).Build(), 60), "claims 100 bytes" },
        { "cue count too big", new WavBuilder().Format(1, 1, 8000, 16).Chunk("cue ", [0xFF, 0xFF, 0xFF, 0xFF]).Chunk("data", new byte[4]).Build(), "4294967295 cue points" },
        { "12 bits", new WavBuilder().Format(1, 1, 8000, 12).Chunk("data", new byte[4]).Build(), "12 bits" },
        { "adpcm", new WavBuilder().Format(2, 1, 8000, 4).Chunk("data", new byte[4]).Build(), "format tag 2" },
        { "six channels", new WavBuilder().Format(1, 6, 8000, 16).Chunk("data", new byte[12]).Build(), "6 channels" },
        { "rate 0", new WavBuilder().Format(1, 1, 0, 16).Chunk("data", new byte[4]).Build(), "sample rate 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesFailWithAMessageThatSaysWhy(string what, byte[] file, string expected)
    {
        // Assert.Throws wants exactly InvalidDataException, so an index or end-of-stream exception
        // escaping from the reader fails the test.
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(file), "broken.wav"));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal) && e.Message.Contains("`broken.wav`", StringComparison.Ordinal), $"{what}: message was \"{e.Message}\", expected it to name the file and say \"{expected}\"");
    }

    [Fact]
    public void FuzzedFilesEndInAClipOrAClearError()
    {
        var samples = new float[600];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (i % 50) / 50f;
        }

        // One valid file per sample format; the cases below take them in turn, 2000 each.
        var seeds = new List<byte[]>();
        foreach (var format in new[] { WavSampleFormat.Pcm16, WavSampleFormat.Pcm24, WavSampleFormat.Float32 })
        {
            var stream = new MemoryStream();
            WavFile.Write(stream, AudioClip.Create("s", samples, 2, 22_050), [new(1, 10, "a"), new(2, 20, "odd")], format);
            seeds.Add(stream.ToArray());
        }

        // The fixed seed makes a failing case number repeatable. Cases share one generator, so an
        // extra draw in Mutate changes every case after it.
        var random = new Random(1234);
        var cues = new List<WavCue>();
        for (var n = 0; n < 6000; n++)
        {
            var seed = seeds[n % seeds.Count];
            var file = Mutate(seed, random);
            try
            {
                // The list is shared by the cases, so cues from the previous file must go first.
                cues.Clear();
                var clip = WavFile.Read(new MemoryStream(file), "fuzz.wav", cues);
                // A sample takes at least one byte, so more samples than bytes would mean that a
                // damaged size was believed. A failed assertion is not an InvalidDataException and
                // passes through the catch below.
                Assert.True(clip.Samples.Length <= file.Length, $"case {n}: decoded more samples than the file holds");
            }
            catch (InvalidDataException)
            {
                // A clear refusal is a fine answer to a broken file.
            }
        }
    }

    /// <summary>
    /// Returns a damaged copy and leaves the seed array untouched, since the caller uses it again.
    /// It cuts the file short, rewrites one to seven bytes, or overwrites four bytes with an
    /// extreme number. The seed must hold at least 4 bytes for that last write to fit.
    /// </summary>
    internal static byte[] Mutate(byte[] seed, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                // The new length lies between 0 and one less than the old, so at least one byte is
                // lost.
                return Truncate(seed, random.Next(seed.Length));
            case 1:
                var flipped = (byte[])seed.Clone();
                for (var k = random.Next(1, 8); k > 0; k--)
                {
                    flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
                }

                return flipped;
            default:
                // Overwrite a size field (or what a header byte sits in) with an extreme value.
                var sized = (byte[])seed.Clone();
                // Padding keeps chunks on even offsets, so clearing the lowest bit makes a hit on
                // a size field likelier: 41 becomes 40.
                var at = random.Next(Math.Max(1, sized.Length - 4)) & ~1;
                BinaryPrimitives.WriteUInt32LittleEndian(sized.AsSpan(at), random.Next(4) switch
                {
                    0 => 0u,
                    1 => uint.MaxValue,
                    2 => (uint)random.Next(4),
                    _ => (uint)random.Next(),
                });
                return sized;
        }
    }

    private static byte[] Truncate(byte[] file, int length) => file.AsSpan(0, length).ToArray();
}
