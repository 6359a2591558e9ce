using System.Globalization;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// Keeps every finished level of a windowed run as its own replay in the data folder's
/// <c>replays/</c>, the newest <see cref="Keep"/> of them: each level is recorded from its start
/// with the saves as they stood then, and written when it ends. A level left unfinished (the
/// window closed) is not kept.
/// </summary>
internal sealed class LevelReplayArchive(string folder, Func<int, ReplayHeader> headerFor, InputSystem input, UISystem ui, ReplayFacts facts)
{
    public const int Keep = 20;

    public const string FolderName = "replays";

    private ReplayRecorder? _current;
    private ReplayFacts? _currentFacts;
    private GameManager? _manager;

    public string Folder { get; } = folder;

    public void BeforeTick()
    {
        if (LevelStartPoint.IsPending)
        {
            _current = null;
            _manager = null;
            ReplayHeader header;
            try
            {
                header = headerFor(LevelStartPoint.LevelsStarted);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException || e.InnerException is IOException or UnauthorizedAccessException)
            {
                // Without the content's hash a replay could not be checked: this level is not kept.
                Log.Warning($"This level's replay is not kept: the content could not be read for its hash: {e.Message}");
                return;
            }

            _currentFacts = new ReplayFacts { Mode = "record", Seed = facts.Seed };
            _current = new ReplayRecorder(header, input, ui, _currentFacts);
        }

        _current?.BeforeTick();
    }

    public void AfterTick(double step)
    {
        if (_current == null)
        {
            return;
        }

        _current.AfterTick(step);
        _manager ??= The.GameManager is { IsDestroyed: false, State: not GameState.Loading } manager ? manager : null;
        if (_manager?.Result is not { } result)
        {
            return;
        }

        var recorder = _current;
        _current = null;
        var name = string.Create(CultureInfo.InvariantCulture, $"level-{result.Level:00}-{DateTime.Now:yyyyMMdd-HHmmss}-{(result.Victory ? "victory" : "defeat")}.replay");
        var path = Path.Combine(Folder, name);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".replay");
        }

        try
        {
            recorder.Finish(path);
            facts.LevelFiles.Add(path);
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay of level {result.Level.ToString(CultureInfo.InvariantCulture)} could not be kept in `{Folder}`: {e.Message}");
        }
    }

    /// <summary>Deletes all but the newest <see cref="Keep"/> replays of the folder.</summary>
    public void Prune()
    {
        var files = new DirectoryInfo(Folder).GetFiles("*.replay");
        Array.Sort(files, static (a, b) => b.LastWriteTimeUtc != a.LastWriteTimeUtc ? b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc) : string.CompareOrdinal(b.Name, a.Name));
        for (var i = Keep; i < files.Length; i++)
        {
            try
            {
                files[i].Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Old replay `{files[i].FullName}` could not be deleted: {e.Message}");
            }
        }
    }
}
