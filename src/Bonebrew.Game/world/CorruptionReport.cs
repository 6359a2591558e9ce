namespace Bonebrew.Game.World;

/// <summary>The two corruption zones and the states of the level's corruptibles, for the run report.</summary>
public sealed record CorruptionReport(
    Vector3 PlayerCenter,
    float PlayerRadius,
    Vector3 EnemyCenter,
    float EnemyRadius,
    int Corruptibles,
    int Neutral,
    int Mixed,
    int Corrupted)
{
    /// <summary>The zones as last sent to the ground's shader and the current level's corruptibles (none outside a level).</summary>
    public static CorruptionReport Capture()
    {
        var zones = CorruptionZones.Current;
        return new CorruptionReport(
            CorruptionManager.playerCenter,
            CorruptionManager.playerRadius,
            CorruptionManager.enemyCenter,
            CorruptionManager.enemyRadius,
            zones?.Corruptibles.Count ?? 0,
            zones?.CountIn(CorruptionState.Neutral) ?? 0,
            zones?.CountIn(CorruptionState.Mixed) ?? 0,
            zones?.CountIn(CorruptionState.Corrupted) ?? 0);
    }
}
