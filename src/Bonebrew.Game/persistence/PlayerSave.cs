namespace Bonebrew.Game.Persistence;

public static partial class SaveController
{
    /// <summary>Unlocked units, under "PLAYER_DATA".</summary>
    public sealed class PlayerSave : ISaveRecord
    {
        /// <summary>Unit ids in the order of unlocking, no duplicates.</summary>
        public List<string> unlockedUnits = [];

        /// <summary>Appends each id not unlocked yet, in the given order.</summary>
        public void TryToUnlockUnits(IEnumerable<string> units)
        {
            foreach (var id in units)
            {
                if (!unlockedUnits.Contains(id))
                {
                    unlockedUnits.Add(id);
                }
            }
        }

        /// <summary>A record without the list (or with a null in it) reads as an empty list.</summary>
        public void AfterLoad()
        {
            unlockedUnits ??= [];
            unlockedUnits.RemoveAll(static id => id == null);
        }
    }
}
