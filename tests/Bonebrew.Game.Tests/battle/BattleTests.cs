/*
 * Plays thirty-a-side battles to their end and judges them by a small summary of the result. Play
 * builds a BattleHost from a seed, lets it fight for up to 180 simulated seconds and packs
 * survivors, frame count and peak projectile counts into an Outcome. The tests then check that a
 * battle is decided and that it repeats exactly.
 */
using Bonebrew.Game.Tests.Core;

namespace Bonebrew.Game.Tests.Battle;

/// <summary>Thirty against thirty of the shipped roster on the first level: real abilities, projectiles and movement.</summary>
public sealed class BattleTests
{
    private const int PerSide = 30;
    private const double Limit = 180;

    private readonly record struct Outcome(int Player, int Enemy, int Frame, int PlayerShots, int EnemyShots)
    {
        public override string ToString() =>
            $"player {Player} and enemy {Enemy} alive after {Frame} frames ({Frame * GameFlowHost.Step:F2} s); most shots in flight: player {PlayerShots}, enemy {EnemyShots}";
    }

    private static Outcome Play(int seed)
    {
        using var battle = new BattleHost(seed, PerSide);
        battle.Fight(Limit);
        return new Outcome(BattleHost.Living(battle.Player), BattleHost.Living(battle.Enemy), battle.Frame, battle.MostProjectilesInFlight[0], battle.MostProjectilesInFlight[1]);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1234)]
    public void OneSideIsWipedOutWithinTheLimitWithBothSidesShooting(int seed)
    {
        var outcome = Play(seed);
        // Comparing the two conditions with != demands exactly one wiped-out side, so a timeout
        // with both alive fails, and so does a mutual wipe-out.
        Assert.True(outcome.Player == 0 != (outcome.Enemy == 0), $"seed {seed}: exactly one side should be dead within {Limit} s: {outcome}");
        Assert.True(outcome.PlayerShots > 0 && outcome.EnemyShots > 0, $"seed {seed}: both rosters have ranged units, so both should have projectiles flying: {outcome}");
    }

    [Fact]
    public void TheSameSeedPlaysTheSameBattleToTheSameFrame()
    {
        const int seed = 7;
        var first = Play(seed);
        var second = Play(seed);
        // Record equality compares all five numbers, so one extra frame or shot fails the test.
        Assert.True(first == second, $"seed {seed}: first run {first}; second run {second}");
    }
}
