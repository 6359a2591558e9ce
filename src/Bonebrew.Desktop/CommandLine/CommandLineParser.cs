/*
 * Turns the argument list into one `RunOptions`, or stops at the first mistake with a
 * `CommandLineException` worded for the user. `Parse` walks the arguments once: it splits off an
 * inline `=value`, picks a case by name, and lets `NoValue` or `Value` settle whether a value may
 * or must be there before a converter checks its text. The loop index is shared with `Value`,
 * which moves it past a value taken from the next argument. Rules that span several options run
 * after the walk, so they do not depend on the order of the options.
 */
using System.Globalization;

namespace Bonebrew.Desktop.CommandLine;

/// <summary>
/// Reads the executable's options. Every option is <c>--name</c>; those with a value take it as the
/// next argument or after <c>=</c>. Anything unknown, a missing value or a value out of range is a
/// <see cref="CommandLineException"/> that names the option and what it allows.
/// </summary>
internal static class CommandLineParser
{
    /// <summary>The longest step <c>--fixed-dt</c> accepts, in seconds.</summary>
    public const double MaxFixedDeltaSeconds = 1.0;

    /// <summary>
    /// Returns a fully checked result or throws; the caller never gets partly filled options. An
    /// empty list gives the defaults.
    /// </summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The record is immutable, so each case replaces it with a changed copy. An option given
        // twice keeps its last value, but each occurrence must pass its check.
        var options = new RunOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            // Splits at the first `=` only, so a value may contain more of them: `--out=a=b` gives
            // the name `--out` and the value `a=b`. An argument with nothing between the dashes
            // and the `=`, such as `--=x`, stays whole and ends up as unknown. `--seed=` yields an
            // empty value, not null, which still counts as given.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            // Names match exactly, case included. A bare word that no option took as its value
            // also falls through to the default case.
            switch (name)
            {
                case "--headless":
                    NoValue(name, inlineValue);
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    NoValue(name, inlineValue);
                    options = options with { Autoplay = true };
                    break;
                case "--showcase":
                    NoValue(name, inlineValue);
                    options = options with { Showcase = true };
                    break;
                case "--roster":
                    NoValue(name, inlineValue);
                    options = options with { Roster = true };
                    break;
                case "--bench-render":
                    NoValue(name, inlineValue);
                    options = options with { BenchRender = true };
                    break;
                case "--validate-content":
                    NoValue(name, inlineValue);
                    options = options with { ValidateContent = true };
                    break;
                case "--bench-quality":
                    NoValue(name, inlineValue);
                    options = options with { BenchQuality = true };
                    break;
                case "--help" or "-h":
                    NoValue(name, inlineValue);
                    options = options with { Help = true };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveInt(name, Value(args, ref i, name, inlineValue, "N")) };
                    break;
                case "--level":
                    options = options with { Level = PositiveInt(name, Value(args, ref i, name, inlineValue, "N")) };
                    break;
                case "--seed":
                    options = options with { Seed = NonNegativeInt(name, Value(args, ref i, name, inlineValue, "N")) };
                    break;
                case "--quality":
                    // The upper bound comes from the engine's level count, because levels are
                    // numbered from 0; adding a level there widens the range here.
                    options = options with { Quality = Choice(name, Value(args, ref i, name, inlineValue, "N"), 0, Engine.QualitySettings.LevelCount - 1) };
                    break;
                case "--fps":
                    options = options with { FramesPerSecond = FrameRateStep(name, Value(args, ref i, name, inlineValue, "N")) };
                    break;
                case "--fixed-dt":
                    options = options with { FixedDeltaSeconds = Seconds(name, Value(args, ref i, name, inlineValue, "S")) };
                    break;
                case "--data-dir":
                    options = options with { DataDir = PathValue(name, Value(args, ref i, name, inlineValue, "DIR")) };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                case "--record-audio":
                    options = options with { RecordAudio = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                case "--report":
                    options = options with { Report = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                case "--record":
                    options = options with { Record = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                case "--replay":
                    options = options with { Replay = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                case "--ui-dump":
                    options = options with { UiDump = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                case "--consent":
                    options = options with { Consent = Consent(name, Value(args, ref i, name, inlineValue, "yes|no")) };
                    break;
                case "--config-url":
                    options = options with { ConfigUrl = WebAddress(name, Value(args, ref i, name, inlineValue, "URL")) };
                    break;
                case "--analytics-url":
                    options = options with { AnalyticsUrl = WebAddress(name, Value(args, ref i, name, inlineValue, "URL")) };
                    break;
                case "--generate-level":
                    options = options with { GenerateLevel = PathValue(name, Value(args, ref i, name, inlineValue, "TEMPLATE")) };
                    break;
                case "--out":
                    options = options with { Out = PathValue(name, Value(args, ref i, name, inlineValue, "FILE")) };
                    break;
                default:
                    // Quotes the whole argument, including any `=value`, so the user sees what was
                    // typed.
                    throw new CommandLineException($"Unknown option `{arg}`; the options are listed below.");
            }
        }

        // Null means not given, since `PathValue` refuses blank text. The two tests differ exactly
        // when one of the pair is missing, whichever it is.
        if ((options.GenerateLevel == null) != (options.Out == null))
        {
            throw new CommandLineException("Options `--generate-level TEMPLATE` and `--out FILE` go together: give both to make a level file.");
        }

        if (options.Record != null && options.Replay != null)
        {
            throw new CommandLineException("Options `--record` and `--replay` cannot be combined: a replay plays a recording, it does not make one.");
        }

        // The tests ask whether an option was given, not what it says, so `--seed 0` and
        // `--consent no` are refused with a replay too. `--quality` and `--fps` are not in the
        // list and may accompany one.
        if (options.Replay != null && (options.Seed != null || options.Level != null || options.Autoplay || options.FixedDeltaSeconds != null || options.Consent != null))
        {
            throw new CommandLineException("Option `--replay` takes the seed, `--level`, `--autoplay`, `--fixed-dt` and `--consent` from its file; leave them out.");
        }

        // A headless run has no window to draw in, so this check and the next two refuse options
        // that depend on drawing. They run here so that the mistake is reported before a run
        // starts.
        if (options.Headless && options.Screenshot != null)
        {
            throw new CommandLineException("Option `--screenshot` needs a window: it cannot be combined with `--headless`.");
        }

        if (options.Headless && options.BenchQuality)
        {
            throw new CommandLineException("Option `--bench-quality` measures drawing: it cannot be combined with `--headless`.");
        }

        if (options.Headless && options.BenchRender)
        {
            throw new CommandLineException("Option `--bench-render` measures drawing: it cannot be combined with `--headless`.");
        }

        return options;
    }

    /// <summary>
    /// Guards the flags. Any inline text is refused, even the empty one in `--headless=`, because
    /// only null means that no `=` was present.
    /// </summary>
    private static void NoValue(string name, string? inlineValue)
    {
        if (inlineValue != null)
        {
            throw new CommandLineException($"Option `{name}` takes no value, but was given `{inlineValue}`.");
        }
    }

    /// <summary>
    /// Prefers the inline value and otherwise consumes the next argument. `placeholder` only serves
    /// the error message; checking the text is left to the converter that receives it.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, string placeholder)
    {
        if (inlineValue != null)
        {
            return inlineValue;
        }

        // A following `--name` is read as the next option, so `--seed --headless` reports a
        // missing seed instead of swallowing the flag. A value that really starts with two dashes
        // must use the inline form, as in `--out=--x`. A single dash is accepted here.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException($"Option `{name}` needs a value: `{name} {placeholder}`.");
        }

        // Advances the caller's index onto the value, so the loop's own increment then steps past
        // it. Without this the value would be parsed again as an option.
        return args[++i];
    }

    private static int PositiveInt(string name, string text)
    {
        // `NumberStyles.None` allows digits only: no sign, spaces or separators. A number above
        // `int.MaxValue` fails to parse and gets the same message as `0` or `abc`.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1)
        {
            throw new CommandLineException($"Option `{name}`: `{text}` is not allowed; give a whole number of at least 1.");
        }

        return value;
    }

    private static int NonNegativeInt(string name, string text)
    {
        // Needs no lower bound check: a minus sign already fails to parse, so the smallest value
        // that gets through is 0.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            throw new CommandLineException($"Option `{name}`: `{text}` is not allowed; give a whole number from 0 to {int.MaxValue}.");
        }

        return value;
    }

    /// <summary>
    /// Both bounds are inclusive. With 0 and 1, the text `1` passes and `2` is refused.
    /// </summary>
    private static int Choice(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new CommandLineException($"Option `{name}`: `{text}` is not allowed; give a whole number from {min} to {max}.");
        }

        return value;
    }

    /// <summary>
    /// Accepts only rates in the game's own table and does not round to the nearest.
    /// `GameEntry.OptionsFor` later looks up the index of the same value, so a rate outside the
    /// table must not get past this point.
    /// </summary>
    private static int FrameRateStep(string name, string text)
    {
        var steps = Game.Quality.GameQuality.Framerates;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || Game.Quality.GameQuality.FramerateIndexOf(value) < 0)
        {
            throw new CommandLineException($"Option `{name}`: `{text}` is not allowed; give one of {string.Join(", ", steps)} frames per second.");
        }

        return value;
    }

    private static double Seconds(string name, string text)
    {
        // The comparisons are negated so that NaN, for which both are false, is refused along with
        // zero and infinity. The styles allow a point and an exponent but no sign: `2e-2` gives
        // 0.02, while `-0.02` does not parse. Exactly 1 is accepted.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var value)
            || !(value > 0) || !(value <= MaxFixedDeltaSeconds))
        {
            throw new CommandLineException(
                $"Option `{name}`: `{text}` is not allowed; give a number of seconds above 0 and at most {MaxFixedDeltaSeconds.ToString(CultureInfo.InvariantCulture)} (for example 0.02).");
        }

        return value;
    }

    /// <summary>
    /// Matches the exact lower-case words, so `Yes` is refused. The result is never null, which
    /// keeps an explicit `no` distinct from an option that was not given.
    /// </summary>
    private static bool Consent(string name, string text) => text switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new CommandLineException($"Option `{name}`: `{text}` is not allowed; give `yes` or `no`."),
    };

    /// <summary>
    /// Returns the text as typed, not the parsed address. The parse must come first, because the
    /// scheme rule needs an absolute `Uri` to judge.
    /// </summary>
    private static string WebAddress(string name, string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !VantorSpace.VantorWebPolicy.IsSafeScheme(uri))
        {
            throw new CommandLineException($"Option `{name}`: `{text}` is not allowed; give an https:// address (http:// only for a loopback address such as 127.0.0.1).");
        }

        return text;
    }

    /// <summary>
    /// Checks only the form of the path, not whether anything exists there.
    /// </summary>
    private static string PathValue(string name, string text)
    {
        // Trimming is only for the test: a path with spaces around it is returned unchanged, while
        // `--out=` and a value of blanks alone are refused.
        if (text.Trim().Length == 0)
        {
            throw new CommandLineException($"Option `{name}`: the path is empty; give a file or folder path.");
        }

        // File calls in .NET reject such a path with an exception of their own; catching it here
        // lets the message name the option.
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            throw new CommandLineException($"Option `{name}`: the path contains a NUL character.");
        }

        return text;
    }
}
