namespace Bonebrew.Game.Persistence;

public static partial class SaveController
{
    /// <summary>General progress, under "GENERAL_DATA".</summary>
    public sealed class GeneralSave : ISaveRecord
    {
        public bool appRated;
        public int appRateShownAtLevel;

        /// <summary>The saved level number, 1-based: the level the player plays next.</summary>
        public int level = 1;

        /// <summary>The level index that picks the level template and the scenario.</summary>
        public int GetLevelIndex() => level - 1;

        /// <summary>A level below 1 (a damaged or hand-edited save, or "{}") would index before the first level; it reads as 1.</summary>
        public void AfterLoad()
        {
            if (level < 1)
            {
                level = 1;
            }
        }
    }
}
