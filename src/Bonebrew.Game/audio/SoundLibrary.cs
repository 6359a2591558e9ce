using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>
/// The effect clips of <c>content/audio/sfx</c>, read on a worker thread at start-up: every
/// <c>NAME_N.wav</c> is variant N of the clip set NAME. A file that cannot be read is logged with
/// its name and left out; the rest still load.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly Lock s_gate = new();
    private static Task<SoundLibrary>? s_loading;
    private static string? s_folder;

    private readonly Dictionary<string, AudioClip[]> _sets;

    private SoundLibrary(Dictionary<string, AudioClip[]> sets) => _sets = sets;

    /// <summary>A library without clips: every effect is silent.</summary>
    public static SoundLibrary Empty { get; } = new(new Dictionary<string, AudioClip[]>(StringComparer.Ordinal));

    /// <summary>How many clip sets were found.</summary>
    public int Count => _sets.Count;

    /// <summary>Every clip set's name, in ordinal order.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            var names = new List<string>(_sets.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>The variants of <paramref name="name"/>, in order; empty when there are none.</summary>
    public AudioClip[] Get(string name) => _sets.GetValueOrDefault(name) ?? [];

    /// <summary>The library of <paramref name="folder"/>, read on a worker once per run (again for another folder or after a failure); clips are immutable and shared.</summary>
    public static Task<SoundLibrary> LoadAsync(string folder)
    {
        lock (s_gate)
        {
            if (s_loading == null || s_loading.IsFaulted || s_folder != folder)
            {
                s_folder = folder;
                s_loading = WorkerLoads.RunPolled(() => Load(folder));
            }

            return s_loading;
        }
    }

    /// <summary>The clip set and variant a file is: <c>NAME_N.wav</c> is variant N of NAME, any other <c>NAME.wav</c> variant 1 of NAME.</summary>
    public static (string Name, int Variant) SetOf(string file)
    {
        var stem = Path.GetFileNameWithoutExtension(file);
        var cut = stem.LastIndexOf('_');
        if (cut > 0 && int.TryParse(stem.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            return (stem[..cut], n);
        }

        return (stem, 1);
    }

    /// <summary>Reads the clips under <paramref name="folder"/>; a missing folder gives an empty library and a warning.</summary>
    public static SoundLibrary Load(string folder)
    {
        var sets = new Dictionary<string, List<(int Variant, AudioClip Clip)>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Sounds: no effect folder `{folder}`; effects stay silent.");
            return Empty;
        }

        var files = Directory.GetFiles(folder, "*.wav");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var (name, variant) = SetOf(file);

            try
            {
                var clip = WavFile.Read(file);
                if (!sets.TryGetValue(name, out var list))
                {
                    sets[name] = list = [];
                }

                list.Add((variant, clip));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error($"Sounds: `{file}` could not be read and is left out: {e.Message}");
            }
        }

        var result = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        foreach (var (name, list) in sets)
        {
            list.Sort(static (a, b) => a.Variant.CompareTo(b.Variant));
            result[name] = list.ConvertAll(static v => v.Clip).ToArray();
        }

        return new SoundLibrary(result);
    }
}
