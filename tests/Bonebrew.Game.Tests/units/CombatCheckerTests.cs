/*
 * Checks when CombatChecker asks for an interstitial ad during a level and when fighting holds it
 * back. Settings, level time, permission and the display call are all passed in as delegates, so
 * no ad service or clock is needed and a shown ad is simply an entry in a list. The number of
 * active combats comes from the units of the world's level controller.
 */
using Bonebrew.Game.Ads;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class CombatCheckerTests
{
    /// <summary>
    /// Half of 120 is 60, and the time must be past it: 60 shows nothing, 60.5 shows one. Intervals
    /// of 0 and -5 show none however late it is.
    /// </summary>
    [Theory]
    [InlineData(120, 59.9f, 0)]
    [InlineData(120, 60f, 0)]
    [InlineData(120, 60.5f, 1)]
    [InlineData(0, 600f, 0)]
    [InlineData(-5, 600f, 0)]
    public void AnInterstitialWaitsForHalfAnIntervalAndABadIntervalShowsNone(int interval, float time, int expectedShown)
    {
        using var world = new CombatWorld();
        var shown = new List<string>();
        var checker = new CombatChecker(world.Controller)
        {
            config = () => new RemoteGameConfig { ad_interstitial_gameplay_interval = interval },
            timePassed = () => time,
            mayShow = static () => true,
            showInterstitial = shown.Add,
        };

        checker.GameUpdate(0.02f);
        // The level time has not moved since the first update, so a second one must not show
        // another ad.
        checker.GameUpdate(0.02f);

        Assert.True(expectedShown == shown.Count, $"interval {interval}, level time {time}: {shown.Count} shown");
    }

    [Fact]
    public void ABusyBattlefieldPostponesTheCheckByThePeaceTime()
    {
        using var world = new CombatWorld();
        // The pairs stand 30 apart and the two enemies of a pair only 2 apart, within the aggro
        // radius of 8, so all six units find a target in the controller update below.
        for (var i = 0; i < 3; i++)
        {
            world.Spawn("dummy", 0, new System.Numerics.Vector3(i * 30, 0, 0));
            world.Spawn("dummy", 1, new System.Numerics.Vector3(i * 30, 0, 2));
        }

        world.Controller.GameUpdate(0.02f);
        var shown = new List<string>();
        var checker = new CombatChecker(world.Controller)
        {
            config = () => new RemoteGameConfig { ad_interstitial_gameplay_interval = 60, ad_interstitial_gameplay_max_targets = 2, ad_interstitial_gameplay_peace_time_interval = 10 },
            timePassed = () => 61f,
            mayShow = static () => true,
            showInterstitial = shown.Add,
        };

        checker.GameUpdate(0.02f);

        // Six combats exceed the allowed 2, so nothing is shown although 61 s is past half the
        // interval, and the next check is put off by the peace time of 10.
        Assert.Equal((6, 10f), (checker.ActiveCombats, checker.CheckTimer));
        Assert.Empty(shown);
    }
}
