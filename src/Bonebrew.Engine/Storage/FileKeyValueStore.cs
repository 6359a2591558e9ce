using System.Globalization;

namespace Bonebrew.Engine;

/// <summary>
/// A <see cref="KeyValueStore"/> kept in one file. Every flush writes a temporary file in the same
/// folder, forces it to disk and renames it over the old file, keeping the old file as
/// <see cref="BackupPath"/>; so the file on disk is always a whole old or a whole new copy, whenever
/// the process dies. A damaged file is never deleted: it is moved aside under a timestamped name,
/// logged, and the store starts from the backup if that is good, else empty.
/// </summary>
public sealed class FileKeyValueStore : KeyValueStore
{
    /// <summary>The file name used by <see cref="OpenInDataFolder"/>.</summary>
    public const string DefaultFileName = "store.json";

    private readonly TimeProvider _time;
    private readonly List<string> _damagedCopies = [];

    /// <summary>Opens the store kept at <paramref name="path"/>, creating its folder on first flush.</summary>
    /// <param name="path">The store file.</param>
    /// <param name="time">Clock used for the names of damaged copies; the system clock by default.</param>
    /// <exception cref="IOException">The file exists but cannot be read; nothing is moved or overwritten.</exception>
    public FileKeyValueStore(string path, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        TemporaryPath = FilePath + ".tmp";
        _time = time ?? TimeProvider.System;
        Load();
    }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>The previous good file, kept by every flush.</summary>
    public string BackupPath { get; }

    /// <summary>Where a flush writes before renaming over <see cref="FilePath"/>.</summary>
    public string TemporaryPath { get; }

    /// <summary>Where the contents came from when the store opened.</summary>
    public StoreLoadSource LoadedFrom { get; private set; }

    /// <summary>Files moved aside because they were damaged, in the order they were found.</summary>
    public IReadOnlyList<string> DamagedCopies => _damagedCopies;

    /// <summary>Opens the store file <paramref name="fileName"/> of the data folder.</summary>
    public static FileKeyValueStore OpenInDataFolder(string fileName = DefaultFileName) =>
        new(Path.Combine(DataFolder.Path, fileName));

    protected override void Persist(IReadOnlyDictionary<string, StoreValue> entries)
    {
        var bytes = StoreFileFormat.Write(entries);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Durable before the rename, so the rename never points the store at unwritten blocks.
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                // Replace links the old file to the backup name and renames the new one over it: the
                // store path never goes missing and never holds a partial file.
                File.Replace(TemporaryPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TemporaryPath, FilePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TemporaryPath);
            throw new IOException($"Store file `{FilePath}`: cannot write ({e.Message}); the changes are kept in memory and the next flush tries again.", e);
        }
    }

    private void Load()
    {
        // A leftover from a write that was cut short; the real file is untouched by it.
        TryDelete(TemporaryPath);

        if (!File.Exists(FilePath))
        {
            LoadedFrom = StoreLoadSource.Empty;
            return;
        }

        if (TryRead(FilePath, out var entries, out var problem))
        {
            Replace(entries, markChanged: false);
            LoadedFrom = StoreLoadSource.File;
            return;
        }

        var movedTo = MoveAside(FilePath);
        var backupProblem = string.Empty;
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out backupProblem))
        {
            Log.Error($"Store file `{FilePath}` is damaged: {problem}. Moved it to `{movedTo}`; starting from the last good copy `{BackupPath}`.");
            // Marked changed so that the next flush puts a good file back in place.
            Replace(backup, markChanged: true);
            LoadedFrom = StoreLoadSource.Backup;
            return;
        }

        if (File.Exists(BackupPath))
        {
            var backupMovedTo = MoveAside(BackupPath);
            Log.Error($"Store file `{FilePath}` is damaged: {problem}. Moved it to `{movedTo}`. Its backup `{BackupPath}` is damaged too: {backupProblem}; moved it to `{backupMovedTo}`. Starting empty.");
        }
        else
        {
            Log.Error($"Store file `{FilePath}` is damaged: {problem}. Moved it to `{movedTo}`; there is no backup, starting empty.");
        }

        LoadedFrom = StoreLoadSource.Empty;
    }

    private static bool TryRead(string path, out Dictionary<string, StoreValue> entries, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Store file `{path}`: cannot read ({e.Message}); fix its permissions or move it away. Nothing was changed.", e);
        }

        try
        {
            entries = StoreFileFormat.Read(bytes);
            problem = string.Empty;
            return true;
        }
        catch (InvalidDataException e)
        {
            entries = [];
            problem = e.Message;
            return false;
        }
    }

    private string MoveAside(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? string.Empty;
        var name = Path.GetFileName(path);
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"{name}.damaged-{stamp}");
        for (var n = 2; File.Exists(target); n++)
        {
            target = Path.Combine(folder, $"{name}.damaged-{stamp}-{n}");
        }

        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Store file `{path}` is damaged and cannot be moved aside to `{target}` ({e.Message}); nothing was changed.", e);
        }

        _damagedCopies.Add(target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is rewritten from scratch by the next flush; a stale one does no harm.
        }
    }
}
