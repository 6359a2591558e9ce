namespace Bonebrew.SoundForge;

/// <summary>
/// Attack, decay to a sustain level, hold for the note's length, then release; every stage starts
/// and ends where the last one left off, so a note never clicks. Times in seconds.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A plucked or struck sound: quick attack, falls to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(double decay, double attack = 0.004) => new(attack, decay, 0, 0.02);

    /// <summary>A held sound: soft attack and release around a full sustain.</summary>
    public static Envelope Pad(double attack, double release) => new(attack, 0.2, 0.85, release);

    /// <summary>The level at <paramref name="t"/> seconds of a note held for <paramref name="length"/> seconds; 0 outside it.</summary>
    public double At(double t, double length)
    {
        if (t < 0)
        {
            return 0;
        }

        var held = t < length ? Held(t) : Held(length) * ReleaseAt(t - length);
        return held;
    }

    /// <summary>How long the note sounds in all, release included.</summary>
    public double Total(double length) => length + Release;

    private double Held(double t)
    {
        if (t < Attack)
        {
            // A curved attack starts at exactly 0.
            var a = t / Attack;
            return a * a * (3 - (2 * a));
        }

        var d = t - Attack;
        return Decay <= 0 ? Sustain : Sustain + ((1 - Sustain) * Math.Exp(-5.0 * d / Decay));
    }

    private double ReleaseAt(double t) => Release <= 0 ? 0 : t >= Release ? 0 : Math.Pow(1 - (t / Release), 2);
}
