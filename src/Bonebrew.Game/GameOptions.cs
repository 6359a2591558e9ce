using Bonebrew.Game.Core;

namespace Bonebrew.Game;

/// <summary>How the executable asks the game to run.</summary>
public sealed class GameOptions
{
    /// <summary>The folder holding the authored content (levels, definitions, configuration).</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Sets the saved level number to this, as if the player had reached it, and saves it (<c>--level N</c>).</summary>
    public int? Level { get; init; }

    /// <summary>A built-in driver dismisses the level-start panel and closes end panels (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Seeds the shared random generator so that runs with hand-set frame times can be repeated (<c>--seed N</c>).</summary>
    public int? Seed { get; init; }

    /// <summary>Draw at this quality level for the run only, not stored (<c>--quality N</c>).</summary>
    public int? Quality { get; init; }

    /// <summary>Pace the window to this frame-rate step for the run only, not stored (<c>--fps N</c>).</summary>
    public int? FramerateIndex { get; init; }

    /// <summary>Seconds the loading screen stays at least; 1.5 in a real run, less in tests.</summary>
    public float MinLoadingTime { get; init; } = 1.5f;

    /// <summary>How the publisher layer starts (data folder, servers, consent answer); null keeps it in memory and offline, without asking.</summary>
    public VantorSpace.VantorStartOptions? Publisher { get; init; }
}
