using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// What a quality level changes in the drawing of a frame. The low level draws the world at half
/// the window's resolution and scales it up (the interface stays sharp), shades simply, draws every
/// second particle, and leaves out the blob shadows and the blur behind panels; the high level
/// draws everything at full resolution.
/// </summary>
internal readonly record struct RenderQuality(float ResolutionScale, bool SimpleShading, int ParticleStride, bool BlobShadows, bool Blur)
{
    public static readonly RenderQuality Low = new(0.5f, true, 2, false, false);
    public static readonly RenderQuality High = new(1f, false, 1, true, true);

    /// <summary>The drawing for the engine's current level; the global "_LOWQUALITY" keyword also picks the simple shading.</summary>
    public static RenderQuality Current()
    {
        var quality = QualitySettings.Level <= 0 ? Low : High;
        return ShaderGlobals.IsKeywordEnabled(Game.Quality.PerformanceManager.LowQualityKeyword)
            ? quality with { SimpleShading = true }
            : quality;
    }
}
