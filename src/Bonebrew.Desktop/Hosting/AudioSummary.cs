/*
 * Takes a snapshot of the audio statistics and writes it into the JSON report. `Of` copies the
 * collections, so sounds counted later do not change the summary, and `WriteTo` then only reads
 * those copies. Names are put in ordinal order, which keeps reports comparable between runs, while
 * music states and sections keep the order of the statistics.
 */
using System.Text.Json;
using BrellisAudio;

namespace Bonebrew.Desktop.Hosting;

/// <summary>A copy of what a run heard, for the report: effects played by name, the music states entered and the music sections started.</summary>
internal sealed record AudioSummary(IReadOnlyList<KeyValuePair<string, int>> Effects, IReadOnlyList<string> MusicStates, IReadOnlyList<MusicSectionStart> MusicSections, IReadOnlyDictionary<string, double> FirstPlayed)
{
    public static AudioSummary Of(AudioStats stats)
    {
        var effects = new List<KeyValuePair<string, int>>(stats.EffectsPlayed);
        // Sorted once here, since `WriteTo` writes the effects as they stand.
        effects.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new AudioSummary(effects, [.. stats.MusicStates], [.. stats.MusicSections], new Dictionary<string, double>(stats.FirstPlayed));
    }

    /// <summary>
    /// Writes a named property, so the writer must already be inside an open object.
    /// </summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject("audio");
        json.WriteStartObject("effectsPlayed");
        foreach (var (name, count) in Effects)
        {
            json.WriteNumber(name, count);
        }

        json.WriteEndObject();
        json.WriteStartObject("firstPlayedAt");
        // A dictionary promises no order, so the keys are sorted before writing.
        var names = new List<string>(FirstPlayed.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // Six decimals: 1.23456789 is written as 1.234568.
            json.WriteNumber(name, Math.Round(FirstPlayed[name], 6));
        }

        json.WriteEndObject();
        json.WriteStartArray("musicStates");
        foreach (var state in MusicStates)
        {
            json.WriteStringValue(state);
        }

        json.WriteEndArray();
        json.WriteStartArray("musicSections");
        foreach (var section in MusicSections)
        {
            json.WriteStartObject();
            json.WriteString("piece", section.Piece);
            json.WriteString("section", section.Section);
            json.WriteNumber("dspTime", Math.Round(section.DspTime, 6));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
