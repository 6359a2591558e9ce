/*
 * Builds a replay in a growing byte array, as the exact counterpart of ReplayReader. The
 * constructor puts down the magic, version and header; LevelStart, Frame and StateHash then append
 * records in the order they are called. A level start goes before its first frame and a hash after
 * the frame it belongs to, since neither stores a frame index. Frame codes against _previous, the
 * last frame's values, and adds a check at fixed intervals. Finish must come last and before
 * WriteTo, because the reader demands an end record with nothing after it.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// Encodes a recording into memory, frame by frame, in <see cref="ReplayFormat"/>; <see cref="Finish"/>
/// closes it and <see cref="WriteTo"/> puts it in a file. Allocates nothing per frame once its
/// buffer has grown.
/// </summary>
internal sealed class ReplayWriter
{
    private byte[] _buffer = new byte[64 * 1024];
    private int _length;
    /// <summary>
    /// Index of the first byte not yet in _fnv. Bytes before it must not change any more, since
    /// Fold does not visit them again.
    /// </summary>
    private int _checked;
    private uint _fnv = ReplayFormat.FnvOffset;
    /// <summary>
    /// The values the reader will hold when it reaches the next frame. If the two disagreed, every
    /// later difference would decode wrongly. Pressed keys are not kept here, as they are not coded
    /// against the frame before.
    /// </summary>
    private readonly ReplayFrame _previous = new();
    private bool _finished;

    public ReplayWriter(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        Header = header;
        WriteBytes(Encoding.ASCII.GetBytes(ReplayFormat.Magic));
        Span<byte> two = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(two, ReplayFormat.Version);
        WriteBytes(two);
        WriteString(header.GameVersion);
        WriteString(header.ContentHash);
        WriteSigned(header.Seed);
        // Packs the optional settings into one byte that tells the reader which fields follow.
        // Autoplay with a level and a refused consent gives 1 + 2 + 16 = 19; a null consent sets
        // neither 8 nor 16.
        WriteByte((byte)((header.Autoplay ? 1 : 0) | (header.Level != null ? 2 : 0) | (header.FixedDeltaSeconds != null ? 4 : 0)
            | (header.Consent is { } consent ? (consent ? 8 : 16) : 0)));
        if (header.Level is { } level)
        {
            WriteUnsigned((ulong)level);
        }

        if (header.FixedDeltaSeconds is { } step)
        {
            WriteDouble(step);
        }

        WriteUnsigned((ulong)header.LevelsBefore);
        WriteUnsigned((ulong)header.Store.Count);
        foreach (var (key, value) in header.Store)
        {
            WriteString(key);
            WriteByte((byte)value.Kind);
            switch (value.Kind)
            {
                case StoreValueKind.String:
                    WriteString(value.Text ?? string.Empty);
                    break;
                case StoreValueKind.Int:
                    WriteSigned(value.Integer);
                    break;
                default:
                    WriteDouble(value.Number);
                    break;
            }
        }

        // The first frame is coded against zeros, which is also what the reader assumes when it
        // has no previous frame.
        _previous.ScreenWidth = 0;
        _previous.ScreenHeight = 0;
        _previous.Step = 0;
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes written so far.</summary>
    public int Length => _length;

    /// <summary>Marks that the next frame is the first of the run's level number <paramref name="level"/> (0-based).</summary>
    public void LevelStart(int level)
    {
        WriteByte(ReplayFormat.LevelStartTag);
        WriteUnsigned((ulong)level);
    }

    /// <summary>
    /// The hash's Frame is not stored: the reader takes the index of the last frame it has read, so
    /// this must be called after that frame and before the next.
    /// </summary>
    public void StateHash(ReplayStateHash hash)
    {
        WriteByte(ReplayFormat.HashTag);
        WriteUnsigned((ulong)hash.Level);
        WriteUnsigned((ulong)hash.Second);
        Span<byte> eight = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(eight, hash.Hash);
        WriteBytes(eight);
    }

    /// <summary>Appends one frame, coded against the one before.</summary>
    public void Frame(double step, int screenWidth, int screenHeight, IReadOnlyList<(int FingerId, Vector2 Position)> contacts, IReadOnlyList<int> held, IReadOnlyList<int> pressed)
    {
        // Kept as an index, not a reference into the array, because the writes below may replace
        // the buffer with a larger one.
        var tagAt = _length;
        WriteByte(ReplayFormat.FrameTag);
        var flags = ReplayFormat.FrameFlags.None;
        // The first frame stores its step even when that is 0 and equals the starting value.
        if (step != _previous.Step || Frames == 0)
        {
            // Both steps must be whole microseconds for the difference to be exact. From 0.016667
            // to 0.0167 it is 33, which takes one byte; the raw form takes eight.
            if (ReplayFormat.Micros(step) is { } micros && ReplayFormat.Micros(_previous.Step) is { } before)
            {
                flags |= ReplayFormat.FrameFlags.StepMicros;
                WriteSigned(micros - before);
            }
            else
            {
                flags |= ReplayFormat.FrameFlags.StepRaw;
                WriteDouble(step);
            }

            _previous.Step = step;
        }

        if (!SameContacts(contacts))
        {
            flags |= ReplayFormat.FrameFlags.Contacts;
            WriteUnsigned((ulong)contacts.Count);
            for (var i = 0; i < contacts.Count; i++)
            {
                var (id, position) = contacts[i];
                // Contacts are paired by their place in the list, not by finger id, so a reordered
                // list still decodes correctly but costs more bytes.
                var before = i < _previous.Contacts.Count ? _previous.Contacts[i].Position : Vector2.Zero;
                var qx = position.X * 4f;
                var qy = position.Y * 4f;
                // True when both coordinates, now and before, lie on a grid of quarters: 10.25 * 4
                // = 41 does, 10.3 * 4 = 41.2 does not. The old position counts too, because the
                // reader rebuilds the base with a cast that would drop a fraction. The size limit
                // also rules out infinity, and NaN fails the equality; such positions go out as
                // raw floats.
                var whole = qx == MathF.Round(qx) && qy == MathF.Round(qy) && MathF.Abs(qx) < 1e9f && MathF.Abs(qy) < 1e9f
                    && MathF.Round(before.X * 4f) == before.X * 4f && MathF.Round(before.Y * 4f) == before.Y * 4f;
                // The id passes through uint, so a negative one keeps its 32 bits and comes back
                // unchanged.
                WriteUnsigned(((ulong)(uint)id << 1) | (whole ? 0UL : 1UL));
                if (whole)
                {
                    WriteSigned((long)qx - (long)(before.X * 4f));
                    WriteSigned((long)qy - (long)(before.Y * 4f));
                }
                else
                {
                    WriteSingle(position.X);
                    WriteSingle(position.Y);
                }
            }

            // The entries are copied into the writer's own list, so the caller may reuse the one
            // it passed in.
            _previous.Contacts.Clear();
            for (var i = 0; i < contacts.Count; i++)
            {
                _previous.Contacts.Add(contacts[i]);
            }
        }

        if (!Same(held, _previous.HeldKeys))
        {
            flags |= ReplayFormat.FrameFlags.HeldKeys;
            WriteKeys(held);
            _previous.HeldKeys.Clear();
            _previous.HeldKeys.AddRange(held);
        }

        // Compared with nothing: the reader takes a clear flag as no presses, so a key pressed on
        // two frames running must be written twice.
        if (pressed.Count > 0)
        {
            flags |= ReplayFormat.FrameFlags.PressedKeys;
            WriteKeys(pressed);
        }

        if (screenWidth != _previous.ScreenWidth || screenHeight != _previous.ScreenHeight)
        {
            flags |= ReplayFormat.FrameFlags.Screen;
            WriteUnsigned((ulong)(uint)screenWidth);
            WriteUnsigned((ulong)(uint)screenHeight);
            _previous.ScreenWidth = screenWidth;
            _previous.ScreenHeight = screenHeight;
        }

        // The tag was written before the flags were known: patch it, and the running check with it.
        _buffer[tagAt] = (byte)(ReplayFormat.FrameTag | (byte)flags);
        Frames++;
        // The reader expects the check directly after every 256th frame, so it is written here,
        // before the caller can add a hash or a level start. It must also follow the tag patch, as
        // folding reads that byte.
        if (Frames % ReplayFormat.CheckInterval == 0)
        {
            WriteCheck(ReplayFormat.CheckTag);
        }
    }

    /// <summary>Closes the recording: the run's frame count and the final check.</summary>
    public void Finish(long totalFrames)
    {
        // A second call leaves the recording and its first frame count as they are.
        if (_finished)
        {
            return;
        }

        _finished = true;
        WriteByte(ReplayFormat.EndTag);
        WriteUnsigned((ulong)totalFrames);
        // The end record's check needs no tag, because the end tag already announces it.
        WriteCheck(null);
    }

    /// <summary>The encoded bytes so far.</summary>
    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    /// <summary>Writes the recording to <paramref name="path"/> beside itself and renames it over, so no reader sees half a file.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // The temporary file lies in the target's own folder, so the move stays on one volume and
        // is a rename, not a copy.
        var temporary = full + ".tmp";
        // The block closes the stream before the move; the file is opened without sharing and
        // could not be renamed on Windows while open.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Bytes);
        }

        File.Move(temporary, full, overwrite: true);
    }

    private void WriteCheck(byte? tag)
    {
        // The digest covers every byte before the check (frame tags as patched); the check itself is folded in after.
        Fold();
        // Taken before the tag is written, so the stored value covers neither the tag nor itself.
        var value = _fnv;
        if (tag is { } t)
        {
            WriteByte(t);
        }

        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(four, value);
        WriteBytes(four);
        // Folds in the tag and the four digest bytes, so the next check covers this one; the
        // reader's Verify does the same.
        Fold();
    }

    private void Fold()
    {
        // Only bytes added since the last call are visited, so the cost over a recording grows
        // with its length, not with the number of checks.
        for (var i = _checked; i < _length; i++)
        {
            _fnv = (_fnv ^ _buffer[i]) * ReplayFormat.FnvPrime;
        }

        _checked = _length;
    }

    /// <summary>
    /// Compares in order, ids and exact positions alike; the same fingers in another order count as
    /// a change and are written again.
    /// </summary>
    private bool SameContacts(IReadOnlyList<(int FingerId, Vector2 Position)> contacts)
    {
        if (contacts.Count != _previous.Contacts.Count)
        {
            return false;
        }

        for (var i = 0; i < contacts.Count; i++)
        {
            if (contacts[i] != _previous.Contacts[i])
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(IReadOnlyList<int> a, List<int> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    private void WriteKeys(IReadOnlyList<int> keys)
    {
        WriteUnsigned((ulong)keys.Count);
        for (var i = 0; i < keys.Count; i++)
        {
            WriteUnsigned((ulong)(uint)keys[i]);
        }
    }

    private void WriteString(string text)
    {
        // The length written is that of the encoded bytes, which can exceed the character count:
        // "é" is one character and two bytes.
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteUnsigned((ulong)bytes.Length);
        WriteBytes(bytes);
    }

    private void WriteDouble(double value)
    {
        Span<byte> eight = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(eight, value);
        WriteBytes(eight);
    }

    private void WriteSingle(float value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(four, value);
        WriteBytes(four);
    }

    /// <summary>
    /// Zigzag coding puts the sign in the lowest bit so that small negative numbers stay short: 1
    /// becomes 2 and -1 becomes 1. Values from -64 to 63 fit in one byte.
    /// </summary>
    private void WriteSigned(long value) => WriteUnsigned((ulong)((value << 1) ^ (value >> 63)));

    private void WriteUnsigned(ulong value)
    {
        // Ten bytes hold 64 bits in groups of seven, so one check covers the whole number and the
        // loop can store without checking again.
        Ensure(10);
        while (value >= 0x80)
        {
            // The cast keeps the low seven bits and the set top bit, which says more follows: 300
            // becomes 0xAC, then 0x02.
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _buffer[_length++] = (byte)value;
    }

    private void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    private void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>
    /// Must run before each store into the buffer. Growth at least doubles the array, which keeps
    /// reallocations rare, and replaces it, so a span taken earlier from Bytes still views the old
    /// one.
    /// </summary>
    private void Ensure(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
        }
    }
}
