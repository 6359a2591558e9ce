/*
 * Checks a content root's sound data and adds what is wrong to the caller's `DefinitionProblems`,
 * so one run can report many mistakes. `Check` runs two independent passes. The effects pass
 * compares the clip sets the catalogue asks for with those found among the WAV files, and the
 * music pass parses the manifest into the private classes at the end and walks it piece by piece.
 * A missing effects folder or manifest ends its pass without a problem.
 */
using Bonebrew.Game.Units;
using BrellisAudio;

namespace Bonebrew.Game.Content;

/// <summary>
/// The sound definitions: every effect of the sound set (<see cref="Sounds.Catalogue"/>) against
/// the clip files of <c>audio/sfx</c>, and the music manifest <c>audio/music/music.json</c> (each piece's name, its
/// states, and its tracks with a clip file that exists and states the piece defines).
/// </summary>
public static class SoundContentCheck
{
    /// <summary>
    /// Serves both as the path below the content root and as the source name in the reported
    /// problems.
    /// </summary>
    public const string MusicKey = "audio/music/music.json";

    public const string EffectsFolder = "audio/sfx";

    /// <summary>Checks the sound files under <paramref name="contentRoot"/>; gives how many files it read.</summary>
    public static int Check(DefinitionProblems problems, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(problems);
        CheckEffects(problems, contentRoot);
        // Only the manifest counts towards the result, so it is 0 or 1 however many effect clips
        // were looked at.
        return CheckMusic(problems, contentRoot);
    }

    /// <summary>Every effect of the sound set has its clip set among the effect files (a file named off by a letter leaves its effect silent).</summary>
    private static void CheckEffects(DefinitionProblems problems, string contentRoot)
    {
        var folder = Path.Combine(contentRoot, EffectsFolder);
        if (!Directory.Exists(folder))
        {
            return;
        }

        // Ordinal comparison makes case count: a set found as `Hit` does not satisfy an effect
        // that asks for `hit`.
        var sets = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*.wav"))
        {
            sets.Add(SoundLibrary.SetOf(file).Name);
        }

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var effect in Sounds.Catalogue)
        {
            // `missing.Add` is false for a set already reported, so two effects sharing one absent
            // set give a single problem, naming the first of them.
            if (!sets.Contains(effect.Clips) && missing.Add(effect.Clips))
            {
                problems.Error(EffectsFolder, $"clip set `{effect.Clips}` (effect `{effect.Name}`): no `{effect.Clips}_1.wav` or `{effect.Clips}.wav` is there, so the effect is silent");
            }
        }
    }

    private static int CheckMusic(DefinitionProblems problems, string contentRoot)
    {
        var path = Path.Combine(contentRoot, MusicKey);
        if (!File.Exists(path))
        {
            return 0;
        }

        string text;
        try
        {
            // The file can vanish or be locked after the existence test, so a failed read becomes
            // a reported problem; exceptions of other kinds still reach the caller.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Error(MusicKey, $"cannot be read: {e.Message}");
            return 1;
        }

        const string Shape = "a music manifest `{\"pieces\": [{\"name\": ..., \"states\": [...], \"links\": {...}, \"tracks\": [...]}]}`";
        if (ContentReader.Read<MusicManifestFile>(problems, MusicKey, text, Shape) is not { } manifest)
        {
            return 1;
        }

        var pieces = manifest.pieces;
        if (pieces == null || pieces.Count == 0)
        {
            problems.Error(MusicKey, "`pieces` is missing or empty; list at least one piece of music");
            return 1;
        }

        var folder = Path.GetDirectoryName(path)!;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (piece == null || string.IsNullOrEmpty(piece.name))
            {
                problems.Error(MusicKey, $"piece {p}: `name` is missing");
                // A piece without a name is skipped whole, so mistakes in its states and tracks
                // show up only once it has a name.
                continue;
            }

            var where = $"piece `{piece.name}`";
            var states = new HashSet<string>(StringComparer.Ordinal);
            // A missing `states` list counts as zero entries and is no problem in itself.
            for (var s = 0; s < (piece.states?.Count ?? 0); s++)
            {
                if (piece.states![s] is not { id: { Length: > 0 } id, name: { Length: > 0 } })
                {
                    problems.Error(MusicKey, $"{where}: `states` entry {s}: a state has a `name` and an `id`");
                }
                else
                {
                    // Tracks refer to states by `id`, not by `name`. A rejected entry adds no id,
                    // so a track using it is reported as well.
                    states.Add(id);
                }
            }

            if (piece.tracks == null || piece.tracks.Count == 0)
            {
                problems.Error(MusicKey, $"{where}: `tracks` is missing or empty; list the piece's track clips");
                continue;
            }

            for (var t = 0; t < piece.tracks.Count; t++)
            {
                var track = piece.tracks[t];
                var at = $"{where}: track {t}";
                if (track == null || string.IsNullOrEmpty(track.clip))
                {
                    problems.Error(MusicKey, $"{at}: `clip` is missing; name a WAV file of audio/music");
                    continue;
                }

                // The first test allows bare file names only: `sub/a.wav` is cut to `a.wav`,
                // differs from what was written and is refused even if that file exists.
                if (track.clip != Path.GetFileName(track.clip) || !File.Exists(Path.Combine(folder, track.clip)))
                {
                    problems.Error(MusicKey, $"{at}: `clip` `{track.clip}` is not a file of audio/music");
                }

                // This runs even after a bad clip, so both mistakes of a track appear together; a
                // track without `states` passes.
                foreach (var state in track.states ?? [])
                {
                    if (!states.Contains(state))
                    {
                        problems.Error(MusicKey, $"{at} (`{track.clip}`): `states`: state `{state}` is not one of the piece's states ({string.Join(", ", states)})");
                    }
                }
            }
        }

        return 1;
    }

#pragma warning disable IDE1006 // The JSON member names.
    /// <summary>The music manifest as written.</summary>
    private sealed class MusicManifestFile
    {
        /// <summary>
        /// Lists and their entries are nullable because the JSON may omit them or hold null;
        /// `CheckMusic` tests for both.
        /// </summary>
        public List<Piece?>? pieces = null;
    }

    private sealed class Piece
    {
        public string? name = null;
        public List<State?>? states = null;
        public Dictionary<string, string?>? links = null;
        public List<Track?>? tracks = null;
    }

    private sealed class State
    {
        public string? name = null;
        public string? id = null;
    }

    private sealed class Track
    {
        public string? clip = null;
        public List<string>? states = null;
    }
#pragma warning restore IDE1006
}
