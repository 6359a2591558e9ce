using System.Text;

namespace TesselAudio.Wave;

/// <summary>
/// Reads the metadata of a RIFF/WAVE (or Broadcast Wave) file: format fields, sample count,
/// duration and cue points with their labels, plus a coarse loudness summary for drawing a
/// waveform. Never decodes audio for playback. Every read stays inside its chunk and the file, and
/// odd-sized chunks are followed by their pad byte at every level, so a broken file ends in a
/// partial record, never in an exception, an endless walk or an allocation beyond the file.
/// </summary>
public static class Reader
{
    private const int MaxChunks = 1001;
    private const int MaxChunksBeforeData = 99;
    private const int CuePointBytes = 24;

    /// <summary>Reads the metadata of the file at <paramref name="path"/>; null (with a logged reason) when it is missing, not .wav/.bwf, or unreadable.</summary>
    public static Metadata? GetMetadata(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("Couldn't locate file: " + path);
            return null;
        }

        var extension = Path.GetExtension(path);
        if (extension != ".wav" && extension != ".bwf")
        {
            Log.Warning("Only extensions .wav and .bwf are supported for reading metadata: " + path);
            return null;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return GetMetadata(file, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Couldn't read file: " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the metadata of an open, seekable file from its current position.</summary>
    public static Metadata GetMetadata(Stream file, string filename)
    {
        var data = new Metadata { filename = filename };
        var chunks = 0;
        while (file.Position < file.Length)
        {
            ReadNextChunk(file, data);
            chunks++;
            if (chunks >= MaxChunks && file.Position < file.Length)
            {
                Log.Error("Cancelled infinite loop upon reading wave file metadata...");
                break;
            }
        }

        // Floating-point division: integer division would cut 1.5 s down to 1 s.
        data.duration = data.sampleRate == 0 ? 0f : (float)((double)data.sampleCount / data.sampleRate);
        return data;
    }

    /// <summary>Reads one chunk at the current position into <paramref name="data"/> and leaves the position at the next chunk.</summary>
    public static void ReadNextChunk(Stream file, Metadata data)
    {
        var start = file.Position;
        var length = file.Length;
        if (length - start < 8)
        {
            // Too short for a chunk header: nothing more to read.
            file.Position = length;
            return;
        }

        var id = GetString(file, 4).ToUpperInvariant();
        var size = GetUInt(file, 4);
        var bodyStart = start + 8;
        var bodyEnd = Math.Min(bodyStart + size, length);
        var next = bodyStart + size + (size & 1);

        switch (id)
        {
            case "RIFF":
                data.fileBytes = size > uint.MaxValue - 8 ? uint.MaxValue : size + 8;
                data.riffTypeID = bodyEnd - bodyStart >= 4 ? GetString(file, 4) : string.Empty;
                // The walk goes on inside the RIFF body.
                file.Position = Math.Min(start + 12, length);
                return;
            case "FMT ":
                ReadFormat(file, data, bodyEnd);
                break;
            case "DATA":
                var bytesPerSample = data.bitRate / 8;
                data.sampleCount = data.channelCount == 0 || bytesPerSample == 0 ? 0 : size / bytesPerSample / data.channelCount;
                break;
            case "CUE ":
                ReadCuePoints(file, data, bodyStart, bodyEnd);
                break;
            case "LIST":
                if (bodyEnd - bodyStart >= 4 && GetString(file, 4).ToUpperInvariant() == "ADTL")
                {
                    ReadAssociatedData(file, data, bodyStart + 4, bodyEnd);
                }

                break;
        }

        // Past the end means done; some streams refuse positions far beyond it.
        file.Position = Math.Min(next, length);
    }

    /// <summary>
    /// The loudness summary: walks to the "data" chunk from the current position (giving up with null
    /// when it is not among the first 99 chunks, or when the format is not PCM), cuts the samples into
    /// <paramref name="arraySize"/> buckets and returns each bucket's mean absolute value on a 16-bit scale.
    /// </summary>
    public static int[]? GetDataChunk(Stream file, int arraySize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arraySize);
        uint tag = 0, channels = 0, bits = 0;
        long dataStart = -1, dataSize = 0;
        var length = file.Length;
        for (var n = 0; n < MaxChunksBeforeData && dataStart < 0; n++)
        {
            var start = file.Position;
            if (length - start < 8)
            {
                return null;
            }

            var id = GetString(file, 4).ToUpperInvariant();
            var size = GetUInt(file, 4);
            var bodyEnd = Math.Min(start + 8 + size, length);
            switch (id)
            {
                case "RIFF":
                    file.Position = Math.Min(start + 12, length);
                    continue;
                case "FMT ":
                    tag = ReadField(file, 2, bodyEnd);
                    channels = ReadField(file, 2, bodyEnd);
                    file.Position = Math.Min(file.Position + 10, bodyEnd);
                    bits = ReadField(file, 2, bodyEnd);
                    break;
                case "DATA":
                    dataStart = start + 8;
                    dataSize = bodyEnd - dataStart; // what the file really holds of it
                    continue;
            }

            file.Position = Math.Min(start + 8 + size + (size & 1), length);
        }

        if (dataStart < 0 || tag != 1 || bits > 32)
        {
            return null;
        }

        // Samples are read at their own width, so that the walk never leaves the data chunk.
        var bytesPerSample = (int)((bits + 7) / 8);
        var frameBytes = channels * (uint)bytesPerSample;
        var frames = frameBytes == 0 ? 0 : dataSize / frameBytes;
        var perBucket = arraySize == 0 ? 0 : frames / arraySize * channels;
        var result = new int[arraySize];
        if (perBucket == 0)
        {
            return result;
        }

        var wanted = perBucket * arraySize * bytesPerSample;
        if (wanted > Array.MaxLength)
        {
            return null; // a summary of more than 2 GB of samples is not what this is for
        }

        file.Position = dataStart;
        var bytes = ReadBytes(file, (int)wanted);
        var at = 0;
        for (var b = 0; b < arraySize; b++)
        {
            long sum = 0;
            for (var s = 0; s < perBucket; s++, at += bytesPerSample)
            {
                sum += Math.Abs(Sample16(bytes, at, bytesPerSample));
            }

            result[b] = (int)(sum / perBucket);
        }

        return result;
    }

    /// <summary>Reads <paramref name="byteNum"/> bytes (1 to 4) as an unsigned little-endian number; bytes past the end of the file count as 0.</summary>
    public static uint GetUInt(Stream file, int byteNum)
    {
        if (byteNum is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(byteNum), byteNum, "GetUInt reads 1 to 4 bytes.");
        }

        Span<byte> buffer = stackalloc byte[4];
        buffer.Clear();
        file.ReadAtLeast(buffer[..byteNum], byteNum, throwOnEndOfStream: false);
        return (uint)(buffer[0] | (buffer[1] << 8) | (buffer[2] << 16) | (buffer[3] << 24));
    }

    public static byte GetByte(Stream file) => (byte)GetUInt(file, 1);

    public static short GetInt16(Stream file) => (short)GetUInt(file, 2);

    /// <summary>Three bytes in the top three bytes of a 32-bit number: the 24-bit sample times 256.</summary>
    public static int GetInt24(Stream file) => (int)(GetUInt(file, 3) << 8);

    public static int GetInt32(Stream file) => (int)GetUInt(file, 4);

    public static float GetFloat(Stream file) => BitConverter.UInt32BitsToSingle(GetUInt(file, 4));

    /// <summary>Reads <paramref name="byteNum"/> bytes as UTF-8 with NUL characters stripped from both ends.</summary>
    public static string GetString(Stream file, int byteNum)
    {
        var bytes = ReadBytes(file, byteNum);
        return Encoding.UTF8.GetString(bytes, 0, Math.Min(byteNum, bytes.Length)).Trim('\0');
    }

    /// <summary>
    /// A buffer of at least 4 bytes whose first <paramref name="num"/> bytes are read. Never larger than
    /// what the file still holds (or 4): a size field cannot make it allocate beyond the file.
    /// </summary>
    public static byte[] ReadBytes(Stream file, int num)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        var available = file.CanSeek ? Math.Max(0, file.Length - file.Position) : num;
        var count = (int)Math.Min(num, available);
        var buffer = new byte[Math.Max(4, count)];
        file.ReadAtLeast(buffer.AsSpan(0, count), count, throwOnEndOfStream: false);
        return buffer;
    }

    private static void ReadFormat(Stream file, Metadata data, long end)
    {
        // A "fmt " chunk shorter than 16 bytes gives what it holds; the rest stays 0.
        data.compressionCode = ReadField(file, 2, end);
        data.channelCount = ReadField(file, 2, end);
        data.sampleRate = ReadField(file, 4, end);
        data.avgBytesPerSec = ReadField(file, 4, end);
        data.blockAlign = ReadField(file, 2, end);
        data.bitRate = ReadField(file, 2, end);
    }

    private static uint ReadField(Stream file, int bytes, long end) =>
        file.Position + bytes <= end ? GetUInt(file, bytes) : 0u;

    private static void ReadCuePoints(Stream file, Metadata data, long bodyStart, long bodyEnd)
    {
        if (bodyEnd - bodyStart < 4)
        {
            data.cues = [];
            return;
        }

        var count = GetUInt(file, 4);
        // The count is only a claim: no more records than the chunk (and the file) really holds.
        var fits = (bodyEnd - bodyStart - 4) / CuePointBytes;
        var cues = new Cue[Math.Min(count, fits)];
        for (var i = 0; i < cues.Length; i++)
        {
            file.Position = bodyStart + 4 + (i * (long)CuePointBytes);
            cues[i] = new Cue(GetUInt(file, 4), string.Empty, GetUInt(file, 4), GetUInt(file, 4));
        }

        data.cues = cues;
    }

    private static void ReadAssociatedData(Stream file, Metadata data, long position, long end)
    {
        var label = 0;
        while (end - position >= 8)
        {
            file.Position = position;
            var id = GetString(file, 4).ToUpperInvariant();
            var size = GetUInt(file, 4);
            var bodyEnd = position + 8 + size;
            if (bodyEnd > end)
            {
                return; // a sub-chunk that runs past its list is cut off
            }

            if (id == "LABL" && data.cues != null && size >= 4)
            {
                var cueId = GetUInt(file, 4);
                var name = GetString(file, (int)(size - 4));
                AssignLabel(data.cues, cueId, name, label);
                label++;
            }

            position = bodyEnd + (size & 1);
        }
    }

    /// <summary>By cue id; only a label whose id no cue has goes to the cue at its own place in the list, taking that id.</summary>
    private static void AssignLabel(Cue[] cues, uint cueId, string name, int index)
    {
        for (var i = 0; i < cues.Length; i++)
        {
            if (cues[i].ID == cueId)
            {
                cues[i].name = name;
                return;
            }
        }

        if (index < cues.Length)
        {
            cues[index].ID = cueId;
            cues[index].name = name;
        }
    }

    private static int Sample16(byte[] bytes, int at, int width) => width switch
    {
        1 => (bytes[at] - 128) << 8,
        2 => (short)(bytes[at] | (bytes[at + 1] << 8)),
        3 => (short)(bytes[at + 1] | (bytes[at + 2] << 8)),
        _ => (short)(bytes[at + 2] | (bytes[at + 3] << 8)),
    };
}
