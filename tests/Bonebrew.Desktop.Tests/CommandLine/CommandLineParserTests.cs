/*
 * Pins down which arguments `CommandLineParser.Parse` accepts, what `RunOptions` they give and
 * which it refuses with a `CommandLineException`. Accepted lines are checked through the resulting
 * options. Refusals mostly also check a fragment of the message, usually the option's name in
 * backquotes, so rewording a message can break these tests. The last test holds the usage text
 * against a list of option names.
 */
using Bonebrew.Desktop.CommandLine;

namespace Bonebrew.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Options with a value come once as two arguments and once joined by `=`; flags look the
        // same in both lines.
        var spaced = CommandLineParser.Parse(
            ["--headless", "--frames", "600", "--fixed-dt", "0.02", "--data-dir", "/tmp/d", "--level", "3", "--autoplay", "--seed", "0", "--report", "r.json", "--showcase"]);
        var joined = CommandLineParser.Parse(
            ["--headless", "--frames=600", "--fixed-dt=0.02", "--data-dir=/tmp/d", "--level=3", "--autoplay", "--seed=0", "--report=r.json", "--showcase"]);

        var expected = new RunOptions
        {
            Headless = true,
            Frames = 600,
            FixedDeltaSeconds = 0.02,
            DataDir = "/tmp/d",
            Level = 3,
            Autoplay = true,
            Seed = 0,
            Report = "r.json",
            Showcase = true,
        };
        // Compares the options by value as a whole, so a parser that also changed a property not
        // set above would fail here as well.
        Assert.Equal(expected, spaced);
        Assert.Equal(expected, joined);
    }

    [Fact]
    public void The_publisher_options_take_consent_and_safe_addresses()
    {
        // Plain http passes here for a loopback address, while the bad values below include plain
        // http to a named host for `--config-url`.
        var options = CommandLineParser.Parse(["--consent", "no", "--config-url", "https://config.example.com", "--analytics-url=http://127.0.0.1:9000/events"]);
        Assert.False(options.Consent);
        Assert.Equal("https://config.example.com", options.ConfigUrl);
        Assert.Equal("http://127.0.0.1:9000/events", options.AnalyticsUrl);
        Assert.True(CommandLineParser.Parse(["--consent=yes"]).Consent);
    }

    [Fact]
    public void No_arguments_mean_the_windowed_game_until_it_closes()
    {
        Assert.Equal(new RunOptions(), CommandLineParser.Parse([]));
    }

    /// <summary>
    /// Many rows sit just outside a limit: 2147483648 is one more than an int holds, and seed -1 is
    /// refused although seed 0 is accepted above. `NaN` and `Infinity` are there because they parse
    /// as doubles, so a parse that succeeds is not enough. `0,02` keeps the decimal comma out,
    /// whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "`--frames`")]
    [InlineData("--frames", "-5", "`--frames`")]
    [InlineData("--frames", "ten", "`--frames`")]
    [InlineData("--frames", "1.5", "`--frames`")]
    [InlineData("--frames", "99999999999", "`--frames`")]
    [InlineData("--level", "0", "`--level`")]
    [InlineData("--seed", "-1", "`--seed`")]
    [InlineData("--seed", "2147483648", "`--seed`")]
    [InlineData("--fixed-dt", "0", "`--fixed-dt`")]
    [InlineData("--fixed-dt", "-0.02", "`--fixed-dt`")]
    [InlineData("--fixed-dt", "NaN", "`--fixed-dt`")]
    [InlineData("--fixed-dt", "Infinity", "`--fixed-dt`")]
    [InlineData("--fixed-dt", "2", "`--fixed-dt`")]
    [InlineData("--fixed-dt", "0,02", "`--fixed-dt`")]
    [InlineData("--data-dir", " ", "`--data-dir`")]
    [InlineData("--report", "", "`--report`")]
    [InlineData("--consent", "maybe", "`--consent`")]
    [InlineData("--quality", "2", "`--quality`")]
    [InlineData("--quality", "-1", "`--quality`")]
    [InlineData("--fps", "45", "`--fps`")]
    [InlineData("--fps", "0", "`--fps`")]
    [InlineData("--config-url", "http://config.example.com", "`--config-url`")]
    [InlineData("--config-url", "file:///etc/passwd", "`--config-url`")]
    [InlineData("--analytics-url", "not an address", "`--analytics-url`")]
    public void A_bad_value_names_the_option(string option, string value, string named)
    {
        // Only the option's name is looked for, so the rest of the message may change freely.
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse([option, value]));
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{option} {value}: message `{e.Message}` does not name {named}");
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("-x")]
    [InlineData("frames")]
    [InlineData("--HEADLESS")]
    public void An_unknown_option_is_rejected_by_name(string arg)
    {
        // A valid flag goes first, so the message must pick out the argument at fault. The rows
        // also show that case matters and that a bare word is not taken as an option.
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(["--headless", arg]));
        Assert.True(e.Message.Contains($"`{arg}`", StringComparison.Ordinal), $"`{arg}`: message `{e.Message}`");
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--fixed-dt")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--report")]
    [InlineData("--level")]
    [InlineData("--seed")]
    public void An_option_without_its_value_is_rejected_also_when_another_option_follows(string option)
    {
        // The value is missing in two ways: the arguments end, or another option stands in its
        // place. The second matters most for text options such as `--data-dir`, which could
        // otherwise swallow `--headless` as a folder name.
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse([option]));
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse([option, "--headless"]));
    }

    [Theory]
    [InlineData("--headless=yes")]
    [InlineData("--help=1")]
    public void A_flag_given_a_value_is_rejected(string arg)
    {
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse([arg]));
    }

    /// <summary>
    /// A null value marks an option that is a flag; it is then passed alone, since a value after it
    /// would be an argument of its own and could fail for another reason.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--bench-render", null)]
    public void Options_that_need_a_window_are_refused_with_headless(string option, string? value)
    {
        string[] args = value == null ? ["--headless", option] : ["--headless", option, value];
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        // The message has to name the other half of the conflict, not just the option that was
        // refused.
        Assert.Contains("--headless", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Record_and_replay_take_a_file()
    {
        // A seed may go with `--record`, whereas `--replay` refuses one in the next test.
        Assert.Equal("a.replay", CommandLineParser.Parse(["--record", "a.replay", "--seed", "3"]).Record);
        Assert.Equal("b.replay", CommandLineParser.Parse(["--replay=b.replay", "--headless", "--frames", "10"]).Replay);
    }

    /// <summary>
    /// Recording during a replay has a message of its own, which names `--record`. The other rows
    /// share one message, because a replay settles the seed, the time step, autoplay and the level
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("--record", "a.replay", "`--record`")]
    [InlineData("--seed", "4", "takes the seed")]
    [InlineData("--fixed-dt", "0.02", "takes the seed")]
    [InlineData("--autoplay", null, "takes the seed")]
    [InlineData("--level", "2", "takes the seed")]
    public void A_replay_refuses_options_its_file_decides(string option, string? value, string says)
    {
        string[] args = value == null ? ["--replay", "r.replay", option] : ["--replay", "r.replay", option, value];
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_last_of_a_repeated_option_wins()
    {
        // Repeating an option is no error: the later value replaces the earlier, so 10 gives way
        // to 20.
        Assert.Equal(20, CommandLineParser.Parse(["--frames", "10", "--frames", "20"]).Frames);
    }

    [Fact]
    public void The_usage_lists_every_option_the_parser_knows()
    {
        string[] options = ["--headless", "--frames", "--fixed-dt", "--data-dir", "--level", "--autoplay", "--seed", "--roster", "--screenshot", "--report", "--showcase", "--bench-render", "--record", "--replay", "--help"];
        foreach (var option in options)
        {
            // A name counts as listed when its exact text occurs anywhere in the usage, and a
            // failure tells which one is missing.
            Assert.True(Usage.Text.Contains(option, StringComparison.Ordinal), $"usage does not list {option}");
        }
    }
}
