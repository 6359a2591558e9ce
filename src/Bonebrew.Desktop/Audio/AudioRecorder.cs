using System.Buffers.Binary;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;

namespace Bonebrew.Desktop.Audio;

/// <summary>
/// Keeps everything the mixer rendered during a run (<c>--record-audio</c>) and writes it as a
/// 16-bit PCM stereo WAV at the mixer's rate. Appends may come from the sound device's thread, so
/// they take a short lock; samples are kept in chunks so that a long run never copies them around.
/// </summary>
internal sealed class AudioRecorder
{
    private const int ChunkSamples = 1 << 16;

    private readonly Lock _gate = new();
    private readonly List<short[]> _chunks = [];
    private int _used = ChunkSamples;

    /// <summary>Stereo frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Adds interleaved stereo samples, clipped to 16 bits.</summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        lock (_gate)
        {
            for (var i = 0; i < interleaved.Length; i++)
            {
                if (_used == ChunkSamples)
                {
                    _chunks.Add(new short[ChunkSamples]);
                    _used = 0;
                }

                var s = interleaved[i];
                _chunks[^1][_used++] = (short)Math.Round(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * 32767f);
            }

            Frames += interleaved.Length / AudioMixer.Channels;
        }
    }

    /// <summary>Writes the recording to <paramref name="path"/> (through a temporary file); false, with a logged error, when it cannot.</summary>
    public bool TryWrite(string path) => OutputFile.TryWrite(path, "Audio recording", Write);

    public void Write(Stream stream)
    {
        lock (_gate)
        {
            var samples = Frames * AudioMixer.Channels;
            var dataBytes = samples * 2;
            if (dataBytes > uint.MaxValue - 64)
            {
                throw new IOException($"{Frames} recorded frames do not fit in a WAV file.");
            }

            Span<byte> header = stackalloc byte[44];
            "RIFF"u8.CopyTo(header);
            BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
            "WAVEfmt "u8.CopyTo(header[8..]);
            BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
            BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(header[22..], AudioMixer.Channels);
            BinaryPrimitives.WriteUInt32LittleEndian(header[24..], AudioMixer.SampleRate);
            BinaryPrimitives.WriteUInt32LittleEndian(header[28..], AudioMixer.SampleRate * AudioMixer.Channels * 2);
            BinaryPrimitives.WriteUInt16LittleEndian(header[32..], AudioMixer.Channels * 2);
            BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
            "data"u8.CopyTo(header[36..]);
            BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
            stream.Write(header);

            var bytes = new byte[ChunkSamples * 2];
            var left = samples;
            foreach (var chunk in _chunks)
            {
                var count = (int)Math.Min(left, ChunkSamples);
                for (var i = 0; i < count; i++)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), chunk[i]);
                }

                stream.Write(bytes, 0, count * 2);
                left -= count;
            }
        }
    }
}
