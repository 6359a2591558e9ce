/*
 * Decodes a replay held in memory into a ReplayRecording in one forward pass. ReadFile loads the
 * bytes and hands them to Read, which makes a reader for that single pass; ReadAll then takes the
 * magic, the version and the header, and loops over tagged records until the end record returns
 * the result. The field readers share the cursor _at, which Take moves, so fields must be read in
 * the order ReplayWriter puts them down. Frames are stored as differences, so each is rebuilt from
 * the one before. Verify runs a digest over the bytes behind the cursor and compares it at the
 * checks.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// Reads a whole replay file in <see cref="ReplayFormat"/> and checks it: a file cut short, a
/// check that does not match, or a record that makes no sense is a <see cref="ReplayException"/>
/// naming the file and the frame where it broke.
/// </summary>
internal sealed class ReplayReader
{
    private readonly byte[] _data;
    private readonly string _name;
    private int _at;
    /// <summary>
    /// Index of the first byte not yet folded into _fnv; it trails _at between checks and catches
    /// up in Verify.
    /// </summary>
    private int _checked;
    private uint _fnv = ReplayFormat.FnvOffset;
    /// <summary>
    /// Frames decoded so far, which is also the index the next frame will get.
    /// </summary>
    private int _frame;

    private ReplayReader(byte[] data, string name)
    {
        _data = data;
        _name = name;
    }

    public static ReplayRecording ReadFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only failures to open or read the file become a replay error here; an invalid path
            // argument passes through unchanged.
            throw new ReplayException($"Replay `{path}` cannot be read: {e.Message}");
        }

        return Read(data, path);
    }

    public static ReplayRecording Read(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new ReplayReader(data, name).ReadAll();
    }

    private ReplayRecording ReadAll()
    {
        var magic = Encoding.ASCII.GetBytes(ReplayFormat.Magic);
        // The two extra bytes are the version's, so a file that holds nothing but the magic is
        // turned away here too.
        if (_data.Length < magic.Length + 2 || !_data.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            throw new ReplayException($"Replay `{_name}` is not a Bonebrew replay file.");
        }

        _at = magic.Length;
        var version = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        if (version != ReplayFormat.Version)
        {
            throw new ReplayException($"Replay `{_name}` is in replay format {version}; this build plays format {ReplayFormat.Version}.");
        }

        ReplayHeader header;
        try
        {
            header = ReadHeader();
        }
        catch (ReplayException)
        {
            // Passed on untouched because its message already names the exact fault; the clause
            // below words the others in general terms.
            throw;
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or DecoderFallbackException)
        {
            // Text that is not valid UTF-8 ends up here, since ReadString decodes with a throwing
            // decoder.
            throw Broken("its header is damaged");
        }

        var recording = new ReplayRecording { Header = header };
        ReplayFrame? previous = null;
        while (true)
        {
            if (_at >= _data.Length)
            {
                throw Broken("the file is cut short (it has no end record)");
            }

            var tag = _data[_at++];
            if ((tag & ReplayFormat.FrameTag) != 0)
            {
                // All seven low bits are handed over, 0x40 included, so that ReadFrame can refuse
                // the one FrameFlags does not define.
                var frame = ReadFrame((ReplayFormat.FrameFlags)(tag & 0x7F), previous);
                recording.Frames.Add(frame);
                previous = frame;
                _frame++;
                if (_frame % ReplayFormat.CheckInterval == 0)
                {
                    // After frames 256, 512 and so on the check must be the very next record. It
                    // is only looked at here, not consumed: Verify moves the cursor past it.
                    if (_at >= _data.Length || _data[_at] != ReplayFormat.CheckTag)
                    {
                        throw Broken(_at >= _data.Length ? "the file is cut short" : "a check record is missing");
                    }

                    // The tag is at _at and the digest one byte later; the stored value covers the
                    // bytes before the tag, not the tag.
                    Verify(_at, _at + 1);
                }

                continue;
            }

            switch (tag)
            {
                case ReplayFormat.LevelStartTag:
                    // A level start precedes its first frame, so the count of frames read is that
                    // frame's index: after frames 0 to 299 it is 300.
                    recording.LevelStarts.Add(((int)ReadUnsigned(int.MaxValue), _frame));
                    break;
                case ReplayFormat.HashTag:
                    var level = (int)ReadUnsigned(int.MaxValue);
                    var second = (int)ReadUnsigned(int.MaxValue);
                    // The record carries no frame number. It follows the frame it was taken after,
                    // whose index is one less than the count.
                    recording.Hashes.Add(new ReplayStateHash(level, second, _frame - 1L, BinaryPrimitives.ReadUInt64LittleEndian(Take(8))));
                    break;
                case ReplayFormat.EndTag:
                    recording.TotalFrames = (long)ReadUnsigned(long.MaxValue);
                    // The final check has no tag of its own, so the digest ends where the stored
                    // value begins and covers the end tag and the frame count.
                    Verify(_at, _at);
                    if (_at != _data.Length)
                    {
                        throw Broken("there are bytes after its end record");
                    }

                    return recording;
                default:
                    throw Broken($"record tag 0x{tag:x2} is unknown");
            }
        }
    }

    private ReplayHeader ReadHeader()
    {
        var gameVersion = ReadString();
        var contentHash = ReadString();
        var seed = (int)ReadSigned();
        var flags = Take(1)[0];
        // Bits 8 and 16 are the two answers for Consent, so both together make no sense; with
        // neither set, Consent stays null.
        if ((flags & 0xE0) != 0 || (flags & 24) == 24)
        {
            throw Broken("its settings carry flags this build does not know");
        }

        // The level and the step take up bytes only when their flag is set; reading one that is
        // absent would shift every field after it.
        int? level = (flags & 2) != 0 ? (int)ReadUnsigned(int.MaxValue) : null;
        double? step = (flags & 4) != 0 ? BinaryPrimitives.ReadDoubleLittleEndian(Take(8)) : null;
        var levelsBefore = (int)ReadUnsigned(int.MaxValue);
        var count = (int)ReadUnsigned(1_000_000);
        var store = new List<KeyValuePair<string, StoreValue>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = ReadString();
            var kind = (StoreValueKind)Take(1)[0];
            StoreValue value = kind switch
            {
                StoreValueKind.String => StoreValue.FromString(ReadString()),
                StoreValueKind.Int => StoreValue.FromInt((int)ReadSigned()),
                StoreValueKind.Float => StoreValue.FromFloat((float)BinaryPrimitives.ReadDoubleLittleEndian(Take(8))),
                _ => throw Broken($"saved entry `{key}` has an unknown kind {(int)kind}"),
            };
            store.Add(new(key, value));
        }

        return new ReplayHeader
        {
            GameVersion = gameVersion,
            ContentHash = contentHash,
            Seed = seed,
            Autoplay = (flags & 1) != 0,
            Consent = (flags & 8) != 0 ? true : (flags & 16) != 0 ? false : null,
            Level = level,
            FixedDeltaSeconds = step,
            LevelsBefore = levelsBefore,
            Store = store,
        };
    }

    private ReplayFrame ReadFrame(ReplayFormat.FrameFlags flags, ReplayFrame? previous)
    {
        // Starts from the previous frame's values, so a field whose flag is clear keeps them; the
        // first frame starts from zeros, as the writer's does.
        var frame = new ReplayFrame
        {
            Step = previous?.Step ?? 0,
            ScreenWidth = previous?.ScreenWidth ?? 0,
            ScreenHeight = previous?.ScreenHeight ?? 0,
        };
        if ((flags & ReplayFormat.FrameFlags.StepMicros) != 0)
        {
            // A difference in microseconds needs a whole base. With 0.016667 before (16667) and a
            // stored difference of 33, the step becomes 16700 microseconds, or 0.0167.
            var before = ReplayFormat.Micros(frame.Step) ?? throw Broken("a step is coded against one that is not whole microseconds");
            var micros = before + ReadSigned();
            if (micros < 0)
            {
                throw Broken("a step is negative");
            }

            frame.Step = micros / ReplayFormat.MicrosecondsPerSecond;
        }
        else if ((flags & ReplayFormat.FrameFlags.StepRaw) != 0)
        {
            frame.Step = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        }

        // Written as a negated comparison so that NaN, for which every ordered comparison is
        // false, is refused along with negative values.
        if (!(frame.Step >= 0) || double.IsInfinity(frame.Step))
        {
            throw Broken("a step is not a number of seconds");
        }

        if ((flags & ReplayFormat.FrameFlags.Contacts) != 0)
        {
            // A clear flag means the same contacts as before, so lifting the last finger is stored
            // as a set flag with a count of zero.
            var count = (int)ReadUnsigned(64);
            for (var i = 0; i < count; i++)
            {
                // The lowest bit tells how the position is coded and the 32 bits above it are the
                // finger id, hence a limit of 33 bits. Finger 3 gives 6 with a coded difference
                // and 7 with raw floats.
                var head = ReadUnsigned(uint.MaxValue * 2UL + 1);
                var id = (int)(uint)(head >> 1);
                Vector2 position;
                if ((head & 1) == 0)
                {
                    // The base is the contact at the same place in the previous list, whatever its
                    // finger id, or zero beyond that list's end. The writer picks its base the
                    // same way.
                    var before = previous != null && i < previous.Contacts.Count ? previous.Contacts[i].Position : Vector2.Zero;
                    // Differences count quarters of a unit: from 100 (400 quarters), a stored 1
                    // gives 401 quarters, or 100.25. X must be read before Y.
                    position = new Vector2(((long)(before.X * 4f) + ReadSigned()) / 4f, ((long)(before.Y * 4f) + ReadSigned()) / 4f);
                }
                else
                {
                    position = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(Take(4)), BinaryPrimitives.ReadSingleLittleEndian(Take(4)));
                }

                frame.Contacts.Add((id, position));
            }
        }
        else if (previous != null)
        {
            frame.Contacts.AddRange(previous.Contacts);
        }

        if ((flags & ReplayFormat.FrameFlags.HeldKeys) != 0)
        {
            ReadKeys(frame.HeldKeys);
        }
        else if (previous != null)
        {
            frame.HeldKeys.AddRange(previous.HeldKeys);
        }

        if ((flags & ReplayFormat.FrameFlags.PressedKeys) != 0)
        {
            // Nothing is copied from the previous frame when the flag is clear: a press belongs to
            // one frame, and carrying it over would repeat it.
            ReadKeys(frame.PressedKeys);
        }

        if ((flags & ReplayFormat.FrameFlags.Screen) != 0)
        {
            frame.ScreenWidth = (int)ReadUnsigned(1 << 20);
            frame.ScreenHeight = (int)ReadUnsigned(1 << 20);
        }

        // An undefined flag could bring fields of unknown length, after which the next tag could
        // not be found, so the frame is refused.
        if (((byte)flags & 0x40) != 0)
        {
            throw Broken("a frame carries a flag this build does not know");
        }

        return frame;
    }

    private void ReadKeys(List<int> into)
    {
        // The limit stops a damaged count from driving a long run of reads; each key number has
        // the same limit.
        var count = (int)ReadUnsigned(1024);
        for (var i = 0; i < count; i++)
        {
            into.Add((int)ReadUnsigned(1024));
        }
    }

    /// <summary>Checks the digest stored at <paramref name="valueAt"/> against every byte before <paramref name="upTo"/>, then folds in the check itself.</summary>
    private void Verify(int upTo, int valueAt)
    {
        // Continues from the last check, so each byte is folded in once over the whole file. The
        // multiplication relies on 32-bit wraparound.
        for (var i = _checked; i < upTo; i++)
        {
            _fnv = (_fnv ^ _data[i]) * ReplayFormat.FnvPrime;
        }

        if (valueAt + 4 > _data.Length)
        {
            throw Broken("the file is cut short");
        }

        var stored = BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(valueAt, 4));
        if (stored != _fnv)
        {
            // Rounds down to the start of the block of 256 that holds the last frame read: with
            // 300 frames read, the message says 256. The maximum covers a file without frames.
            var from = Math.Max(0, ((_frame - 1) / ReplayFormat.CheckInterval) * ReplayFormat.CheckInterval);
            throw Broken($"its check does not match: the frames from {from.ToString(System.Globalization.CultureInfo.InvariantCulture)} on are damaged");
        }

        // The check's tag, if it has one, and its four digest bytes enter the digest only after
        // the comparison, as in ReplayWriter.WriteCheck, so the next check covers them as well.
        for (var i = upTo; i < valueAt + 4; i++)
        {
            _fnv = (_fnv ^ _data[i]) * ReplayFormat.FnvPrime;
        }

        _checked = valueAt + 4;
        _at = valueAt + 4;
    }

    private ReplayException Broken(string why) =>
        new($"Replay `{_name}` breaks at frame {_frame.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {why}. It cannot be played.");

    /// <summary>
    /// Returns a view of the next bytes and moves the cursor past them. Fixed-size fields, strings
    /// and varint bytes come through here, so running off the end gives the same error for them.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (_at + count > _data.Length)
        {
            throw Broken("the file is cut short");
        }

        var span = _data.AsSpan(_at, count);
        _at += count;
        return span;
    }

    private string ReadString()
    {
        // The length counts UTF-8 bytes, not characters, and may be at most 1,048,576.
        var length = (int)ReadUnsigned(1 << 20);
        return new UTF8Encoding(false, true).GetString(Take(length));
    }

    private long ReadSigned()
    {
        var raw = ReadUnsigned(ulong.MaxValue);
        // Undoes the zigzag coding, in which the lowest bit holds the sign: 0, 1, 2, 3 become 0,
        // -1, 1, -2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first, until a byte without its top bit: 0xAC 0x02
    /// is 44 + 2 * 128 = 300. A result above max is an error, which makes the callers' narrowing
    /// casts to int lossless.
    /// </summary>
    private ulong ReadUnsigned(ulong max)
    {
        ulong value = 0;
        // Shifts 0 to 63 allow ten bytes, enough for 64 bits; a tenth byte that still announces
        // another one is refused.
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = Take(1)[0];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > max)
                {
                    throw Broken($"a number ({value}) is out of range");
                }

                return value;
            }
        }

        throw Broken("a number runs on too long");
    }
}
