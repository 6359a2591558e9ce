using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Content;

/// <summary>
/// Reads and checks every content file the way a run loads it, without playing: the unit, ability
/// and status-effect definitions, the scenarios and formations against them, every level file
/// against all of those (and, built on a headless engine, for a way from each enemy spawn to the
/// player's cauldron and from the hero's spawn to the enemy's), the map templates with their tile
/// set, and the music manifest. Nothing stops at the first problem: every file is read and every
/// problem listed.
/// </summary>
public static class ContentValidator
{
    /// <summary>Checks the content under <paramref name="contentRoot"/>; <paramref name="progress"/> hears the file being checked and how far along the check is.</summary>
    public static ContentCheckResult Validate(string contentRoot, Action<string, int, int>? progress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var problems = new DefinitionProblems();
        var logged = new List<string>();
        var loggedErrors = new List<string>();
        void Hear(LogMessage message)
        {
            // A failed asset load logs its message too; the loader that awaited it has already listed it.
            var list = message.Kind >= LogKind.Error ? (message.Text.StartsWith(AssetLoadPrefix, StringComparison.Ordinal) ? null : loggedErrors)
                : message.Kind == LogKind.Warning ? logged : null;
            if (list != null)
            {
                lock (list)
                {
                    list.Add(message.Text);
                }
            }
        }

        // The loaders log their warnings, and a reader that keeps its defaults over a broken file (or a template
        // that fails to build) logs an error naming the file: they are part of the answer.
        Log.MessageReceived += Hear;
        try
        {
            return Check(contentRoot, problems, logged, loggedErrors, progress);
        }
        finally
        {
            Log.MessageReceived -= Hear;
        }
    }

    private static ContentCheckResult Check(string contentRoot, DefinitionProblems problems, List<string> logged, List<string> loggedErrors, Action<string, int, int>? progress)
    {
        var root = Path.GetFullPath(contentRoot);
        var levels = GameSetup.FindLevels(root);
        var formationNames = GameSetup.FindFormations(root);
        var maps = Files(root, "maps");
        var scenarioFiles = Files(root, ScenarioLoader.Folder.TrimEnd('/'));
        var steps = 2 + levels.Count + maps.Count + 2;
        var step = 0;
        void Report(string what) => progress?.Invoke(what, ++step, steps);

        // The checks read the template keys of the game's catalogue, as the run's do.
        // (A catalogue of its own, not an engine: each level's ways are checked on an engine of its own.)
        var templates = new TemplateCatalogue();
        GameSetup.RegisterTemplates(templates);
        var assets = new AssetLoader(root, templates);
        var files = 0;

        Report("the unit, ability and status effect definitions");
        var definitions = Load(problems, () => DefinitionLoader.LoadAsync(assets, UnitVisualKeys.All));
        files += 3;

        Report("the scenarios and formations");
        StrategyContent? strategy = null;
        if (definitions != null)
        {
            strategy = Load(problems, () => StrategyContent.LoadAsync(assets, definitions, formationNames));
        }
        else
        {
            problems.Warning(ScenarioLoader.CatalogueKey, "the scenarios and formations are not checked, because the definitions they name did not load");
        }

        files += scenarioFiles.Count + formationNames.Count;

        // What the levels may name: the loaded units (when they loaded) and the formation files there are.
        var references = new LevelReferences(definitions?.units.Ids, formationNames, definitions?.units.source ?? DefinitionLoader.UnitsKey);
        var loader = new LevelLoader(assets, templates);
        foreach (var level in levels)
        {
            Report(level);
            files++;
            if (Load(problems, async () => (await loader.LoadCheckedAsync(level, references)).File) is not { } file)
            {
                continue;
            }

            try
            {
                LevelPathCheck.Check(problems, level, file, assets);
            }
            catch (Exception e)
            {
                // Whatever fails while the level is built is a fault of this level; the other files are still checked.
                problems.Error(level, $"the level cannot be built to check its ways: {e.GetType().Name}: {e.Message}");
            }
        }

        CheckMaps(problems, root, maps, templates, Report);
        files += maps.Count;

        Report(ConfigKey);
        files += CheckConfig(problems, root);

        Report("the music");
        files += SoundContentCheck.Check(problems, root);
        lock (logged)
        {
            lock (loggedErrors)
            {
                // Said as the other lines say it: by the file's content key.
                var prefix = root + Path.DirectorySeparatorChar;
                return new ContentCheckResult(
                    [.. problems.Errors.Concat(loggedErrors).Select(e => e.Replace(prefix, string.Empty, StringComparison.Ordinal))],
                    [.. problems.Warnings, .. logged.Select(w => w.Replace(prefix, string.Empty, StringComparison.Ordinal))],
                    files);
            }
        }
    }

    /// <summary>The map templates, and each tile set they name (a map file that no template names as its tile set is a template).</summary>
    private static void CheckMaps(DefinitionProblems problems, string root, List<string> maps, TemplateCatalogue templates, Action<string> report)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in maps)
        {
            if (Text(problems, root, key) is { } text)
            {
                texts[key] = text;
            }
        }

        var tileSets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in maps)
        {
            if (!texts.TryGetValue(key, out var text) || Path.GetFileNameWithoutExtension(key) == DefaultTileSet)
            {
                continue;
            }

            report(key);
            var template = Content(problems, () => MapTemplateData.Parse(key, text));
            if (template == null)
            {
                continue;
            }

            var tileSetKey = "maps/" + template.tileSet + ".json";
            if (!maps.Contains(tileSetKey))
            {
                problems.Error(key, $"`tileSet`: tile set `{template.tileSet}` is not a file of content/maps; name a tile set file there, without `.json`");
            }
            else
            {
                tileSets.TryAdd(tileSetKey, key);
            }
        }

        if (maps.Contains("maps/" + DefaultTileSet + ".json"))
        {
            tileSets.TryAdd("maps/" + DefaultTileSet + ".json", string.Empty);
        }

        foreach (var key in tileSets.Keys)
        {
            report(key);
            if (texts.TryGetValue(key, out var text))
            {
                Content(problems, () => MapTileSet.Parse(key, text, templates));
            }
        }
    }

    private const string DefaultTileSet = "tileset";

    /// <summary>How the asset loader's messages begin.</summary>
    private const string AssetLoadPrefix = "Content `";

    /// <summary>The shipped configuration document, whose "game_config" section is the tuning record.</summary>
    public const string ConfigKey = "config/game_config.json";

    /// <summary>The publisher layer's build settings, read by its own reader, which logs what it cannot use.</summary>
    public const string PublisherSettingsKey = "config/vantor_settings.json";

    private static int CheckConfig(DefinitionProblems problems, string root)
    {
        var files = 0;
        if (File.Exists(Path.Combine(root, ConfigKey)) && Text(problems, root, ConfigKey) is { } text)
        {
            ContentReader.Read<ConfigDocument>(problems, ConfigKey, text, "a configuration document `{\"game_config\": {...}}`");
            files++;
        }

        if (File.Exists(Path.Combine(root, PublisherSettingsKey)))
        {
            VantorSpace.VantorBuildSettings.Load(Path.Combine(root, PublisherSettingsKey));
            files++;
        }

        return files;
    }

    /// <summary>A check that throws for bad content; the failure goes into <paramref name="problems"/>.</summary>
    private static T? Content<T>(DefinitionProblems problems, Func<T> read)
        where T : class
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            problems.Add(e);
            return null;
        }
        catch (ArgumentException e)
        {
            problems.Add(new InvalidDataException(e.Message, e));
            return null;
        }
    }

    /// <summary>Runs one of the run's own loads off the calling thread and waits for it; a content failure goes into <paramref name="problems"/>.</summary>
    private static T? Load<T>(DefinitionProblems problems, Func<Task<T>> load)
        where T : class
    {
        try
        {
            // On a worker there is no synchronization context, so the loads complete without a frame loop.
            return Task.Run(load).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DefinitionException or InvalidDataException or FormatException or AssetLoadException or IOException or UnauthorizedAccessException)
        {
            problems.Add(e);
            return null;
        }
    }

    private static string? Text(DefinitionProblems problems, string root, string key)
    {
        try
        {
            return File.ReadAllText(Path.Combine(root, key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Error(key, $"cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The JSON files of a content folder as content keys, in ordinal order.</summary>
    private static List<string> Files(string root, string folder)
    {
        var path = Path.Combine(root, folder);
        var found = Directory.Exists(path) ? Directory.GetFiles(path, "*.json") : [];
        Array.Sort(found, StringComparer.Ordinal);
        return [.. found.Select(f => folder + "/" + Path.GetFileName(f))];
    }
}
