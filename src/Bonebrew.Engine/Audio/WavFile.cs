/*
 * Turns WAV bytes into an AudioClip and back. The Read overloads all load the whole input into one
 * array and hand it to Parse, which walks the chunks, remembers the format and where the samples
 * lie, and decodes once the walk is over, so chunk order does not matter. Write goes the other
 * way: it checks its arguments, builds everything after the RIFF size in memory, then sends header
 * and body to the stream. Calls share no mutable state; the static fields are constants.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bonebrew.Engine.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files: integer PCM of 8, 16, 24 and 32 bits and 32-bit float, mono or
/// stereo, with cue points and their labels. Reading checks every size against the file, so any
/// byte sequence ends in a clip or an <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// With this tag the real format stands in the first two bytes of the sub-format field, 24
    /// bytes into the chunk.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;
    /// <summary>
    /// Six 4-byte fields per cue point: id, position, chunk name, chunk start, block start and
    /// sample offset.
    /// </summary>
    private const int CuePointBytes = 24;

    /// <summary>Reads the WAV file at <paramref name="path"/>; the clip is named after the file.</summary>
    public static AudioClip Read(string path) => Read(path, null);

    /// <summary>Reads the WAV file at <paramref name="path"/> and adds its cue points, in file order, to <paramref name="cues"/>.</summary>
    public static AudioClip Read(string path, List<WavCue>? cues)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(stream, Path.GetFileName(path), cues);
    }

    /// <summary>Reads a WAV file from <paramref name="stream"/>; <paramref name="name"/> names the clip and the messages.</summary>
    public static AudioClip Read(Stream stream, string name) => Read(stream, name, null);

    /// <summary>Reads a WAV file from <paramref name="stream"/> and adds its cue points, in file order, to <paramref name="cues"/>.</summary>
    public static AudioClip Read(Stream stream, string name, List<WavCue>? cues)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        return Parse(ReadAll(stream, name), name, cues);
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> (through a temporary file, so a failed write leaves no half file).</summary>
    public static void Write(string path, AudioClip clip, IReadOnlyList<WavCue>? cues = null, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        // The temporary file sits beside the target. If writing throws, the move below is not
        // reached and an existing file at the path keeps its content.
        var temporary = path + ".tmp";
        // The braces matter: the stream must be closed before File.Move, because it was opened
        // with FileShare.None.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(stream, clip, cues, format);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Writes <paramref name="clip"/> as a WAV file: "fmt ", "data", then, when there are cues, a "cue "
    /// chunk and an associated-data list with a label for every cue whose label is not empty.
    /// Samples beyond [-1, 1] are clipped in integer formats.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip, IReadOnlyList<WavCue>? cues = null, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var bits = format switch
        {
            WavSampleFormat.Pcm16 => 16,
            WavSampleFormat.Pcm24 => 24,
            WavSampleFormat.Float32 => 32,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Use Pcm16, Pcm24 or Float32."),
        };
        // Runs before the first byte goes out, so bad cues leave the stream untouched.
        ValidateCues(clip, cues);

        var bytesPerSample = bits / 8;
        var blockAlign = clip.Channels * bytesPerSample;
        // Computed as long because the product can pass the int range: 600,000,000 stereo frames
        // of 16 bits are 2,400,000,000 bytes.
        var dataBytes = (long)clip.Frames * blockAlign;
        if (dataBytes > uint.MaxValue - 1024)
        {
            throw new ArgumentException($"Clip `{clip.Name}`: {dataBytes} bytes of samples do not fit in a WAV file.", nameof(clip));
        }

        // The RIFF size comes first in the file but is known last, so the body is collected here
        // and the header is written from its length.
        var body = new MemoryStream();
        using var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16u);
        w.Write(format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        w.Write((ushort)clip.Channels);
        w.Write((uint)clip.SampleRate);
        // Bytes per second: 44100 Hz stereo at 16 bits has a block align of 4, which gives 176400.
        w.Write((uint)(clip.SampleRate * blockAlign));
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);

        w.Write("data"u8);
        w.Write((uint)dataBytes);
        WriteSamples(w, clip.Samples, format);
        // Chunks start on even offsets. The size written above leaves the pad byte out: three mono
        // frames of 24 bits say 9 bytes and take up 10.
        if ((dataBytes & 1) != 0)
        {
            w.Write((byte)0);
        }

        if (cues is { Count: > 0 })
        {
            WriteCues(w, cues);
        }

        w.Flush();
        Span<byte> header = stackalloc byte[8];
        "RIFF"u8.CopyTo(header);
        // The size counts from `WAVE` on, without these 8 header bytes. Two mono 16-bit frames
        // without cues make a body of 4 + 24 + 12 = 40 bytes, so the file has 48.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)body.Length);
        stream.Write(header);
        body.Position = 0;
        body.CopyTo(stream);
    }

    private static byte[] ReadAll(Stream stream, string name)
    {
        if (stream.CanSeek)
        {
            // Counts from the current position, so a WAV file that begins partway through a
            // seekable stream can be read; everything up to the stream's end is taken.
            var remaining = stream.Length - stream.Position;
            if (remaining > Array.MaxLength)
            {
                throw new InvalidDataException($"`{name}`: {remaining} bytes is too large for a WAV clip held in memory.");
            }

            var bytes = new byte[remaining];
            stream.ReadExactly(bytes);
            return bytes;
        }

        // A stream that cannot seek may not know its length, so it is copied until it ends.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static AudioClip Parse(byte[] file, string name, List<WavCue>? cues)
    {
        ReadOnlySpan<byte> bytes = file;
        // The length test must come first: it keeps the two slices after it inside the array.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"`{name}`: not a WAV file; it must start with `RIFF`, a size and `WAVE`.");
        }

        // A RIFF size that overstates the file is common in hand-cut files; the file's end wins.
        var end = (int)Math.Min(bytes.Length, 8L + BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]));
        int channels = 0, sampleRate = 0, bits = 0, blockAlign = 0;
        ushort tag = 0;
        var haveFormat = false;
        var dataOffset = -1;
        var dataSize = 0;
        var found = new List<WavCue>();
        List<(uint Id, string Text)>? labels = null;

        var pos = 12;
        // A chunk header takes 8 bytes; a shorter tail is ignored. The loop ends because each
        // round moves at least 8 bytes on or reaches the end.
        while (pos + 8 <= end)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var start = pos + 8;
            // The loop condition keeps the right side at zero or above, and uint against int
            // compares as long, so a huge size cannot wrap. Past this check the size fits an int,
            // which the casts below rely on.
            if (size > end - start)
            {
                throw new InvalidDataException($"`{name}`: chunk `{Id(id)}` at byte {pos} claims {size} bytes, but only {end - start} remain in the file.");
            }

            var chunk = bytes.Slice(start, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"`{name}`: chunk `fmt ` is {size} bytes; it must hold at least 16.");
                }

                tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Capped before the cast, since a value above int.MaxValue would turn negative;
                // CheckFormat judges the range later.
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (tag == FormatExtensible)
                {
                    if (size < 40)
                    {
                        throw new InvalidDataException($"`{name}`: chunk `fmt ` says extensible format but is {size} bytes; it must hold at least 40.");
                    }

                    tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Notes the place without decoding, because `fmt ` may still follow. If there are
                // several `data` chunks, the last one wins.
                dataOffset = start;
                dataSize = (int)size;
            }
            else if (id.SequenceEqual("cue "u8))
            {
                // Runs even when the caller passed no cue list, so a malformed cue chunk fails the
                // read either way.
                ReadCuePoints(chunk, name, found);
            }
            else if (id.SequenceEqual("LIST"u8) && size >= 4 && chunk[..4].SequenceEqual("adtl"u8))
            {
                labels ??= [];
                ReadLabels(chunk[4..], labels);
            }

            // Chunks of odd size are followed by a pad byte.
            pos = (int)Math.Min(end, start + (long)size + (size & 1));
        }

        if (!haveFormat)
        {
            throw new InvalidDataException($"`{name}`: no `fmt ` chunk; a WAV file must say its format.");
        }

        if (dataOffset < 0)
        {
            throw new InvalidDataException($"`{name}`: no `data` chunk; a WAV file must hold its samples.");
        }

        // Must precede the division below: it guarantees a block align above zero that agrees with
        // channels and bits.
        CheckFormat(name, tag, channels, sampleRate, bits, blockAlign);
        // With 10 data bytes and a block align of 4, 2 frames are kept and 8 bytes decoded.
        var frames = dataSize / blockAlign; // a partial last frame is dropped
        var samples = new float[frames * channels];
        Decode(bytes.Slice(dataOffset, frames * blockAlign), samples, tag, bits);

        // The caller's list is touched after parsing and decoding, so input rejected above adds
        // nothing to it.
        if (cues != null)
        {
            AttachLabels(found, labels);
            cues.AddRange(found);
        }

        return AudioClip.Adopt(name, samples, channels, sampleRate);
    }

    private static void CheckFormat(string name, ushort tag, int channels, int sampleRate, int bits, int blockAlign)
    {
        if (tag != FormatPcm && tag != FormatFloat)
        {
            throw new InvalidDataException($"`{name}`: chunk `fmt `: format tag {tag} is not supported; supported are 1 (integer PCM) and 3 (float).");
        }

        if (tag == FormatPcm ? bits is not (8 or 16 or 24 or 32) : bits != 32)
        {
            throw new InvalidDataException($"`{name}`: chunk `fmt `: {bits} bits per sample is not supported; supported are 8, 16, 24 and 32-bit integer and 32-bit float.");
        }

        if (channels is not (1 or 2))
        {
            throw new InvalidDataException($"`{name}`: chunk `fmt `: {channels} channels is not supported; supported are 1 (mono) and 2 (stereo).");
        }

        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            throw new InvalidDataException($"`{name}`: chunk `fmt `: sample rate {sampleRate} Hz is outside [{AudioClip.MinSampleRate}, {AudioClip.MaxSampleRate}] Hz.");
        }

        // Samples must be tightly packed, as Decode steps by bits / 8. Stereo 24-bit needs 6; a
        // file that stores 24 bits in 4-byte slots says 8 and is rejected.
        if (blockAlign != channels * bits / 8)
        {
            throw new InvalidDataException($"`{name}`: chunk `fmt `: block align {blockAlign} does not match {channels} channels of {bits} bits; it must be {channels * bits / 8}.");
        }
    }

    /// <summary>
    /// Fills the whole of samples, so data must hold samples.Length × bits / 8 bytes; Parse slices
    /// it to that. Integer formats divide by half their range, giving -1 up to just below 1.
    /// </summary>
    private static void Decode(ReadOnlySpan<byte> data, float[] samples, ushort tag, int bits)
    {
        switch (bits)
        {
            case 8:
                for (var i = 0; i < samples.Length; i++)
                {
                    // 8-bit WAV samples are unsigned with silence at 128: 0 becomes -1, 128
                    // becomes 0 and 255 about 0.992.
                    samples[i] = (data[i] - 128) / 128f;
                }

                break;
            case 16:
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                }

                break;
            case 24:
                for (var i = 0; i < samples.Length; i++)
                {
                    var b = data.Slice(3 * i, 3);
                    // The three bytes fill the top of an int, so the sign bit lands in place
                    // without extra work. FF FF FF becomes -256, and -256 / 2147483648 is one
                    // 24-bit step below zero.
                    samples[i] = ((b[0] << 8) | (b[1] << 16) | (b[2] << 24)) / 2147483648f;
                }

                break;
            case 32 when tag == FormatFloat:
                for (var i = 0; i < samples.Length; i++)
                {
                    var value = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                    // The mixer's filters would carry a NaN forever; a broken sample becomes silence.
                    samples[i] = float.IsFinite(value) ? value : 0f;
                }

                break;
            // CheckFormat leaves just 32-bit integers for this case.
            default:
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(4 * i)..]) / 2147483648f;
                }

                break;
        }
    }

    private static void ReadCuePoints(ReadOnlySpan<byte> chunk, string name, List<WavCue> into)
    {
        if (chunk.Length < 4)
        {
            throw new InvalidDataException($"`{name}`: chunk `cue ` is {chunk.Length} bytes; it must hold at least its 4-byte count.");
        }

        var count = BinaryPrimitives.ReadUInt32LittleEndian(chunk);
        // Bounding the count first keeps the slices below in range. A 52-byte chunk holds at most
        // (52 - 4) / 24 = 2 points; spare bytes after the counted points are ignored.
        if (count > (uint)((chunk.Length - 4) / CuePointBytes))
        {
            throw new InvalidDataException($"`{name}`: chunk `cue ` counts {count} cue points but its {chunk.Length} bytes hold at most {(chunk.Length - 4) / CuePointBytes}.");
        }

        for (var i = 0; i < count; i++)
        {
            var point = chunk.Slice(4 + (i * CuePointBytes), CuePointBytes);
            // Takes the id and position and skips the other 16 bytes of the point. AttachLabels
            // fills in the label later.
            into.Add(new WavCue(BinaryPrimitives.ReadUInt32LittleEndian(point), BinaryPrimitives.ReadUInt32LittleEndian(point[4..]), string.Empty));
        }
    }

    /// <summary>
    /// Expects the list without its `adtl` type. Unlike the chunk walk in Parse, a bad size here
    /// ends the reading without an exception.
    /// </summary>
    private static void ReadLabels(ReadOnlySpan<byte> list, List<(uint Id, string Text)> into)
    {
        var pos = 0;
        while (pos + 8 <= list.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(list[(pos + 4)..]);
            var start = pos + 8;
            if (size > list.Length - start)
            {
                return; // a sub-chunk that runs past its list is cut off; what came before stands
            }

            if (list.Slice(pos, 4).SequenceEqual("labl"u8) && size >= 4)
            {
                var body = list.Slice(start, (int)size);
                var text = body[4..];
                // The text ends at its first zero byte, or at the end of the sub-chunk if it has
                // none.
                var nul = text.IndexOf((byte)0);
                into.Add((BinaryPrimitives.ReadUInt32LittleEndian(body), Encoding.UTF8.GetString(nul >= 0 ? text[..nul] : text)));
            }

            pos = (int)Math.Min(list.Length, start + (long)size + (size & 1));
        }
    }

    private static void AttachLabels(List<WavCue> cues, List<(uint Id, string Text)>? labels)
    {
        if (labels == null)
        {
            return;
        }

        // By cue id; a label whose id no cue has goes to the cue at its own place in the list.
        for (var n = 0; n < labels.Count; n++)
        {
            var (id, text) = labels[n];
            // Cues 5 and 6 with labels for ids 5 and 9: the first matches by id, the second finds
            // no cue 9 and goes to index 1, cue 6. When two labels reach the same cue, the later
            // one stays.
            var target = cues.FindIndex(c => c.Id == id);
            if (target < 0 && n < cues.Count)
            {
                target = n;
            }

            if (target >= 0)
            {
                // WavCue is a value type, so the changed copy has to be stored back into the list.
                cues[target] = cues[target] with { Label = text };
            }
        }
    }

    private static void ValidateCues(AudioClip clip, IReadOnlyList<WavCue>? cues)
    {
        if (cues == null)
        {
            return;
        }

        var seen = new HashSet<uint>();
        for (var i = 0; i < cues.Count; i++)
        {
            var cue = cues[i];
            // A position equal to the frame count is allowed and marks the very end of the clip.
            if (cue.Position > clip.Frames)
            {
                throw new ArgumentException($"Clip `{clip.Name}`: cue {i} (id {cue.Id}) is at frame {cue.Position}, past the clip's {clip.Frames} frames.", nameof(cues));
            }

            // Labels are written with their cue's id and matched by it on reading, so a repeated
            // id would make them ambiguous.
            if (!seen.Add(cue.Id))
            {
                throw new ArgumentException($"Clip `{clip.Name}`: cue id {cue.Id} is used twice; cue ids must be unique.", nameof(cues));
            }

            if (cue.Label == null)
            {
                throw new ArgumentException($"Clip `{clip.Name}`: cue {i} (id {cue.Id}) has a null label; use an empty string for none.", nameof(cues));
            }
        }
    }

    private static void WriteSamples(BinaryWriter w, ReadOnlySpan<float> samples, WavSampleFormat format)
    {
        foreach (var s in samples)
        {
            switch (format)
            {
                case WavSampleFormat.Float32:
                    w.Write(s);
                    break;
                case WavSampleFormat.Pcm16:
                    // Scales by 32767 so that +1 still fits a short; -1 becomes -32767. Decode
                    // divides by 32768, so 1 comes back as about 0.99997.
                    w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
                    break;
                default:
                    var v = (int)Math.Round(Math.Clamp(s, -1f, 1f) * 8388607f);
                    // Low byte first, each cast keeping the lowest 8 bits.
                    w.Write((byte)v);
                    w.Write((byte)(v >> 8));
                    w.Write((byte)(v >> 16));
                    break;
            }
        }
    }

    private static void WriteCues(BinaryWriter w, IReadOnlyList<WavCue> cues)
    {
        w.Write("cue "u8);
        // Two cues give 4 + 2 × 24 = 52 bytes, an even size for any count, so no pad byte is
        // needed.
        w.Write((uint)(4 + (cues.Count * CuePointBytes)));
        w.Write((uint)cues.Count);
        foreach (var cue in cues)
        {
            w.Write(cue.Id);
            w.Write(cue.Position);
            w.Write("data"u8);
            w.Write(0u); // chunk start
            w.Write(0u); // block start
            w.Write(cue.Position); // sample offset
        }

        // Built apart because the list's size precedes its content, and because the list is left
        // out when no cue has a label.
        var labelled = new MemoryStream();
        using (var lw = new BinaryWriter(labelled, Encoding.UTF8, leaveOpen: true))
        {
            lw.Write("adtl"u8);
            foreach (var cue in cues)
            {
                if (cue.Label.Length == 0)
                {
                    continue;
                }

                var text = Encoding.UTF8.GetBytes(cue.Label);
                // Id, text and closing zero: `Hi` gives 4 + 2 + 1 = 7, and a pad byte follows that
                // this size does not count. The padding keeps the whole list even.
                var size = (uint)(4 + text.Length + 1);
                lw.Write("labl"u8);
                lw.Write(size);
                lw.Write(cue.Id);
                lw.Write(text);
                lw.Write((byte)0);
                if ((size & 1) != 0)
                {
                    lw.Write((byte)0);
                }
            }
        }

        // Four bytes are the bare `adtl` type, meaning no label was written.
        if (labelled.Length > 4)
        {
            w.Write("LIST"u8);
            w.Write((uint)labelled.Length);
            // GetBuffer can return an array longer than the content, so the length is passed
            // explicitly.
            w.Write(labelled.GetBuffer(), 0, (int)labelled.Length);
        }
    }

    /// <summary>
    /// Makes a chunk id printable for error messages: bytes outside 0x20 to 0x7E show as `?`.
    /// </summary>
    private static string Id(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            chars[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        }

        return new string(chars);
    }
}
