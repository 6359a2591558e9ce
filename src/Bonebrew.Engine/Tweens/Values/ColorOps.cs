/*
 * Blends, offsets and measures colours for tweens, treating red, green, blue and alpha as four
 * independent numbers.
 */
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Tweens.Values;

/// <summary>Colours blend channel by channel, unclamped so that overshooting eases stay smooth.</summary>
internal sealed class ColorOps : TweenValueOps<Color>
{
    public override Color Lerp(Color a, Color b, float t)
    {
        // At t = 1 this is 0, leaving exactly b; at t = 1.2 it is -0.2, which carries the blend
        // past b.
        var s = 1f - t;
        return new Color((a.R * s) + (b.R * t), (a.G * s) + (b.G * t), (a.B * s) + (b.B * t), (a.A * s) + (b.A * t));
    }

    public override Color Add(Color a, Color offset) => a + offset;

    public override Color Difference(Color a, Color b) => new(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A);

    public override Color Repeat(Color offset, long times) => offset * times;

    /// <summary>
    /// Alpha counts as much as the other channels.
    /// </summary>
    public override float Distance(Color a, Color b) => (b.ToVector4() - a.ToVector4()).Length();
}
