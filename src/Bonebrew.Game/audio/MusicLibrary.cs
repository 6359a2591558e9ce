/*
 * Turns a music folder into piece records and then fills a level's music system from them.
 * LoadAsync hands out one shared task per folder, which runs Load on a worker; Load parses the
 * manifest, then reads each track's cue metadata and its samples. Build works later, on one chosen
 * piece: it makes new state and track objects for the system, and AddMarkers turns the cue labels
 * into sections and transitions before each track is added. The static task and folder fields are
 * the only shared mutable state, and both change only under the lock.
 */
using System.Text.Json;
using Bonebrew.Engine.Audio;
using TesselAudio.Wave;

namespace TesselAudio.MusicSystem;

/// <summary>
/// The music of <c>content/audio/music</c>: <c>music.json</c> names each piece's states, section
/// links and tracks; each track's WAV file carries its sections and transitions as labelled cue
/// points (<c>Section.intro|start|end|stop</c>, <c>~Transition.intro|end|stop</c>), read with the
/// wave cue reader. Read once per run on a worker thread; clips are shared by every level.
/// </summary>
public sealed class MusicLibrary
{
    private static readonly Lock s_gate = new();
    private static Task<MusicLibrary>? s_loading;
    /// <summary>
    /// The folder that s_loading was started for; the two are set together, so a request for
    /// another folder replaces the task.
    /// </summary>
    private static string? s_folder;

    private MusicLibrary(List<MusicPieceData> pieces) => Pieces = pieces;

    public IReadOnlyList<MusicPieceData> Pieces { get; }

    /// <summary>The piece named <paramref name="name"/>, or null.</summary>
    public MusicPieceData? Find(string name) => Pieces.FirstOrDefault(p => p.Name == name);

    /// <summary>The library of <paramref name="folder"/>, read once (again after a failure).</summary>
    public static Task<MusicLibrary> LoadAsync(string folder)
    {
        // Test and assignment share one lock, so two callers arriving together get the same task
        // instead of reading the clips twice.
        lock (s_gate)
        {
            // A task still running is shared as well. Only an exception that escapes Load counts
            // as faulted; the empty library returned for a missing manifest is a normal result and
            // is kept.
            if (s_loading == null || s_loading.IsFaulted || s_folder != folder)
            {
                s_folder = folder;
                s_loading = WorkerLoads.RunPolled(() => Load(folder));
            }

            return s_loading;
        }
    }

    /// <summary>Reads the library now; a missing or broken manifest gives an empty library and a message naming the file.</summary>
    public static MusicLibrary Load(string folder)
    {
        var manifest = Path.Combine(folder, "music.json");
        var pieces = new List<MusicPieceData>();
        if (!File.Exists(manifest))
        {
            Log.Warning($"Music: no `{manifest}`; the game plays without music.");
            return new MusicLibrary(pieces);
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(manifest));
            foreach (var piece in json.RootElement.GetProperty("pieces").EnumerateArray())
            {
                // A JSON null becomes an empty string, while a missing property or a value of
                // another type throws and ends in the outer catch.
                var name = piece.GetProperty("name").GetString() ?? string.Empty;
                var states = new List<(string, string)>();
                foreach (var s in piece.GetProperty("states").EnumerateArray())
                {
                    states.Add((s.GetProperty("name").GetString() ?? string.Empty, s.GetProperty("id").GetString() ?? string.Empty));
                }

                var links = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var link in piece.GetProperty("links").EnumerateObject())
                {
                    // The indexer lets the later of two links with the same name win, where Add
                    // would throw.
                    links[link.Name] = link.Value.GetString() ?? string.Empty;
                }

                var tracks = new List<MusicTrackData>();
                foreach (var t in piece.GetProperty("tracks").EnumerateArray())
                {
                    var file = t.GetProperty("clip").GetString() ?? string.Empty;
                    // Only the file name of the clip entry counts: "drums/Kick.wav" is looked for
                    // as "Kick.wav" directly in the folder.
                    var path = Path.Combine(folder, Path.GetFileName(file));
                    var ids = new List<string>();
                    foreach (var id in t.GetProperty("states").EnumerateArray())
                    {
                        ids.Add(id.GetString() ?? string.Empty);
                    }

                    var metadata = Reader.GetMetadata(path);
                    // The reader has already logged the reason, so the track is dropped silently
                    // and the rest of the piece goes on.
                    if (metadata == null)
                    {
                        continue;
                    }

                    AudioClip clip;
                    // A failing WAV costs only its own track. Without this inner try an
                    // IOException would end the whole manifest walk, and the other two types,
                    // which the outer filter doesn't list, would leave Load and fault the shared
                    // task.
                    try
                    {
                        clip = WavFile.Read(path);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        Log.Error($"Music: `{path}` could not be read and is left out: {e.Message}");
                        continue;
                    }

                    tracks.Add(new MusicTrackData(Path.GetFileNameWithoutExtension(file), clip, metadata, ids));
                }

                // Reached only when all parts of the piece have been walked, so an exception
                // midway never leaves a half-filled piece in the list.
                pieces.Add(new MusicPieceData(name, states, links, tracks));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Log.Error($"Music: `{manifest}` is not a valid music manifest ({e.Message}); the game plays without music.");
        }

        return new MusicLibrary(pieces);
    }

    /// <summary>Fills <paramref name="system"/> with the tracks of <paramref name="piece"/>, their sources made on the system's mixer.</summary>
    public static void Build(DynamicMusicSystem system, MusicPieceData piece, AudioMixer mixer, AudioBus? output)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(piece);
        system.pieceName = piece.Name;
        system.Mixer = mixer;
        system.outputAudioMixerGroup = output;
        system.states.Clear();
        foreach (var (name, id) in piece.States)
        {
            system.states.Add(new DynamicMusicSystem.State { name = name, id = id });
        }

        foreach (var data in piece.Tracks)
        {
            // Pieces outlive a level, so the system gets its own track object; the clip and
            // metadata come straight from the piece.
            var track = new DynamicMusicSystem.Track
            {
                name = data.Name,
                clip = data.Clip,
                metadata = data.Metadata,
                fadeOnStop = false,
                stateFadeInDuration = 2f,
                stateFadeOutDuration = 3f,
                startFadeDuration = 2f,
                stopFadeDuration = 2f,
            };
            track.stateIDs.AddRange(data.StateIds);
            // Markers go in first, so the track already has its checked sections and transitions
            // when it joins the system.
            AddMarkers(track, data, piece.Links);
            track.CreateSources(mixer, output);
            system.AddTrack(track);
        }

        system.GoToStateFirst();
    }

    /// <summary>Turns a track's cue labels into sections and transitions, each checked against the clip.</summary>
    public static void AddMarkers(DynamicMusicSystem.Track track, MusicTrackData data, IReadOnlyDictionary<string, string> links)
    {
        // The reader leaves the rate at 0 when the format chunk is missing or too short; the
        // clip's own rate then serves for the durations.
        var sampleRate = data.Metadata.sampleRate == 0 ? (uint)data.Clip.SampleRate : data.Metadata.sampleRate;
        foreach (var cue in data.Metadata.cues ?? [])
        {
            var label = cue.name;
            var dot = label.LastIndexOf('.');
            // Skips labels with no dot (-1) or with a leading dot (0). Past this point the label
            // has a first character and the slice from 1 to the dot is valid.
            if (dot <= 0)
            {
                continue;
            }

            // Splitting at the last dot allows dots in names: "Verse.2.start" gives section
            // "Verse.2" and marker "start".
            var marker = label[(dot + 1)..];
            // Cue positions are unsigned 32-bit; 3000000000 is capped to 2147483647 instead of
            // wrapping to a negative number.
            var position = (int)Math.Min(cue.position, int.MaxValue);
            if (label[0] == '~')
            {
                var transitionName = label[1..dot];
                // Cues of one name gather in one object whatever their order: "~Fill.stop" and
                // "~Fill.intro" both set fields of "Fill". A repeated marker overwrites the
                // earlier position.
                var transition = track.FindTransition(transitionName);
                if (transition == null)
                {
                    transition = new DynamicMusicSystem.Track.Transition { name = transitionName };
                    track.transitions.Add(transition);
                }

                switch (marker)
                {
                    case "intro":
                        transition.intro = position;
                        break;
                    case "end":
                        transition.end = position;
                        break;
                    case "stop":
                        transition.stop = position;
                        break;
                }

                continue;
            }

            var sectionName = label[..dot];
            var section = track.FindSection(sectionName);
            if (section == null)
            {
                // The link is looked up by section name when its first cue is met; a section
                // without a link gets an empty string.
                section = new DynamicMusicSystem.Track.Section { name = sectionName, linkedSection = links.GetValueOrDefault(sectionName) ?? string.Empty };
                track.sections.Add(section);
            }

            switch (marker)
            {
                case "intro":
                    section.intro = position;
                    break;
                case "start":
                    section.start = position;
                    break;
                case "end":
                    section.end = position;
                    break;
                case "stop":
                    section.stop = position;
                    break;
            }
        }

        // Checks wait until every cue is read, because a section's markers may be scattered
        // through the list. Durations come after validation.
        foreach (var section in track.sections)
        {
            section.Validate(data.Clip.Frames, data.Metadata.filename);
            section.CalculateDurations(sampleRate);
        }

        foreach (var transition in track.transitions)
        {
            // A stop equal to the frame count is still accepted: with 48000 frames, 48000 passes
            // and 48001 does not.
            if (!transition.IsValid() || transition.stop > data.Clip.Frames)
            {
                // Logged before intro is overwritten, so the message shows the authored position
                // and not the -1 that marks the transition as unusable.
                Log.Warning($"Music `{data.Metadata.filename}`: transition `{transition.name}` has markers intro {transition.intro}, end {transition.end}, stop {transition.stop}; it is not played.");
                transition.intro = -1;
            }

            transition.CalculateDurations(sampleRate);
        }
    }
}
