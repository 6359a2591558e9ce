using Bonebrew.Game.Economy;

namespace Bonebrew.Game.Core;

/// <summary>
/// A 64-bit digest of a level's simulated state: the level clock, the shared generator's state,
/// both teams' gold and bones, and every unit of the level (its id, position and health), in the
/// level's order. Two runs that agree on it agree on everything a player could tell apart, so a
/// replay compares it every second to name the first frame that differs. FNV-1a over the values'
/// bits: the same on every machine and in every process.
/// </summary>
public static class SimulationFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The digest of the level under <paramref name="manager"/> (the clock, the generator and the teams alone when it has no level).</summary>
    public static ulong Of(GameManager? manager)
    {
        var h = Offset;
        Mix(ref h, BitConverter.SingleToUInt32Bits(GameTime.TimePassed));
        Mix(ref h, EngineRandom.Shared.Fingerprint());
        if (manager?.LevelState?.Random is { } levelRandom && !ReferenceEquals(levelRandom, EngineRandom.Shared))
        {
            // A level that draws from a generator of its own: that one's state too.
            Mix(ref h, levelRandom.Fingerprint());
        }

        for (var team = 0; team < 2; team++)
        {
            var resources = InstanceInventory.GetResourceData(team);
            Mix(ref h, (ulong)(uint)resources.gold);
            Mix(ref h, (ulong)(uint)resources.bone);
        }

        if (manager?.LvlController is { } controller)
        {
            var units = controller.Units;
            Mix(ref h, (ulong)units.Count);
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                foreach (var c in unit.Uid)
                {
                    Mix(ref h, c);
                }

                var position = unit.IsDestroyed ? Vector3.Zero : unit.Transform.Position;
                Mix(ref h, BitConverter.SingleToUInt32Bits(position.X));
                Mix(ref h, BitConverter.SingleToUInt32Bits(position.Y));
                Mix(ref h, BitConverter.SingleToUInt32Bits(position.Z));
                Mix(ref h, (ulong)(uint)unit.Health);
            }
        }

        return h;
    }

    private static void Mix(ref ulong h, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= Prime;
        }
    }
}
