using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Quality;

/// <summary>What a run drew at and how fast it measured, for the run report.</summary>
public sealed record QualityReport(
    int Level,
    string LevelName,
    bool LowQualityKeyword,
    int TargetFrameRate,
    bool VSync,
    int FramerateStep,
    float MeasuredFps,
    int FpsSamples,
    int? DecidedLevel)
{
    /// <summary>The quality and frame-rate state now, with the run's last frame-rate measurement.</summary>
    public static QualityReport Capture() => new(
        QualitySettings.Level,
        QualitySettings.Names[QualitySettings.Level],
        ShaderGlobals.IsKeywordEnabled(PerformanceManager.LowQualityKeyword),
        Application.TargetFrameRate,
        Application.VSync,
        GameQuality.GetUserFramerateIndex(),
        FPSTracker.RunAverageFps,
        FPSTracker.RunSampleCount,
        FPSTracker.RunDecision);
}
