namespace Bonebrew.Engine.Rendering;

/// <summary>Two floats: a range to draw from, or a start and end value over a particle's life (see the property using it).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>Both ends equal.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    public bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max);

    /// <summary>The value at <paramref name="t"/> in [0, 1] from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Lerp(float t) => MathX.Lerp(Min, Max, t);
}
