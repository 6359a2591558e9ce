using Bonebrew.Desktop.CommandLine;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The seam between the executable and the game: registers the game's scenes and names the scene a
/// run starts in. The game provides its start-up through <c>Bonebrew.Game.GameSetup</c>.
/// </summary>
internal static class GameEntry
{
    /// <summary>
    /// Registers the game with <paramref name="engine"/> and gives its start scene; false while the
    /// game has no start-up scene, in which case the run shows the showcase.
    /// </summary>
    // TODO: call Bonebrew.Game.GameSetup.Register(engine, options) and return its start scene once the game provides one.
    public static bool TryRegister(Engine.Engine engine, RunOptions options, out string startScene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        startScene = string.Empty;
        if (options.Level != null || options.Autoplay)
        {
            Log.Warning("Options `--level` and `--autoplay` are accepted but the game's level flow is not built yet; they have no effect.");
        }

        return false;
    }
}
