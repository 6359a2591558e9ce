using VantorSpace;

namespace Bonebrew.Game.Core;

/// <summary>The quality thresholds, each a direct read of the current tuning record.</summary>
public static class GlobalSettings
{
    /// <summary>Average frames per second under which quality is lowered.</summary>
    public static int QualityMinFps() => VantorManager.remoteConfig.auto_quality_from_fps_avg;

    /// <summary>Seconds of the automatic quality check's window.</summary>
    public static int QualityTimer() => VantorManager.remoteConfig.auto_quality_max_timer;

    /// <summary>Whether automatic quality lowering is allowed.</summary>
    public static bool CanUseDynamicSettings() => VantorManager.remoteConfig.dynamic_quality == 1;
}
