namespace Bonebrew.Engine;

/// <summary>
/// The graphics quality levels the host can draw at: index 0 is the low level, the last index the
/// highest. The game picks the level; the desktop renderer reads <see cref="Level"/> every frame.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] s_names = ["Low", "High"];
    private static int s_level = s_names.Length - 1;

    /// <summary>The names of the levels, lowest first.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>How many levels there are.</summary>
    public static int LevelCount => s_names.Length;

    /// <summary>Bumped on every change of <see cref="Level"/>.</summary>
    public static int Version { get; private set; }

    /// <summary>The current level; values outside 0 to <see cref="LevelCount"/> − 1 are clamped.</summary>
    public static int Level
    {
        get => s_level;
        set
        {
            var clamped = Clamp(value);
            if (clamped != s_level)
            {
                s_level = clamped;
                Version++;
            }
        }
    }

    /// <summary>The level nearest to <paramref name="index"/> that exists.</summary>
    public static int Clamp(int index) => Math.Clamp(index, 0, s_names.Length - 1);

    /// <summary>Back to the highest level (hosts and tests that start a new run).</summary>
    public static void Reset() => Level = s_names.Length - 1;
}
