namespace Bonebrew.Game.Core;

/// <summary>The quality thresholds, run-wide (quality is not a level's), each read fresh from the run's tuning (<see cref="LevelState.RunTuning"/>).</summary>
public static class GlobalSettings
{
    /// <summary>Average frames per second under which quality is lowered.</summary>
    public static int QualityMinFps() => LevelState.RunTuning.auto_quality_from_fps_avg;

    /// <summary>Seconds of the automatic quality check's window.</summary>
    public static int QualityTimer() => LevelState.RunTuning.auto_quality_max_timer;

    /// <summary>Whether automatic quality lowering is allowed.</summary>
    public static bool CanUseDynamicSettings() => LevelState.RunTuning.dynamic_quality == 1;
}
