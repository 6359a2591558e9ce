using Bonebrew.Game.Ads;

namespace VantorSpace;

/// <summary>
/// The publisher layer's manager: where the current tuning record lives, and whether the layer has
/// finished starting (the loading scene waits for it).
/// </summary>
public static class VantorManager
{
    /// <summary>The current tuning record; replaced whole when a configuration is applied.</summary>
    public static RemoteGameConfig remoteConfig = new();

    /// <summary>Whether start-up is complete; the loading scene activates the main scene only after it.</summary>
    public static bool initialized;

    /// <summary>Replaces the tuning record, putting unusable values back to their defaults with a warning each.</summary>
    public static void ApplyGameConfig(RemoteGameConfig config)
    {
        foreach (var warning in config.Sanitize())
        {
            Log.Warning("[REMOTECONFIG] " + warning);
        }

        remoteConfig = config;
    }

    /// <summary>
    /// Applies the configuration document shipped with the game (its "game_config" section), or the
    /// defaults when there is none or it cannot be read, and reports start-up as complete.
    /// </summary>
    public static void ApplyShippedConfiguration(string? documentPath)
    {
        var config = new RemoteGameConfig();
        if (documentPath != null && File.Exists(documentPath))
        {
            try
            {
                using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(documentPath));
                if (document.RootElement.TryGetProperty("game_config", out var section))
                {
                    config = GameJson.Deserialize<RemoteGameConfig>(section.GetRawText(), GameJson.Content) ?? new RemoteGameConfig();
                }
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"[REMOTECONFIG] 1st remote config error: `{documentPath}`: {e.Message}");
                config = new RemoteGameConfig();
            }
        }

        ApplyGameConfig(config);
        initialized = true;
    }

    /// <summary>Back to a process start (tests, and a new run in the same process).</summary>
    internal static void ResetForNewRun()
    {
        remoteConfig = new RemoteGameConfig();
        initialized = false;
    }
}
