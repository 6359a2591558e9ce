/*
 * Holds the help text as a single constant, with no logic of its own. The parser does not read its
 * options or limits from here: `CommandLineParser.Parse` has its own switch and converters, so the
 * two are kept in step by hand. A new option needs a property in `RunOptions`, a case in the
 * parser and an entry here. The parser's message for an unknown option says that the options are
 * listed below, which holds only if the caller prints this text after the message.
 */
namespace Bonebrew.Desktop.CommandLine;

/// <summary>The text <c>--help</c> prints, also shown after a command-line error.</summary>
internal static class Usage
{
    /// <summary>
    /// A raw string literal: the indentation of the closing quotes is stripped from each line, so a
    /// line of text indented less than that does not compile. Nothing is interpolated, so limits
    /// are typed out and must follow the code: `0 &lt; S &lt;= 1` mirrors `MaxFixedDeltaSeconds`,
    /// the three `--fps` rates mirror the game's framerate table, and quality 0 and 1 mirror the
    /// engine's level count. The placeholders repeat those the parser passes to `Value` for its
    /// missing-value message. The text does not end in a line break, so whoever prints it has to
    /// add one.
    /// </summary>
    public const string Text = """
        Usage: Bonebrew [options]

          --headless          no window and no sound device (Raylib is never loaded); runs until
                              --frames is reached or the game quits
          --frames N          stop after N frames
          --fixed-dt S        advance every frame by S seconds instead of real time (0 < S <= 1)
          --data-dir DIR      where saves, settings and logs go (default: $XDG_DATA_HOME/bonebrew,
                              else ~/.local/share/bonebrew)
          --level N           start at saved level N
          --autoplay          a built-in driver runs the level flow (start panels and end panels)
          --seed N            seed the game's random draws, for repeatable runs with --fixed-dt
          --bench-quality     draw the showcase at the low and the high quality level in alternating
                              blocks and print both median frame rates (goal: low >= 1.5x high)
          --quality N         draw at quality level N for this run (0 low, 1 high; not stored)
          --fps N             pace the window to N frames per second for this run: 30, 60 or 150
                              (not stored)
          --screenshot FILE   write the last frame as PNG (needs a window)
          --report FILE       write a JSON summary of the run: frames, levels played, results,
                              timings, errors logged, what was heard, the publisher layer's state
          --consent yes|no    answer the analytics consent popup for this run (--autoplay
                              answers yes when this is not given)
          --config-url URL    fetch the configuration from this server (https://, or http://
                              to a loopback address)
          --analytics-url URL post analytics batches to this collector (same rule)
          --record-audio FILE write everything the mixer rendered as a 16-bit stereo WAV at 48 kHz
                              (headless too: the mixer is rendered for each frame's game seconds)
          --record FILE       record the run into a replay file: the seed, the settings, the saves
                              and every frame's input (a seed is chosen when --seed is not given)
          --replay FILE       play a replay file back (its seed, settings and input; the saves stay
                              untouched); refused when made with other content or another version
          --ui-dump FILE      write every visible interface element of the last frame as JSON:
                              name, kind, text, rect in screen pixels, fill of bars
          --showcase          the engine showcase scene instead of the game
          --roster            every unit kind side by side with its name, in both teams' colours,
                              walking, attacking, casting and dying in turn
          --bench-render      draw the showcase and a bare Raylib loop with the same shapes and
                              labels in alternating rounds, and print both frame rates and
                              their median ratio (default 600 frames each)
          --generate-level TEMPLATE
                              make a level file from a map template (a file, or a name under
                              content/maps) with --seed N (default 0) and write it to --out FILE;
                              no window opens and the game does not run
          --out FILE          where --generate-level writes the level
          --validate-content  read and check every content file (definitions, scenarios, formations,
                              levels with their paths, maps, music) without running the game;
                              one line per problem, exit code 1 if there is any
          --help              show this text

        In the window: F11 or Alt+Enter toggles fullscreen, F12 saves a screenshot to the data folder.
        Every finished level is kept in the data folder's replays/ (the last 20). Watching a replay:
        P pauses, N steps one frame while paused, F plays faster (x2, x4, x8, then x1 again).
        Exit codes: 0 done, 1 the run failed, 2 bad command line or no display.
        """;
}
