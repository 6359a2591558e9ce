/*
 * Drives interstitial and rewarded ads through a running game with a scripted ad provider. A test
 * starts a run at a level, waits until play has begun and usually until ads are loaded, then
 * triggers an offer and advances time through the host. The script for a show is queued before the
 * ad starts; with `ScriptedShow.Never` the ad stays open until the test raises the reward and
 * hidden events itself. Results are read from the game's static state, such as the inventory, the
 * clock and `AdsController`, and from the calls the provider recorded.
 */
using Bonebrew.Game.Ads;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Platform;
using VantorSpace;

namespace Bonebrew.Game.Tests.Ads;

public sealed class AdsControllerTests
{
    private const string Gameplay = AdsController.GameplayPlacement;

    private static UIAdDisclaimer Disclaimer() => The.Find<UIAdDisclaimer>(true)!;

    [Fact]
    public void The_countdown_reads_ad_in_5_then_ad_in_1_and_then_shows_the_interstitial_with_the_game_paused()
    {
        var mediation = new ScriptedAdMediation();
        // The ad must stay open so that the paused state can be examined; the test closes it below
        // with the hidden event.
        mediation.shows.Enqueue(ScriptedShow.Never);
        using var run = new AdsRun(level: 3, mediation).UntilPlaying().UntilAdsLoaded();
        AdsRun.OpenPacing();
        AdsController.TryToShowInterstitial(Gameplay);
        run.Host.RunSeconds(0.1);
        var notice = Disclaimer();
        Assert.True(notice.Shown);
        Assert.Equal("AD IN 5", notice.timerText!.Value);
        // 4.4 s of the five have now passed. The label shows 5 with 4.9 s left and 1 with 0.6 s
        // left, so the remaining time is not cut down to whole seconds.
        run.Host.RunSeconds(4.3);
        Assert.Equal("AD IN 1", notice.timerText.Value);
        Assert.False(VantorAds.AdOnScreen);
        run.Host.RunSeconds(0.7);
        Assert.True(VantorAds.AdOnScreen);
        Assert.Contains("int-show:" + Gameplay, mediation.Calls);
        Assert.True(The.UIManager!.IsPaused);
        var levelTime = GameTime.TimePassed;
        run.Host.RunSeconds(2);
        // Exact equality: two seconds of host time under the ad must not add anything to the
        // level's time.
        Assert.Equal(levelTime, GameTime.TimePassed);
        mediation.Raise(MediationEvent.Hidden, AdFormat.Interstitial);
        run.Host.RunSeconds(0.5);
        Assert.False(The.UIManager.IsPaused);
        Assert.True(GameTime.TimePassed > levelTime);
        Assert.False(notice.Shown);
    }

    /// <summary>
    /// The two cases sit on either side of the limit. The delay is checked without stepping a
    /// frame, so the countdown has to start inside the call itself.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Interstitials_wait_for_a_saved_level_above_the_minimum(int level, bool countdown)
    {
        using var run = new AdsRun(level).UntilPlaying().UntilAdsLoaded();
        AdsRun.OpenPacing();
        AdsController.TryToShowInterstitial(Gameplay);
        Assert.Equal(countdown, AdsController.interstitialDelay.IsActive);
    }

    [Fact]
    public void A_countdown_dropped_when_the_play_panel_goes_lets_the_next_ad_turn_start_a_new_one()
    {
        using var run = new AdsRun(level: 4).UntilPlaying().UntilAdsLoaded();
        AdsRun.OpenPacing();
        AdsController.TryToShowInterstitial(Gameplay);
        run.Host.RunSeconds(1);
        var ui = The.UIManager!;
        // Hiding the play panel one second into the countdown must cancel it, not merely hide the
        // notice.
        ui.panels[0].SceneObject.SetActive(false);
        run.Host.RunSeconds(0.5);
        Assert.False(AdsController.interstitialDelay.IsActive);
        // Six seconds is longer than the whole countdown, so one that was still running unseen
        // would have shown its ad by now.
        run.Host.RunSeconds(6);
        Assert.False(VantorAds.AdOnScreen);
        Assert.DoesNotContain("int-show:" + Gameplay, run.Mediation.Calls);

        ui.panels[0].SceneObject.SetActive(true);
        // A cancelled countdown must not leave a state behind that blocks the next request.
        AdsController.TryToShowInterstitial(Gameplay);
        Assert.True(AdsController.interstitialDelay.IsActive);
        run.Host.RunSeconds(6);
        Assert.Contains("int-show:" + Gameplay, run.Mediation.Calls);
    }

    [Fact]
    public void A_gold_pack_near_the_start_gives_the_configured_gold_once_per_watched_ad_and_comes_back_later()
    {
        using var run = new AdsRun(level: 4).UntilPlaying().UntilAdsLoaded();
        var pack = The.GameManager!.LvlController!.SceneObject.GetComponentInChildren<ResourcePack>(true)!;
        Assert.True(pack.IsActive());
        Assert.True(run.Host.RunUntil(() => pack.PlayerNear, 100), "the player never came near the pack");
        Assert.True(pack.uiPack!.ButtonShown);
        var gold = InstanceInventory.GetResourceCount(0, LootElement.Type.Gold);
        // The provider answers with the reward twice for one show, and the pack may pay out only
        // once.
        run.Mediation.shows.Enqueue(ScriptedShow.Twice);
        pack.uiPack.OnButton();
        run.Host.RunSeconds(1.5);
        // Income runs meanwhile; one reward of the configured 1000, not two.
        Assert.InRange(InstanceInventory.GetResourceCount(0, LootElement.Type.Gold) - gold, 1000, 1999);
        Assert.Equal(1, pack.RewardsGranted);
        Assert.False(pack.IsActive());
        Assert.False(pack.waitingForResponse);
        // A time is set for the pack's return, so it is only put away and not used up.
        Assert.True(pack.activateAt > 0);
        Assert.Contains(AdsController.LevelCounts, count => count.Level == 4 && count.RewardsGranted == 1 && count.AdsShown == 1);

        // Closed early: nothing given, the pack stays as it was.
        pack.Activate();
        // Calling `Activate` brings the pack back without waiting for that time, so the
        // early-close case can use the same pack.
        run.Mediation.shows.Enqueue(ScriptedShow.ClosedEarly);
        run.Host.RunSeconds(2);
        // The baseline is read again because income has gone on since the first ad.
        gold = InstanceInventory.GetResourceCount(0, LootElement.Type.Gold);
        pack.PlayAd();
        run.Host.RunSeconds(1.5);
        // Less than 1000 gained means that only income came in. The reward count of 1 below is the
        // one from the first ad.
        Assert.InRange(InstanceInventory.GetResourceCount(0, LootElement.Type.Gold) - gold, 0, 999);
        Assert.Equal(1, pack.RewardsGranted);
        Assert.True(pack.IsActive());
        Assert.False(pack.waitingForResponse);
    }

    [Fact]
    public void An_answer_for_a_pack_that_is_gone_rewards_nothing()
    {
        using var run = new AdsRun(level: 4).UntilPlaying().UntilAdsLoaded();
        var pack = The.GameManager!.LvlController!.SceneObject.GetComponentInChildren<ResourcePack>(true)!;
        run.Mediation.shows.Enqueue(ScriptedShow.Never);
        pack.PlayAd();
        Assert.True(pack.waitingForResponse);
        // The pack goes while its ad is still open, so the provider's answer arrives for an object
        // that no longer exists.
        pack.SceneObject.Destroy();
        run.Host.RunSeconds(0.1);
        var gold = InstanceInventory.GetResourceCount(0, LootElement.Type.Gold);
        run.Mediation.Raise(MediationEvent.RewardReceived, AdFormat.Rewarded);
        run.Mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        run.Host.RunSeconds(0.5);
        // Income may add a little, but a reward would add at least 1000.
        Assert.InRange(InstanceInventory.GetResourceCount(0, LootElement.Type.Gold) - gold, 0, 999);
        Assert.False(VantorAds.AdOnScreen);
    }

    [Fact]
    public void An_answer_that_comes_after_the_level_was_reloaded_rewards_nothing_and_the_new_level_runs()
    {
        using var run = new AdsRun(level: 4).UntilPlaying().UntilAdsLoaded();
        var pack = The.GameManager!.LvlController!.SceneObject.GetComponentInChildren<ResourcePack>(true)!;
        run.Mediation.shows.Enqueue(ScriptedShow.Never);
        pack.PlayAd();
        Assert.True(VantorAds.AdOnScreen);
        var old = The.GameManager;
        old.RestartLevel();
        // The check for a different manager matters: without it, the old one could satisfy the
        // condition before the reload has replaced it.
        Assert.True(run.Host.RunUntil(() => The.GameManager is { IsDestroyed: false } m && m != old && m.State == GameState.Ready, 3000), "the level never came back");
        var gold = InstanceInventory.GetResourceCount(0, LootElement.Type.Gold);
        run.Mediation.Raise(MediationEvent.RewardReceived, AdFormat.Rewarded);
        run.Mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        run.Host.RunSeconds(0.5);
        // Unlike the other tests this one allows no income at all: the new level's gold must be
        // exactly as it was before the late answer.
        Assert.Equal(gold, InstanceInventory.GetResourceCount(0, LootElement.Type.Gold));
        var fresh = The.GameManager!.LvlController!.SceneObject.GetComponentInChildren<ResourcePack>(true)!;
        Assert.False(fresh.waitingForResponse);
        Assert.False(VantorAds.AdOnScreen);
        // The ad was opened in the old level, so this makes sure that its pause does not leave the
        // new one standing still.
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_pack_button_says_when_no_ad_is_ready_or_there_is_no_connection()
    {
        using var run = new AdsRun(level: 4).UntilPlaying();
        var pack = The.GameManager!.LvlController!.SceneObject.GetComponentInChildren<ResourcePack>(true)!;
        // Not fetched but still fetching is the state in which an ad is on its way, and the button
        // answers that with the not-ready text.
        VantorAds.rewardedFetched = false;
        VantorAds.rewardedFetching = true;
        pack.uiPack!.OnButton();
        Assert.Equal(UIResourcePackAd.NotReadyText, pack.uiPack.LastMessage);
        // The ad flags stay as they were, yet the message changes, so the missing connection takes
        // precedence over the missing ad.
        AdsController.internetReachable = static () => false;
        pack.uiPack.OnButton();
        Assert.Equal(UIResourcePackAd.NoInternetText, pack.uiPack.LastMessage);
        Assert.False(pack.waitingForResponse);
    }

    /// <summary>
    /// Level 1 and level 2 lie on either side of the limit for resource packs; the perk pack stays
    /// hidden in both.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Resource_packs_appear_from_the_required_level_and_perk_packs_never_while_no_perk_can_be_granted(int level, bool resourcePack)
    {
        using var run = new AdsRun(level).UntilPlaying();
        var root = The.GameManager!.LvlController!.SceneObject;
        Assert.Equal(resourcePack, root.GetComponentInChildren<ResourcePack>(true)!.SceneObject.ActiveSelf);
        Assert.False(root.GetComponentInChildren<PerkPack>(true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_perk_pack_never_grants_a_perk_the_player_already_owns()
    {
        var perks = new OwnedPerks();
        using var run = new AdsRun(level: 4).UntilPlaying().UntilAdsLoaded();
        AdsController.perks = perks;
        var pack = The.GameManager!.LvlController!.SceneObject.GetComponentInChildren<PerkPack>(true)!;
        // Perk packs stay hidden while no perk can be granted, so after the test's own perk store
        // is put in place the pack is switched on and set up by hand.
        pack.SceneObject.SetActive(true);
        pack.Setup();
        run.Mediation.shows.Enqueue(ScriptedShow.Never);
        pack.PlayAd();
        // While the ad runs the perk is granted some other way.
        perks.Grant(pack.perk);
        run.Mediation.Raise(MediationEvent.RewardReceived, AdFormat.Rewarded);
        run.Mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        // A second grant of the same perk would give 101 here, because `OwnedPerks` adds 100 for a
        // duplicate.
        Assert.Equal(1, perks.Grants);
        Assert.False(pack.IsActive());
    }

    /// <summary>
    /// Whole minutes use the short form; anything else is written as minutes and seconds with the
    /// seconds padded to two digits, so 65 gives +1:05.
    /// </summary>
    [Theory]
    [InlineData(60, "+1 MIN")]
    [InlineData(90, "+1:30")]
    [InlineData(120, "+2 MIN")]
    [InlineData(65, "+1:05")]
    public void The_time_offer_label_shows_minutes_or_minutes_and_seconds(int seconds, string label) =>
        Assert.Equal(label, UITimeExtenderAd.FormatDuration(seconds));

    [Fact]
    public void Without_an_ad_the_time_offer_tries_again_at_thresholds_lowered_by_the_try_again_time()
    {
        var mediation = new ScriptedAdMediation();
        using var run = new AdsRun(level: 4, mediation).UntilPlaying();
        // The ad is kept forever on its way: nothing is fetched, a fetch seems to be running, and
        // the long timeout below keeps it from being given up during the test.
        VantorAds.rewardedFetched = false;
        VantorAds.rewardedFetching = true;
        VantorAds.loadTimeoutSeconds = 10000f;
        var offer = The.Find<UITimeExtenderAd>(true)!;
        var timer = The.GameManager!.GetComponent<LevelTimer>()!;
        // Shifts the timer so that 95 s remain: with 300 s left and no extra time so far, the
        // extra becomes -205.
        timer.extraSeconds = 95 - timer.Remaining;
        var thresholds = new List<float>();
        // At most 1500 ticks of 0.02 s, which is 30 s of play, so a threshold that never moves
        // ends in a failed comparison and not in an endless loop.
        for (var i = 0; i < 30 * 50 && thresholds.Count < 3; i++)
        {
            var before = offer._showTimer;
            run.Engine.Tick(0.02);
            // Only changes are recorded, so the list holds the lowered values and not the one the
            // offer started with.
            if (offer._showTimer != before)
            {
                thresholds.Add(offer._showTimer);
            }
        }

        // Each missed try lowers the threshold by 10 s, and the button stays hidden throughout
        // because there is no ad to offer.
        Assert.Equal([80f, 70f, 60f], thresholds);
        Assert.False(offer.ButtonShown);
    }

    [Fact]
    public void A_time_extension_watched_while_the_timer_is_about_to_run_out_is_still_given()
    {
        var mediation = new ScriptedAdMediation();
        using var run = new AdsRun(level: 4, mediation).UntilPlaying().UntilAdsLoaded();
        var offer = The.Find<UITimeExtenderAd>(true)!;
        var timer = The.GameManager!.GetComponent<LevelTimer>()!;
        timer.extraSeconds = 60 - timer.Remaining;
        Assert.True(run.Host.RunUntil(() => offer.ButtonShown, 200));
        Assert.Equal("+1 MIN", offer.toAdd!.Value);
        Assert.Equal("Label", offer.toAdd.SceneObject.Name);
        // Takes away all but 0.3 s, so the level would be lost almost at once if the timer went on
        // under the ad.
        timer.extraSeconds -= timer.Remaining - 0.3f;
        mediation.shows.Enqueue(ScriptedShow.Never);
        offer.OnWatchAd();
        // The ad runs far longer than the time that was left.
        run.Host.RunSeconds(5);
        Assert.False(timer.HasEnded);
        mediation.Raise(MediationEvent.RewardReceived, AdFormat.Rewarded);
        mediation.Raise(MediationEvent.Hidden, AdFormat.Rewarded);
        run.Host.RunSeconds(0.5);
        Assert.False(timer.HasEnded);
        Assert.Equal(1, offer.Extensions);
        // 0.3 s left plus the 60 s reward is 60.3, less up to the half second run since the ad
        // closed.
        Assert.InRange(timer.Remaining, 59f, 60.5f);
    }

    /// <summary>
    /// The stack size is the whole-number quotient but at least 1, and a remainder becomes one more
    /// stack: 1005 in 10 gives ten of 100 and one of 5. With 15 in 10 the size is 1, so fifteen
    /// stacks come out, more than asked for. Zero stacks fall back to ones, and the sum is the
    /// amount in all four cases.
    /// </summary>
    [Theory]
    [InlineData(1000, 10, new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100 })]
    [InlineData(1005, 10, new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 5 })]
    [InlineData(15, 10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(7, 0, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    public void Rewards_split_into_stacks(int amount, int stacks, int[] chunks) =>
        Assert.Equal(chunks, ResourcePack.GenerateChunks(amount, stacks));

    [Fact]
    public void A_completed_level_above_the_minimum_shows_the_level_complete_interstitial()
    {
        using var run = new AdsRun(level: 4).UntilPlaying().UntilAdsLoaded();
        AdsRun.OpenPacing();
        The.GameManager!.OnLevelEnded(true, string.Empty);
        // No time is stepped between the level's end and this check, so this placement shows its
        // ad at once, without the countdown used during play.
        Assert.Contains("int-show:" + AdsController.LevelCompletePlacement, run.Mediation.Calls);
    }

    /// <summary>
    /// A perk store kept in memory that refuses perks it already holds and makes a repeated grant
    /// visible in its count.
    /// </summary>
    private sealed class OwnedPerks : IPerkGrants
    {
        private readonly HashSet<string> _owned = [];

        public int Grants { get; private set; }

        public bool CanGrant(string perk) => !_owned.Contains(perk);

        public void Grant(string perk)
        {
            if (_owned.Add(perk))
            {
                Grants++;
            }
            else
            {
                // The large step keeps a duplicate from passing as an ordinary grant: one grant
                // and one repeat give 101, not 2.
                Grants += 100;
            }
        }
    }
}
