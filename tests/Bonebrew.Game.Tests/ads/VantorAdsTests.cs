/*
 * Drives the static VantorAds through a whole running game: pacing of interstitials, showing, load
 * retries, the banner and the analytics they produce. Most tests wait in AdsRun until the ads are
 * loaded, then write VantorAds fields directly or queue a scripted outcome, and tick the host so
 * that delayed events arrive. Time is mostly faked by moving stored timestamps back instead of
 * waiting. Because that state is static, disposing the run is what resets it for the next test.
 */
using System.Globalization;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Platform;
using VantorSpace;

namespace Bonebrew.Game.Tests.Ads;

public sealed class VantorAdsTests
{
    private const string Placement = "int_timed_gameplay";
    private const string RewardPlacement = "rew_resources_gold";

    /// <summary>
    /// The bound is inclusive: 29.5 seconds after the start is refused, 30 is allowed.
    /// </summary>
    [Fact]
    public void The_start_up_grace_holds_a_loaded_interstitial_back_for_after_start_seconds()
    {
        using var run = new AdsRun().UntilAdsLoaded();
        var now = VantorAds.Now;
        VantorAds.gameStartTime = now - 29.5f;
        Assert.False(VantorAds.InterstitialAvailable(Placement));
        VantorAds.gameStartTime = now - 30f;
        Assert.True(VantorAds.InterstitialAvailable(Placement));
    }

    /// <summary>
    /// A first installation with a wait of 60 is refused at 59.5 seconds and allowed at 60. A
    /// stored first-installation flag, or a wait of 0, brings back the ordinary grace, so 30
    /// seconds are enough.
    /// </summary>
    [Theory]
    [InlineData(false, 60, 59.5f, false)]
    [InlineData(false, 60, 60f, true)]
    [InlineData(true, 60, 30f, true)]
    [InlineData(false, 0, 30f, true)]
    public void A_first_installation_waits_after_first_start_instead(bool shownBefore, int afterFirstStart, float sinceStart, bool available)
    {
        using var run = new AdsRun().UntilAdsLoaded();
        if (shownBefore)
        {
            // The stored flag is what tells a returning player from a first installation.
            PersistentData.Store.SetInt(VantorAds.FirstInstallationKey, 1);
        }

        VantorRemoteConfig.adsConfig.after_first_start = afterFirstStart;
        VantorAds.gameStartTime = VantorAds.Now - sinceStart;
        Assert.Equal(available, VantorAds.InterstitialAvailable(Placement));
    }

    /// <summary>
    /// The element read is the count minus one: after one interstitial the gap is 40, after two it
    /// is 60, and after three the array [40, 60] has run out, so the plain gap of 35 applies.
    /// </summary>
    [Theory]
    [InlineData(1, 39.5f, false)]
    [InlineData(1, 40f, true)]
    [InlineData(2, 59.5f, false)]
    [InlineData(2, 60f, true)]
    [InlineData(3, 34.5f, false)]
    [InlineData(3, 35f, true)]
    // The grace ended through a rewarded ad before any interstitial: no element to read, the plain gap holds.
    [InlineData(0, 34.5f, false)]
    [InlineData(0, 35f, true)]
    public void The_gap_after_the_nth_interstitial_comes_from_the_array_else_the_plain_gap(int shown, float sinceLast, bool available)
    {
        using var run = new AdsRun().UntilAdsLoaded();
        VantorAds.betweenInterstitialArray = [40, 60];
        // Takes the start-up grace out of play, so that the gap alone decides the result.
        VantorAds._skipStartInterstitialAds = true;
        VantorAds.interstitalCounter = shown;
        var now = VantorAds.Now;
        // A rewarded ad has its own gap before an interstitial; putting it 1000 seconds back keeps
        // it from deciding the case.
        VantorAds.timeSinceLastRewarded = now - 1000;
        VantorAds.timeSinceLastInterstitial = now - sinceLast;
        Assert.Equal(available, VantorAds.InterstitialAvailable(Placement));
    }

    [Fact]
    public void A_rewarded_ad_closed_ten_seconds_ago_blocks_an_interstitial()
    {
        using var run = new AdsRun().UntilAdsLoaded();
        // Has to come before the rewarded time is set, because OpenPacing overwrites that time as
        // well. The last interstitial then lies 1000 seconds back and cannot be the reason for the
        // refusal.
        AdsRun.OpenPacing();
        VantorAds._skipStartInterstitialAds = true;
        VantorAds.timeSinceLastRewarded = VantorAds.Now - 10;
        Assert.False(VantorAds.InterstitialAvailable(Placement));
        VantorAds.timeSinceLastRewarded = VantorAds.Now - 45;
        Assert.True(VantorAds.InterstitialAvailable(Placement));
    }

    [Fact]
    public void A_placement_switched_off_is_never_available()
    {
        using var run = new AdsRun().UntilAdsLoaded();
        AdsRun.OpenPacing();
        // The two spellings show that the status is matched without regard to case. A placement
        // missing from the list, such as rew_add_time below, stays available.
        VantorRemoteConfig.adsPlacmentSettings =
        [
            new VantorAdsPlacments { placement = Placement, status = "off" },
            new VantorAdsPlacments { placement = RewardPlacement, status = "OFF" },
        ];
        Assert.False(VantorAds.InterstitialAvailable(Placement));
        Assert.False(VantorAds.RewardedAvailable(RewardPlacement));
        Assert.True(VantorAds.RewardedAvailable("rew_add_time"));
    }

    /// <summary>
    /// The caller continues from this callback, so it must run even when the display fails, and a
    /// close reported twice must not run it twice.
    /// </summary>
    [Theory]
    [InlineData(ScriptedShow.Complete)]
    [InlineData(ScriptedShow.Twice)]
    [InlineData(ScriptedShow.DisplayFails)]
    public void The_interstitial_callback_runs_exactly_once(ScriptedShow script)
    {
        using var run = new AdsRun().UntilAdsLoaded();
        AdsRun.OpenPacing();
        run.Mediation.shows.Enqueue(script);
        var calls = 0;
        var shown = VantorAds.ShowInterstitial(Placement, () => calls++);
        // The ticks give late or duplicate events time to arrive; a second callback would show up
        // as a count of 2.
        run.Host.RunSeconds(1);
        // The result only says that the show was accepted, so it is true for DisplayFails too.
        Assert.True(shown);
        Assert.Equal(1, calls);
        Assert.False(VantorAds.AdOnScreen);
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_callback_runs_at_once_and_nofill_is_reported()
    {
        using var run = new AdsRun(mediation: new ScriptedAdMediation()).UntilAdsLoaded();
        AdsRun.OpenPacing();
        Assert.True(VantorAds.ShowInterstitial(Placement, null));
        // The next load is under way (or waiting): nothing to show now.
        VantorAds.interstitialFetched = false;
        // Opened again so that the refusal below can only come from the missing ad and not from
        // the gap after the show above.
        AdsRun.OpenPacing();
        var calls = 0;
        // No tick follows before the count is checked, so the callback has to run inside this call
        // although it returns false.
        Assert.False(VantorAds.ShowInterstitial(Placement, () => calls++));
        Assert.Equal(1, calls);
        Assert.Equal(1, run.Count("int_nofill"));
    }

    /// <summary>
    /// RewardAfterHidden is the delicate case: the reward comes after the close, so a close without
    /// a reward cannot be answered with false at once. ClosedEarly never gets a reward and ends as
    /// false.
    /// </summary>
    [Theory]
    [InlineData(ScriptedShow.Complete, true)]
    [InlineData(ScriptedShow.Twice, true)]
    [InlineData(ScriptedShow.RewardAfterHidden, true)]
    [InlineData(ScriptedShow.ClosedEarly, false)]
    [InlineData(ScriptedShow.DisplayFails, false)]
    public void A_rewarded_ad_answers_its_caller_once_with_whether_the_reward_came(ScriptedShow script, bool granted)
    {
        using var run = new AdsRun().UntilAdsLoaded();
        run.Mediation.shows.Enqueue(script);
        var answers = new List<bool>();
        VantorAds.ShowRewarded(RewardPlacement, answers.Add);
        // Long enough for a reward that trails the close, and for a close without a reward to be
        // settled as false.
        run.Host.RunSeconds(2);
        Assert.Equal([granted], answers);
        Assert.Equal(granted ? 1 : 0, run.Count("rew_shown"));
        Assert.False(VantorAds.AdOnScreen);
        // A stray reward or close arriving later changes nothing.
        run.Mediation.Raise(MediationEvent.RewardReceived, AdFormat.Rewarded);
        run.Mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        run.Host.RunSeconds(2);
        Assert.Equal([granted], answers);
    }

    [Fact]
    public void A_second_rewarded_request_while_one_shows_is_refused_and_the_first_keeps_its_answer()
    {
        using var run = new AdsRun().UntilAdsLoaded();
        // Keeps the first ad on screen until the test itself raises its events.
        run.Mediation.shows.Enqueue(ScriptedShow.Never);
        var first = new List<bool>();
        var second = new List<bool>();
        VantorAds.ShowRewarded(RewardPlacement, first.Add);
        VantorAds.ShowRewarded("rew_add_time", second.Add);
        // The refusal is answered inside the call, before any tick, and must not touch the
        // callback that is still waiting.
        Assert.Equal([false], second);
        Assert.Empty(first);
        run.Mediation.Raise(MediationEvent.RewardReceived, AdFormat.Rewarded);
        run.Mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        Assert.Equal([true], first);
    }

    /// <summary>
    /// With a limit of 3 seconds the ad is still up after 0.5 and given up by 3.5. The time scale
    /// is 0 meanwhile, so the limit has to be counted in time that does not stop with the game;
    /// otherwise it would never be reached.
    /// </summary>
    [Fact]
    public void An_ad_that_never_closes_times_out_and_gives_the_game_back()
    {
        // The level has to be running first, because the pause, the muffling and the time scale
        // are checked on its UI manager and clock.
        using var run = new AdsRun().UntilPlaying().UntilAdsLoaded();
        VantorAds.showTimeoutSeconds = 3f;
        run.Mediation.shows.Enqueue(ScriptedShow.Never);
        var answers = new List<bool>();
        VantorAds.ShowRewarded(RewardPlacement, answers.Add);
        run.Host.RunSeconds(0.5);
        Assert.True(The.UIManager!.IsPaused);
        Assert.True(The.UIManager.IsMuffled);
        Assert.Equal(0f, run.Engine.Clock.TimeScale);
        run.Host.RunSeconds(3);
        Assert.Equal([false], answers);
        Assert.False(VantorAds.AdOnScreen);
        Assert.False(The.UIManager.IsPaused);
        Assert.False(The.UIManager.IsMuffled);
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
        // The close that comes much later is ignored.
        run.Mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void Failed_loads_wait_0_5_10_seconds_then_never_more_than_35_with_one_loop_however_many_closes()
    {
        var mediation = new ScriptedAdMediation();
        // Far more failures than the simulated time can use up, so that no load succeeds and ends
        // the retries early.
        for (var i = 0; i < 40; i++)
        {
            mediation.interstitialLoads.Enqueue(ScriptedLoad.NoFill);
        }

        using var run = new AdsRun(mediation: mediation);
        Assert.True(run.Host.RunUntil(static () => VantorAds.adsSdkInitialized, 3000));
        // Closes and display failures each ask for a new load loop while one already waits.
        for (var i = 0; i < 5; i++)
        {
            mediation.Raise(MediationEvent.Hidden, AdFormat.Interstitial);
            mediation.Raise(MediationEvent.DisplayFailed, AdFormat.Interstitial);
        }

        // 800 steps of 0.25 are 200 seconds. The eight gaps checked below add up to 175, so they
        // fit.
        run.Engine.Step(800, 0.25);
        var times = mediation.InterstitialLoadTimes;
        var gaps = new List<int>();
        for (var i = 1; i < times.Count; i++)
        {
            // Rounding absorbs the error of up to a step or so that comes from ticking in quarter
            // seconds.
            gaps.Add((int)MathF.Round(times[i] - times[i - 1]));
        }

        Assert.Equal([5, 10, 15, 20, 25, 30, 35, 35], gaps.GetRange(0, 8));
        // A second loop running beside the first would put loads closer together than 5 seconds,
        // which the lower bound catches.
        Assert.All(gaps, gap => Assert.InRange(gap, 5, 35));
    }

    [Fact]
    public void A_load_that_never_answers_is_given_up_and_tried_again()
    {
        var mediation = new ScriptedAdMediation();
        // Only the first load hangs; the queue is then empty, and the retry gets the mediation's
        // unscripted outcome.
        mediation.rewardedLoads.Enqueue(ScriptedLoad.Never);
        using var run = new AdsRun(mediation: mediation);
        Assert.True(run.Host.RunUntil(static () => VantorAds.adsSdkInitialized, 3000));
        VantorAds.loadTimeoutSeconds = 20f;
        // 50 seconds leave room for the 20-second limit and the retry after it.
        run.Engine.Step(200, 0.25);
        Assert.True(mediation.RewardedLoadCount >= 2);
        Assert.True(VantorAds.rewardedFetched);
    }

    /// <summary>
    /// A banner appears only some time after ShowBanner, so a hide can fall inside that wait and
    /// must cancel it. Such a hide reports nothing, since no banner was up: three shows and two
    /// hides give two banner_init and one banner_hide.
    /// </summary>
    [Fact]
    public void A_hide_during_the_banners_wait_keeps_it_hidden_and_show_hide_show_inits_twice()
    {
        using var run = new AdsRun().UntilAdsLoaded();
        VantorAds.ShowBanner();
        run.Host.RunSeconds(1);
        VantorAds.HideBanner();
        run.Host.RunSeconds(6);
        Assert.False(run.Mediation.BannerVisible);
        Assert.Equal(0, run.Count("banner_init"));

        VantorAds.ShowBanner();
        run.Host.RunSeconds(6);
        Assert.True(run.Mediation.BannerVisible);
        // Hide and show follow each other without a tick between them, so the hide must not cancel
        // the wait that the new show begins.
        VantorAds.HideBanner();
        VantorAds.ShowBanner();
        run.Host.RunSeconds(6);
        Assert.True(run.Mediation.BannerVisible);
        Assert.Equal(2, run.Count("banner_init"));
        Assert.Equal(1, run.Count("banner_hide"));
        // One revenue event gives one banner_shown and one banner_paid, although the banner was
        // initialised twice.
        run.Mediation.Raise(MediationEvent.RevenuePaid, AdFormat.Banner);
        Assert.Equal(1, run.Count("banner_shown"));
        Assert.Equal(1, run.Count("banner_paid"));
    }

    [Fact]
    public void The_revenue_per_thousand_is_written_the_same_under_any_locale()
    {
        // The revenue is multiplied by 100,000 in the context: 0.012345 becomes 1234.5.
        var info = new AdInfo("Net \"A\"", "np", 0.012345, "unit", "cr", "rew_add_time", AdFormat.Rewarded, new AdWaterfallInfo("wf", 42, []));
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A locale that writes a decimal comma (the test host has invariant globalization only).
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // InvariantCulture is read-only; its clone can be changed.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Proves that the comma culture is in force. Without it the test could pass even if
            // the context were formatted with the current culture.
            Assert.Equal("1234,5", 1234.5.ToString(CultureInfo.CurrentCulture));
            var context = VantorAds.LoadedInfoContext(info);
            Assert.Contains("\"revenue_cpm\": \"1234.5\"", context, StringComparison.Ordinal);
            Assert.Contains("\"waterfall_info_latency\": \"42\"", context, StringComparison.Ordinal);
            // The space before wf, like those around unit below, belongs to the checked text, so
            // tidying the format breaks these assertions.
            Assert.StartsWith("{\"waterfall_info_name\": \" wf\", ", context, StringComparison.Ordinal);
            Assert.Contains("\"ad_unit_identifier\": \" unit\" , \"network_placement\":\"np\"", context, StringComparison.Ordinal);
            // A quote inside a value cannot break the context open.
            Assert.Contains("Net \\u0022A\\u0022", context, StringComparison.Ordinal);
        }
        finally
        {
            // Restored even when an assertion throws, so the comma does not leak into later code
            // on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Shown_and_paid_ads_forward_their_revenue_and_the_key_comes_from_the_settings()
    {
        using var run = new AdsRun().UntilAdsLoaded();
        // The length check keeps two empty keys from passing as equal.
        Assert.Equal(86, run.Mediation.SdkKey.Length);
        Assert.Equal(VantorManager.buildSettings.mediationSdkKey, run.Mediation.SdkKey);
        VantorAds.ShowRewarded(RewardPlacement, static _ => { });
        Assert.Equal(1, run.Count("rew_start"));
        Assert.Equal(1, run.Count("rew_paid"));
        // The space after the name ends it exactly: an event string is the name, a space and then
        // its data, which is also how AdsRun cuts out the names.
        Assert.Contains(run.Native.Events, e => e.StartsWith("rew_paid ", StringComparison.Ordinal) && e.Contains("\"revenue\":0.0125", StringComparison.Ordinal));
    }
}
