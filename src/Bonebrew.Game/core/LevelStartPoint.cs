namespace Bonebrew.Game.Core;

/// <summary>
/// The fixed point a level's simulation starts from, whatever its loading took. When the level is
/// built, the scene core asks for it; it is reached at the start of the next frame, before input
/// is read: the fixed steps start afresh, the shared generator is seeded again from the run's
/// seed and the number of levels started before (when the run has a seed), the game's wall clock
/// is re-based on the real-time counter, and only then does the level become ready. So the frames
/// from here on, given the same steps and the same input, play the same level.
/// </summary>
public static class LevelStartPoint
{
    private static Component? s_owner;
    private static Action? s_reach;

    /// <summary>True between a request and the frame that reaches it: the next frame starts a level.</summary>
    public static bool IsPending => s_reach != null;

    /// <summary>Levels whose start point was reached in this run.</summary>
    public static int LevelsStarted { get; private set; }

    /// <summary>Raised on the frame a level starts, before it becomes ready; the argument is its 0-based count in the run.</summary>
    public static event Action<int>? Reached;

    /// <summary>The seed of the shared generator for the level started <paramref name="levelsBefore"/> levels into a run seeded with <paramref name="seed"/>.</summary>
    public static int LevelSeed(int seed, int levelsBefore) => unchecked(seed + (levelsBefore * 1_000_003));

    /// <summary>Asks for the start point on the next frame; <paramref name="reached"/> runs then, unless <paramref name="owner"/> is gone by then.</summary>
    public static void Request(Component owner, Action reached)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reached);
        s_owner = owner;
        s_reach = reached;
    }

    /// <summary>Reaches a pending start point now (the frame's input hook calls it).</summary>
    internal static void ReachPending()
    {
        var reach = s_reach;
        var owner = s_owner;
        s_reach = null;
        s_owner = null;
        if (reach == null || owner == null || owner.IsDestroyed)
        {
            return;
        }

        var count = LevelsStarted++;
        Engine.Engine.Current?.Clock.RestartFixedSteps();
        if (GameSetup.Options.Seed is { } seed)
        {
            EngineRandom.Seed(LevelSeed(seed, count));
        }

        GameTime.Rebase();
        try
        {
            Reached?.Invoke(count);
        }
        catch (Exception e)
        {
            Log.Exception("A level-start listener failed: ", e);
        }

        reach();
    }

    /// <summary>Counts on from <paramref name="levelsBefore"/> levels, as a replay of a run's later level does, so its levels are seeded as they were.</summary>
    public static void ContinueFrom(int levelsBefore) => LevelsStarted = Math.Max(0, levelsBefore);

    /// <summary>Forgets the run's levels, as at the start of a process (a new run, tests).</summary>
    internal static void ResetForNewRun()
    {
        s_owner = null;
        s_reach = null;
        LevelsStarted = 0;
    }
}
