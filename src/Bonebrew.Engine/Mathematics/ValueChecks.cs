using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// The engine's boundary checks for numbers handed to a setter: each logs one error naming the
/// owner and the value, so bad input is visible and never reaches a simulation.
/// </summary>
public static class ValueChecks
{
    /// <summary>
    /// True (and logged) when <paramref name="value"/> holds NaN or an infinity. The message is
    /// built only then, so the check costs nothing on the per-frame paths that call it.
    /// </summary>
    /// <param name="value">The value handed to the setter.</param>
    /// <param name="owner">The object's name.</param>
    /// <param name="what">The property or call, like "Position".</param>
    /// <param name="kind">The component kind, like "Rigidbody", or null.</param>
    public static bool RejectNonFinite(Vector3 value, string owner, string what, string? kind = null)
    {
        if (!MathX.IsInvalid(value))
        {
            return false;
        }

        Log.Error(kind == null
            ? $"`{owner}`: {what} {value} rejected: it holds a non-finite number."
            : $"`{owner}`: {kind} `{what}` {value} rejected: it holds a non-finite number.");
        return true;
    }

    /// <summary>
    /// <paramref name="value"/> when it is a finite number of 0 or more; otherwise logged, and
    /// <paramref name="fallback"/> for NaN or infinity and 0 for a negative number.
    /// </summary>
    public static float NonNegative(float value, float fallback, string owner, string what, string? kind = null)
    {
        if (value >= 0f && !float.IsPositiveInfinity(value))
        {
            return value;
        }

        var kept = float.IsNaN(value) || float.IsPositiveInfinity(value) ? fallback : 0f;
        Log.Error(kind == null
            ? $"`{owner}`: {what} {value} rejected: it must be a finite number of 0 or more; using {kept}."
            : $"`{owner}`: {kind} `{what}` {value} rejected: it must be a finite number of 0 or more; using {kept}.");
        return kept;
    }
}
