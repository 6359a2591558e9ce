using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Tests.Hosting;

/// <summary><c>--validate-content</c> on the shipped content and on copies of it with one typo each, and a normal start on such a copy.</summary>
public sealed class ContentValidationTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_content_is_valid_and_the_executable_says_how_many_files_it_checked()
    {
        var result = ExecutableRunner.Run(["--validate-content"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var summary = Assert.Single(lines);
        Assert.Matches(@"^Content is valid: \d+ files checked in ", summary);
        var files = Directory.GetFiles(Shipped, "*.json", SearchOption.AllDirectories).Length;
        Assert.Contains($"{files} files checked", summary, StringComparison.Ordinal);
    }

    /// <summary>The file to break (a null replacement deletes it), the text to find and its replacement, the file every problem line names, and the line that must be there.</summary>
    public static TheoryData<string, string, string?, string, string> BrokenCopies => new()
    {
        // A typo'd unit id in a level's spawner.
        { "levels/level_01.json", "\"unit\": \"guardsman\"", "\"unit\": \"gaurdsman\"", "levels/level_01.json", "levels/level_01.json: object 14 (`UnitSpawner`, template `UnitSpawner`): setting `unit`: unit `gaurdsman` is not defined" },
        // An ability id units.json names but abilities.json does not define.
        { "defs/units.json", "\"pike_thrust\"", "\"pike_trust\"", "defs/units.json", "defs/units.json: unit `pikeman`: ability `pike_trust` is not defined" },
        // An effect id an ability names but status_effects.json does not define.
        { "defs/abilities.json", "\"statusEffectId\": \"stun\"", "\"statusEffectId\": \"stunn\"", "defs/abilities.json", "defs/abilities.json: ability `shield_bash`: effect 1: status effect `stunn` is not defined" },
        // A template key a level names that the game does not register.
        { "levels/level_01.json", "\"template\": \"Watchtower\"", "\"template\": \"Watchtwoer\"", "levels/level_01.json", "levels/level_01.json: object 12 (`Tower`, template `Watchtwoer`): template `Watchtwoer` is not registered" },
        // A scenario id the catalogue lists with no file of that name.
        { "defs/scenarios/catalogue.json", "\"sc_tutor_2\"", "\"sc_tutro_2\"", "defs/scenarios/sc_tutro_2.json", "defs/scenarios/sc_tutro_2.json: cannot be read" },
        // A scenario's wave naming an unknown unit.
        { "defs/scenarios/sc_tutor_1.json", "{\"id\": \"footman\", \"amount\": 1}", "{\"id\": \"fotman\", \"amount\": 1}", "defs/scenarios/sc_tutor_1.json", "defs/scenarios/sc_tutor_1.json: scenario `sc_tutor_1`: wave 0: `units` entry 0: unit `fotman` is not defined" },
        // A formation the levels' unit areas name is gone.
        { "defs/formations/enemy_default.json", string.Empty, null, "levels/", "levels/level_01.json: object 5 (`UnitArea`, template `UnitArea`): setting `formation`: formation `enemy_default` is not defined" },
        // A field of the wrong type: where it is, by line, column and member.
        { "defs/units.json", "\"maxHealth\": 120,", "\"maxHealth\": \"lots\",", "defs/units.json", "defs/units.json: does not parse as a units file `{\"units\": [...]}`: line 16, column 26 (at `$.units[0].maxHealth`): The JSON value could not be converted to System.Int32" },
        // A number out of its range.
        { "defs/units.json", "\"maxHealth\": 120,", "\"maxHealth\": 0,", "defs/units.json", "defs/units.json: unit `pikeman`: `maxHealth` is 0; a unit needs at least 1 health" },
        // An object outside the map.
        { "levels/level_01.json", "[38, 0, 30]", "[380, 0, 30]", "levels/level_01.json", "levels/level_01.json: object 11 (`PlayerSpawn`, template `PlayerSpawn`): `position` [380, 0, 30] lies off the level" },
        // A wall across the whole level at the river: the enemy's circle has no way to the player's cauldron (the wall is object 0, so the circle is object 4).
        { "levels/level_01.json", "\"objects\": [", "\"objects\": [ { \"kind\": \"Decoration\", \"template\": \"Boundary\", \"position\": [30, 0, 60], \"scale\": [80, 6, 2] },", "levels/level_01.json", "levels/level_01.json: object 4 (`SummoningCircle`, template `SummoningCircle_Enemy`): `position`: no walkable way leads from here to the player's cauldron (object 1)" },
        // A map template naming a tile set that is not there.
        { "maps/arena.json", "\"tileSet\": \"tileset\"", "\"tileSet\": \"tilest\"", "maps/arena.json", "maps/arena.json: `tileSet`: tile set `tilest` is not a file of content/maps" },
        // A music track naming a clip that is not there.
        { "audio/music/music.json", "\"clip\": \"warband_pad.wav\"", "\"clip\": \"warband_pd.wav\"", "audio/music/music.json", "audio/music/music.json: piece `warband`: track 0: `clip` `warband_pd.wav` is not a file of audio/music" },
        // An effect's clip file renamed off by a letter.
        { "audio/sfx/attackMode_1.wav", string.Empty, null, "audio/sfx", "audio/sfx: clip set `attackMode` (effect `attackMode`): no `attackMode_1.wav` or `attackMode.wav` is there" },
        // A publisher setting out of its range, reported by the publisher layer's own reader.
        { "config/vantor_settings.json", "\"requestTimeoutSeconds\": 5,", "\"requestTimeoutSeconds\": 500,", "Publisher settings `config/vantor_settings.json`", "Publisher settings `config/vantor_settings.json`: `requestTimeoutSeconds` = 500 is outside 0..60" },
    };

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void A_broken_copy_fails_with_exit_1_and_a_line_naming_the_file_the_entry_and_the_field(string file, string find, string? replace, string namedFile, string expected)
    {
        using var folder = new TempFolder();
        var content = CopyOfShipped(folder);
        Break(content, file, find, replace);

        var (exit, output, errors) = Validate(content);

        Assert.True(exit == Program.ExitFailed, output + errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Any(line => line.StartsWith(expected, StringComparison.Ordinal)), output);
        // The typo is the only thing wrong, so every line is about the file it is in.
        Assert.All(lines, line => Assert.StartsWith(namedFile, line, StringComparison.Ordinal));
        Assert.Contains($"content problem", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_normal_start_on_a_broken_copy_shows_the_validators_line_on_the_loading_screen_and_in_the_log()
    {
        using var folder = new TempFolder();
        var content = CopyOfShipped(folder);
        Break(content, "levels/level_01.json", "\"unit\": \"guardsman\"", "\"unit\": \"gaurdsman\"");
        var (_, output, _) = Validate(content);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        var data = folder.File("data");
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.05", "--data-dir", data]) with { ContentRoot = content };
        string? shown = null;
        int exit;
        using (var log = new Bonebrew.Tests.LogCapture())
        {
            exit = RunCommand.Execute(options, data, TickUntil.Host(_ =>
            {
                if (The.GameManager is { State: GameState.Failed })
                {
                    shown = CoreSceneManager.loadingObject?.Error;
                    return true;
                }

                return false;
            }), CancellationToken.None);
            Assert.Contains(log.Messages, m => m.Kind >= LogKind.Error && m.Text.Contains(line, StringComparison.Ordinal));
        }

        Assert.Equal(Program.ExitFailed, exit);
        Assert.NotNull(shown);
        Assert.Contains(line, shown, StringComparison.Ordinal);
    }

    [Fact]
    public void A_normal_start_on_a_walled_off_level_plays_it_and_logs_the_validators_line()
    {
        using var folder = new TempFolder();
        var content = CopyOfShipped(folder);
        Break(content, "levels/level_01.json", "\"objects\": [", "\"objects\": [ { \"kind\": \"Decoration\", \"template\": \"Boundary\", \"position\": [30, 0, 60], \"scale\": [80, 6, 2] },");
        var (_, output, _) = Validate(content);
        var circle = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.Contains("`SummoningCircle`", StringComparison.Ordinal));

        var data = folder.File("data");
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.05", "--data-dir", data]) with { ContentRoot = content };
        using var log = new Bonebrew.Tests.LogCapture();
        var exit = RunCommand.Execute(options, data, TickUntil.Host(_ => The.GameManager is { State: GameState.Ready or GameState.Failed }), CancellationToken.None);

        Assert.Equal(Program.ExitOk, exit);
        Assert.Equal(GameState.Ready, The.GameManager?.State);
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Warning && m.Text == circle);
    }

    private static (int Exit, string Output, string Errors) Validate(string content)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var exit = ContentValidationCommand.Run(CommandLineParser.Parse(["--validate-content"]) with { ContentRoot = content }, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>The shipped content, its sound clips as empty files (they are the bulk of it).</summary>
    private static string CopyOfShipped(TempFolder folder)
    {
        var content = folder.File("content");
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            if (file.EndsWith(".wav", StringComparison.Ordinal))
            {
                // The check looks for the clips but never plays them.
                File.WriteAllBytes(copy, []);
            }
            else
            {
                File.Copy(file, copy);
            }
        }

        return content;
    }

    private static void Break(string content, string file, string find, string? replace)
    {
        var path = Path.Combine(content, file);
        if (replace == null)
        {
            File.Delete(path);
            return;
        }

        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} no longer holds `{find}`; pick another typo for this case");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
    }
}
