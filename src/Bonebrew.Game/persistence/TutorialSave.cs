/*
 * Carries tutorial progress between runs through SaveController's load and save.
 */
namespace Bonebrew.Game.Persistence;

public static partial class SaveController
{
    /// <summary>Tutorial flags, under "TUTORIAL_DATA".</summary>
    public sealed class TutorialSave
    {
        /// <summary>
        /// Stays false when no record was stored.
        /// </summary>
        public bool animalsIntroduced;
    }
}
