/*
 * Lays out RIFF/WAVE bytes for tests. Chunk and the methods resting on it append to one stream, so
 * chunks stand in the file in the order of the calls, and Build puts the 12-byte header in front.
 * The static methods return bare bodies or sub-chunks, which a test can cut or alter before
 * passing them on.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bonebrew.Game.Tests.Audio;

/// <summary>Builds RIFF/WAVE files chunk by chunk, broken ones included, for the cue reader's tests.</summary>
internal sealed class RiffBuilder
{
    private readonly MemoryStream _body = new();

    /// <summary>
    /// Makes a chunk for use inside a list. A given size replaces only the number in the header,
    /// not the bytes.
    /// </summary>
    public static byte[] Sub(string id, byte[] data, uint? size = null)
    {
        var s = new MemoryStream();
        Write(s, id, data, size, pad: true);
        return s.ToArray();
    }

    /// <summary>
    /// The body is the cue id and the text with a closing zero: "ab" gives 4 + 3 = 7 bytes, then a
    /// pad byte from Sub.
    /// </summary>
    public static byte[] Label(uint cueId, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var body = new byte[4 + bytes.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(body, cueId);
        bytes.CopyTo(body, 4);
        return Sub("labl", body);
    }

    public static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    public RiffBuilder Chunk(string id, byte[] data, uint? size = null, bool pad = true)
    {
        Write(_body, id, data, size, pad);
        return this;
    }

    public RiffBuilder Format(int tag, int channels, uint rate, int bits) => Chunk("fmt ", FormatBody(tag, channels, rate, bits));

    public static byte[] FormatBody(int tag, int channels, uint rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), rate);
        // Multiplying before dividing keeps depths under 8 bits from rounding to 0.
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), rate * (uint)channels * (uint)bits / 8u);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return f;
    }

    public RiffBuilder Cues(params (uint Id, uint Position)[] cues) => Chunk("cue ", CueBody(cues));

    /// <summary>
    /// A given count goes into the header in place of the real one, so the body can promise more
    /// records than it has.
    /// </summary>
    public static byte[] CueBody((uint Id, uint Position)[] cues, uint? count = null)
    {
        var c = new byte[4 + (24 * cues.Length)];
        BinaryPrimitives.WriteUInt32LittleEndian(c, count ?? (uint)cues.Length);
        for (var i = 0; i < cues.Length; i++)
        {
            var at = c.AsSpan(4 + (24 * i));
            BinaryPrimitives.WriteUInt32LittleEndian(at, cues[i].Id);
            // The position is written at offset 4 and again at 20; offsets 12 and 16 stay 0.
            BinaryPrimitives.WriteUInt32LittleEndian(at[4..], cues[i].Position);
            Encoding.ASCII.GetBytes("data").CopyTo(at[8..]);
            BinaryPrimitives.WriteUInt32LittleEndian(at[20..], cues[i].Position);
        }

        return c;
    }

    /// <summary>An associated-data list made of the given sub-chunks.</summary>
    public RiffBuilder List(params byte[][] subChunks) => Chunk("LIST", Concat([.. new[] { "adtl"u8.ToArray() }.Concat(subChunks)]));

    public byte[] Build()
    {
        var file = new byte[12 + _body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        // The RIFF size leaves out its own 8 bytes of id and size, but counts the 4 of "WAVE".
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + _body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(file, 8);
        _body.ToArray().CopyTo(file, 12);
        return file;
    }

    private static void Write(Stream into, string id, byte[] data, uint? size, bool pad)
    {
        into.Write(Encoding.ASCII.GetBytes(id));
        Span<byte> s = stackalloc byte[4];
        // The size never includes the pad byte.
        BinaryPrimitives.WriteUInt32LittleEndian(s, size ?? (uint)data.Length);
        into.Write(s);
        into.Write(data);
        // Padding follows the real length, even where the header lies about it.
        if (pad && data.Length % 2 == 1)
        {
            into.WriteByte(0);
        }
    }
}
