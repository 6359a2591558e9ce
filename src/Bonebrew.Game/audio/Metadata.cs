using System.Globalization;
using System.Text;

namespace TesselAudio.Wave;

/// <summary>What <see cref="Reader"/> learns about a wave file: its format, length and cue points.</summary>
public sealed class Metadata
{
    /// <summary>File name with extension, without folder.</summary>
    public string filename = string.Empty;

    /// <summary><see cref="sampleCount"/> ÷ <see cref="sampleRate"/>, in seconds; 0 when the rate is 0.</summary>
    public float duration;

    /// <summary>RIFF chunk size + 8.</summary>
    public uint fileBytes;

    /// <summary>The RIFF form type ("WAVE" for wave files).</summary>
    public string riffTypeID = string.Empty;

    /// <summary>Format tag of the "fmt " chunk (1 = PCM).</summary>
    public uint compressionCode;

    public uint channelCount;

    /// <summary>Sample frames per second.</summary>
    public uint sampleRate;

    public uint avgBytesPerSec;

    public uint blockAlign;

    /// <summary>Bits per sample.</summary>
    public uint bitRate;

    /// <summary>Sample frames in the "data" chunk.</summary>
    public uint sampleCount;

    /// <summary>Not filled by the reader.</summary>
    public int maxSampleValue;

    /// <summary>Cue points in file order, or null when the file has no cue chunk.</summary>
    public Cue[]? cues;

    /// <summary>A multi-line description, one field per line.</summary>
    public string GetAllMetadataAsString()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(filename).Append('\n');
        text.Append("Duration: ").Append(duration.ToString(inv)).Append(" s\n");
        text.Append("Size: ").Append(fileBytes.ToString(inv)).Append('\n');
        text.Append("Riff type ID: ").Append(riffTypeID).Append('\n');
        text.Append("Compression code: ").Append(compressionCode.ToString(inv)).Append('\n');
        text.Append("Channel count: ").Append(channelCount.ToString(inv)).Append('\n');
        text.Append("Sample rate: ").Append(sampleRate.ToString(inv)).Append('\n');
        text.Append("Avg bytes per sec: ").Append(avgBytesPerSec.ToString(inv)).Append('\n');
        text.Append("Block align: ").Append(blockAlign.ToString(inv)).Append('\n');
        text.Append("Bitrate: ").Append(bitRate.ToString(inv)).Append('\n');
        text.Append("Sample count: ").Append(sampleCount.ToString(inv)).Append('\n');
        text.Append("Cues:\n");
        if (cues is not { Length: > 0 })
        {
            text.Append("No cues");
        }
        else
        {
            foreach (var cue in cues)
            {
                text.Append(string.Format(inv, " - ID: {0} - Name: {1} - Position: {2} - dataChunkID: {3}\n", cue.ID, cue.name, cue.position, cue.dataChunkID));
            }
        }

        return text.ToString();
    }
}
