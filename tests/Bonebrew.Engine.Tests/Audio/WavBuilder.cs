/*
 * Appends RIFF chunks to a memory stream and wraps them in a file header, so that tests can
 * compose valid or damaged WAV bytes. Format, Cues and Labels encode their payload and hand it to
 * Chunk, which writes id, size and data and returns the builder for chaining. Chunks land in call
 * order and are not checked against each other, so a test can leave one out or give it odd values.
 * Build adds the header last, when the total size is known.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bonebrew.Engine.Tests.Audio;

/// <summary>Builds RIFF/WAVE files chunk by chunk, including broken ones, for reader tests.</summary>
internal sealed class WavBuilder
{
    private readonly MemoryStream _body = new();

    public WavBuilder Chunk(string id, byte[] data, bool pad = true)
    {
        _body.Write(Encoding.ASCII.GetBytes(id));
        Span<byte> size = stackalloc byte[4];
        // The size counts the data without its pad byte: 3 bytes are stored as size 3 but take up
        // 4.
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)data.Length);
        _body.Write(size);
        _body.Write(data);
        if (pad && data.Length % 2 == 1)
        {
            _body.WriteByte(0);
        }

        return this;
    }

    public WavBuilder Format(int tag, int channels, uint rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), rate * (uint)channels * (uint)bits / 8u);
        // Bytes per frame, rounded down: 16-bit stereo gives 4, while 4-bit mono gives 0.
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", f);
    }

    public WavBuilder Cues(params (uint Id, uint Position)[] cues)
    {
        // A count, then 24 bytes per cue; the bytes not written below stay zero.
        var c = new byte[4 + (24 * cues.Length)];
        BinaryPrimitives.WriteUInt32LittleEndian(c, (uint)cues.Length);
        for (var i = 0; i < cues.Length; i++)
        {
            var at = c.AsSpan(4 + (24 * i));
            BinaryPrimitives.WriteUInt32LittleEndian(at, cues[i].Id);
            BinaryPrimitives.WriteUInt32LittleEndian(at[4..], cues[i].Position);
            Encoding.ASCII.GetBytes("data").CopyTo(at[8..]);
            BinaryPrimitives.WriteUInt32LittleEndian(at[20..], cues[i].Position);
        }

        return Chunk("cue ", c);
    }

    /// <summary>An associated-data list of labels.</summary>
    public WavBuilder Labels(params (uint Id, string Text)[] labels)
    {
        var list = new MemoryStream();
        list.Write("adtl"u8);
        Span<byte> size = stackalloc byte[4];
        foreach (var (id, text) in labels)
        {
            // The closing NUL belongs to the label and its size: "first" gives 4 + 6 = 10 bytes,
            // "second" gives 11 and so needs a pad byte.
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            var sub = new byte[4 + bytes.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(sub, id);
            bytes.CopyTo(sub, 4);
            list.Write(Encoding.ASCII.GetBytes("labl"));
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)sub.Length);
            list.Write(size);
            list.Write(sub);
            if (sub.Length % 2 == 1)
            {
                list.WriteByte(0);
            }
        }

        return Chunk("LIST", list.ToArray());
    }

    public byte[] Build()
    {
        var file = new byte[12 + _body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        // The RIFF size leaves out the first 8 bytes of the file, so it covers the WAVE tag (4)
        // and the chunks.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + _body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(file, 8);
        _body.ToArray().CopyTo(file, 12);
        return file;
    }
}
