namespace VantorSpace;

/// <summary>The publisher layer's constants and its start-up entry.</summary>
public static class VantorConfig
{
    public const string AD_INTERSTITIAL_PLACEMENT = "int_placememt";
    public const string AD_REW_RES_GOLD = "rew_resources_gold";
    public const string AD_REW_ADD_TIME = "rew_add_time";
    public const string AD_REW_SKELETON_PERK = "rew_skeleton_perk";
    public const string AD_INT_LEVEL_COMPLETE = "int_level_complete";
    public const string AD_INT_TIMED_GAMEPLAY = "int_timed_gameplay";

    /// <summary>The game's id at the publisher (a build setting).</summary>
    public static string gameId => VantorManager.buildSettings.gameId;

    /// <summary>The start-up entry: the host calls it once when the application starts.</summary>
    public static void init(VantorStartOptions options)
    {
        VantorManager.startOptions = options;
        Vantor.Init();
    }
}
