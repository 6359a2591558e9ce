/*
 * Writes what is known about a recorded or replayed run as one named object into JSON that the
 * caller has already begun. Fields that do not apply are left out, not written as null. In replay
 * mode the verdict rests on FirstDifference, so ReplayPlayer.Finish has to run first, or digests
 * the replay never reached go unreported.
 */
using System.Text.Json;

namespace Bonebrew.Desktop.Replays;

/// <summary>The <c>"replay"</c> section of <c>--report</c>: the file, the seed, the frames recorded, and the state hashes.</summary>
internal static class ReplayReport
{
    public static void Write(Utf8JsonWriter json, ReplayFacts facts)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(facts);
        json.WriteStartObject("replay");
        json.WriteString("mode", facts.Mode);
        if (facts.File != null)
        {
            json.WriteString("file", facts.File);
        }

        json.WriteNumber("seed", facts.Seed);
        json.WriteNumber("framesRecorded", facts.FramesRecorded);
        // The recorder sets the size when it finishes; zero means there is none to report.
        if (facts.Bytes > 0)
        {
            json.WriteNumber("bytes", facts.Bytes);
        }

        if (facts.Mode == "replay")
        {
            json.WriteBoolean("matchesRecording", facts.FirstDifference == null);
            if (facts.FirstDifference != null)
            {
                json.WriteString("firstDifference", facts.FirstDifference);
            }
        }

        json.WriteStartArray("stateHashes");
        foreach (var hash in facts.StateHashes)
        {
            json.WriteStartObject();
            json.WriteNumber("level", hash.Level);
            json.WriteNumber("second", hash.Second);
            json.WriteNumber("frame", hash.Frame);
            // Written as text because many JSON readers hold numbers as doubles, which cannot
            // represent every 64-bit digest exactly.
            json.WriteString("hash", hash.HashText);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        if (facts.LevelFiles.Count > 0)
        {
            json.WriteStartArray("levelFiles");
            foreach (var file in facts.LevelFiles)
            {
                json.WriteStringValue(file);
            }

            json.WriteEndArray();
        }

        json.WriteEndObject();
    }
}
