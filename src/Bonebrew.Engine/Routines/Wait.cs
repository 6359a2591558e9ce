namespace Bonebrew.Engine;

/// <summary>
/// What a routine yields: <c>yield return Wait.Seconds(2)</c>. A struct, so yielding allocates
/// nothing; <c>yield return default</c> waits one frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition, object? other)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Other = other;
    }

    public WaitKind Kind { get; }

    /// <summary>Seconds to wait for <see cref="WaitKind.Seconds"/> and <see cref="WaitKind.RealSeconds"/>.</summary>
    public float Duration { get; }

    public Func<bool>? Condition { get; }

    internal object? Other { get; }

    /// <summary>Waits one frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Waits <paramref name="seconds"/> of scaled game time (nothing passes while paused).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Waits until <paramref name="condition"/> is true; checked at once and then once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);

    /// <summary>Waits while <paramref name="condition"/> is true.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition, null);

    /// <summary>Runs <paramref name="routine"/> inside this one and goes on when it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Routine, 0, null, routine);

    /// <summary>Goes on when a routine started elsewhere ends.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, null, routine);

    /// <summary>Goes on when <paramref name="task"/> completed (in any way).</summary>
    public static Wait For(Task task) => new(WaitKind.Task, 0, null, task);
}
