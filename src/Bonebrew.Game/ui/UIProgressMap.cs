namespace Bonebrew.Game.UI;

/// <summary>
/// The campaign map of the level-start panel. For now only the flag that survives the reload after
/// a victory, so that the next showing animates the step to the new level.
/// </summary>
public class UIProgressMap : Component
{
    /// <summary>Set when the level-complete panel closes; cleared once the map has animated the step.</summary>
    public static bool animateNext;

    /// <summary>Forgets the flag, as at the start of a process (tests).</summary>
    internal static void ResetForNewRun() => animateNext = false;
}
