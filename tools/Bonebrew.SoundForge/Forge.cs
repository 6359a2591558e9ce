/*
 * Renders the effects and the layered music to WAV files and describes the music in a JSON
 * manifest. RenderAll drives it: it creates the folders, writes each effect variant, then each
 * layer of each piece, then the manifest, and collects the relative paths on the way. RenderLayer
 * joins a layer's separately drawn sections and transitions into one clip and notes the cue
 * positions as it goes. File names, cue labels and manifest entries are built from the recipe
 * names, so they have to be kept in step.
 */
using System.Globalization;
using System.Text.Json;
using Bonebrew.Engine.Audio;

namespace Bonebrew.SoundForge;

/// <summary>
/// Renders every effect and every piece of music into an audio folder: <c>sfx/NAME_N.wav</c> for
/// the variants of each effect, <c>music/PIECE_LAYER.wav</c> for each layer with its sections and
/// transitions as labelled cue points (<c>Section.intro</c>, <c>.start</c>, <c>.end</c>,
/// <c>.stop</c>; transitions as <c>~Name.intro</c>, <c>.end</c>, <c>.stop</c>), and
/// <c>music/music.json</c> with each piece's states, layers and section links.
/// </summary>
public static class Forge
{
    /// <summary>Renders everything into <paramref name="audioFolder"/>; returns the files written, relative to it, in order.</summary>
    public static List<string> RenderAll(string audioFolder)
    {
        var written = new List<string>();
        // The folders come first because writing a file does not create them. CreateDirectory also
        // makes missing parents and accepts a folder that already exists.
        Directory.CreateDirectory(Path.Combine(audioFolder, "sfx"));
        Directory.CreateDirectory(Path.Combine(audioFolder, "music"));
        foreach (var recipe in EffectRecipes.All)
        {
            for (var v = 0; v < recipe.Variants; v++)
            {
                // Variants count from 0 in code but from 1 in file names, so hitPike with three
                // variants gives hitPike_1.wav to hitPike_3.wav.
                var name = $"{recipe.Name}_{(v + 1).ToString(CultureInfo.InvariantCulture)}.wav";
                var clip = AudioClip.Create(name, EffectRecipes.Render(recipe, v), 1, EffectRecipes.SampleRate);
                Write(audioFolder, "sfx/" + name, clip, null, written);
            }
        }

        foreach (var piece in MusicRecipes.All)
        {
            foreach (var layer in piece.Layers)
            {
                var (samples, cues) = RenderLayer(piece, layer);
                // Manifest builds this same name for the clip entry; change both together or the
                // manifest will point to files that do not exist.
                var name = $"{piece.Name}_{layer.Name}.wav";
                Write(audioFolder, "music/" + name, AudioClip.Create(name, samples, 1, MusicRecipes.SampleRate), cues, written);
            }
        }

        var manifest = Path.Combine(audioFolder, "music", "music.json");
        File.WriteAllBytes(manifest, Manifest());
        written.Add("music/music.json");
        return written;
    }

    /// <summary>One layer's clip: every section, then every transition, each rendered on its own canvas so none spills into the next.</summary>
    public static (float[] Samples, List<WavCue> Cues) RenderLayer(MusicPiece piece, MusicLayer layer)
    {
        // Part lengths come from the piece and never from the layer, so the layers of a piece get
        // matching cue positions and can be played in step.
        var rate = MusicRecipes.SampleRate;
        var parts = new List<double[]>();
        var cues = new List<WavCue>();
        var offset = 0;
        // Runs on through sections and transitions so that each part gets its own noise. Inserting
        // a section therefore changes the noise of the parts after it.
        var seed = 1u;
        foreach (var section in piece.Sections)
        {
            // Each stretch is rounded to whole samples before anything is added up, so the canvas
            // and the cues are worked out from the same numbers. At 120 beats per minute a beat is
            // 0.5 s, and 4 bars make 4 * 4 * 0.5 = 8 s.
            var lead = Samples(section.LeadBeats * piece.Beat, rate);
            var main = Samples(section.Bars * 4 * piece.Beat, rate);
            var tail = Samples(section.TailSeconds, rate);
            var canvas = new SoundCanvas(rate, (lead + main + tail) / (double)rate);
            // The downbeat is passed as the rounded lead turned back into seconds, which puts it
            // on the .start cue.
            layer.Play(canvas, section.Name, lead / (double)rate, new Noise(Seed(piece.Name, layer.Name, seed++)));
            Finish(layer, canvas);
            // With offset 0, lead 100, main 800 and tail 50 samples, the four cues stand at 0,
            // 100, 900 and 950.
            AddCue(cues, section.Name + ".intro", offset);
            AddCue(cues, section.Name + ".start", offset + lead);
            AddCue(cues, section.Name + ".end", offset + lead + main);
            AddCue(cues, section.Name + ".stop", offset + lead + main + tail);
            parts.Add(canvas.Samples);
            // Moves on by the canvas's real length, because that is what gets copied below; the
            // next part's cues then match its audio.
            offset += canvas.Samples.Length;
        }

        // A transition has no bars: its beats lead up to the switch, so the time given to Play is
        // the end of those beats, and the .end cue marks it. The ~ in the labels keeps them apart
        // from a section of the same name.
        foreach (var transition in piece.Transitions)
        {
            var intro = Samples(transition.Beats * piece.Beat, rate);
            var tail = Samples(transition.TailSeconds, rate);
            var canvas = new SoundCanvas(rate, (intro + tail) / (double)rate);
            layer.Play(canvas, transition.Name, intro / (double)rate, new Noise(Seed(piece.Name, layer.Name, seed++)));
            Finish(layer, canvas);
            AddCue(cues, "~" + transition.Name + ".intro", offset);
            AddCue(cues, "~" + transition.Name + ".end", offset + intro);
            AddCue(cues, "~" + transition.Name + ".stop", offset + intro + tail);
            parts.Add(canvas.Samples);
            offset += canvas.Samples.Length;
        }

        var all = new float[offset];
        var at = 0;
        foreach (var part in parts)
        {
            for (var i = 0; i < part.Length; i++)
            {
                // Samples beyond full scale are cut off here. Layers are not normalised as effects
                // are, so their loudness relative to each other stays as the recipes set it.
                all[at + i] = (float)Math.Clamp(part[i], -1, 1);
            }

            at += part.Length;
        }

        return (all, cues);
    }

    private static void Finish(MusicLayer layer, SoundCanvas canvas)
    {
        // Finish is optional, and its result is ignored, so it must change the canvas in place. It
        // runs before the fade so that nothing it adds can undo the silent ending.
        layer.Finish?.Invoke(canvas);
        // The tail's last moments fade out, so that a section's end never steps.
        canvas.FadeOut(0.03);
    }

    /// <summary>
    /// Cue ids follow the list, starting at 1, so cues must be added through here in clip order.
    /// </summary>
    private static void AddCue(List<WavCue> cues, string label, int position) =>
        cues.Add(new WavCue((uint)cues.Count + 1, (uint)position, label));

    private static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    private static uint Seed(string piece, string layer, uint part)
    {
        var hash = 2166136261u;
        // The slash keeps pairs apart that would otherwise join to the same text, such as "ab"
        // with "c" and "a" with "bc".
        foreach (var ch in piece + "/" + layer)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return hash ^ (part * 0x9E3779B1u);
    }

    private static void Write(string folder, string relative, AudioClip clip, IReadOnlyList<WavCue>? cues, List<string> written)
    {
        // The path is recorded only after the write succeeds, since the caller opens each listed
        // file to add up sizes.
        WavFile.Write(Path.Combine(folder, relative), clip, cues);
        written.Add(relative);
    }

    private static byte[] Manifest()
    {
        using var stream = new MemoryStream();
        // This block must close before the stream is read: disposing the writer flushes its
        // buffered JSON, and without that the newline and ToArray below would come too early.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("pieces");
            foreach (var piece in MusicRecipes.All)
            {
                json.WriteStartObject();
                json.WriteString("name", piece.Name);
                json.WriteStartArray("states");
                foreach (var (name, id) in piece.States)
                {
                    json.WriteStartObject();
                    json.WriteString("name", name);
                    json.WriteString("id", id);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteStartObject("links");
                foreach (var section in piece.Sections)
                {
                    // Section names serve as keys here, so they must be unique within a piece.
                    json.WriteString(section.Name, section.Next);
                }

                json.WriteEndObject();
                json.WriteStartArray("tracks");
                foreach (var layer in piece.Layers)
                {
                    json.WriteStartObject();
                    json.WriteString("clip", $"{piece.Name}_{layer.Name}.wav");
                    json.WriteStartArray("states");
                    foreach (var id in layer.StateIds)
                    {
                        json.WriteStringValue(id);
                    }

                    json.WriteEndArray();
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
