/*
 * Checks level generation from the command line down to play. Some tests run the executable with
 * `--generate-level` and `--out` and look at the file it makes, or at the error and the missing
 * file for a broken template. One plays the shipped level 7 and reads the report, and the last two
 * call `CommandLineParser.Parse` directly, without a child process.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class LevelGenerationCommandTests
{
    [Fact]
    public void The_executable_makes_a_shipped_level_again_from_its_template_and_seed_without_a_display()
    {
        using var folder = new TempFolder();
        // The `out` folder is not created here, so the command has to make it before it can write
        // the level.
        var made = folder.File(Path.Combine("out", "level.json"));
        var result = ExecutableRunner.Run(
            ["--generate-level", "straight_lane", "--seed", "2", "--out", made],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level_02.json"));
        // Compared byte by byte, so spacing, key order and line ends count too. A change to the
        // generator or to the `straight_lane` template that alters its output breaks this test
        // until `level_02.json` is made again with seed 2.
        Assert.Equal(shipped, File.ReadAllBytes(made));
    }

    [Fact]
    public void A_generated_level_plays_headless_in_the_executable_and_the_report_names_its_file()
    {
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        var result = ExecutableRunner.Run(
            ["--headless", "--level", "7", "--autoplay", "--frames", "300", "--fixed-dt", "0.02", "--data-dir", folder.File("data"), "--report", report]);

        Assert.True(result.ExitCode == 0, result.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("errorCount").GetInt32());
        var level = root.GetProperty("levels")[0];
        Assert.Equal(7, level.GetProperty("level").GetInt32());
        Assert.Equal("levels/level_07.json", level.GetProperty("file").GetString());
        // A loaded machine may still be reading content when the frames run out; it must not have failed.
        Assert.Contains(level.GetProperty("result").GetString(), (string[])["loading", "ready", "starting", "playing"]);
    }

    [Fact]
    public void A_broken_template_exits_with_1_naming_the_file_and_writes_nothing()
    {
        using var folder = new TempFolder();
        var template = folder.File("broken.json");
        // The single row holds a `P` and an `E`, while the rules cover `PlayerBase` alone. The
        // template is valid JSON, so it is the missing `EnemyBase` rule that stops the generation.
        File.WriteAllText(template, """{ "resolution": [2, 1], "rows": ["PE"], "generationRules": { "PlayerBase": { "availableTypes": ["PlayerBase"] } } }""");
        var made = folder.File("level.json");
        var result = ExecutableRunner.Run(["--generate-level", template, "--out", made]);

        // Exit code 1 and not 2: the command line is correct and the work itself fails.
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("broken.json", result.ToString(), StringComparison.Ordinal);
        Assert.Contains("`generationRules` has no entry for `EnemyBase`", result.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(made));
    }

    /// <summary>
    /// Each case gives one of the two options without the other, so the rule is checked in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData("--generate-level", "arena")]
    [InlineData("--out", "level.json")]
    public void Generate_level_and_out_go_together(string option, string value)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse([option, value]));
        Assert.Contains("`--generate-level TEMPLATE` and `--out FILE` go together", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Generate_level_reads_its_template_seed_and_file()
    {
        var options = CommandLineParser.Parse(["--generate-level=arena", "--seed", "12", "--out", "a.json"]);
        // Records compare by value, so this also proves that options not named on the command line
        // keep their defaults. The line above mixes `--option=value` with `--option value`, and
        // both forms must parse.
        Assert.Equal(new RunOptions { GenerateLevel = "arena", Seed = 12, Out = "a.json" }, options);
    }
}
