using EngineColor = Bonebrew.Engine.Rendering.Color;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>The engine's float colours as Raylib's 8-bit ones.</summary>
internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/> (a canvas group's, say).</summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c, float alpha) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A * alpha));
}
