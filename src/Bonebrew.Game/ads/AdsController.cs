using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Platform;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units;
using VantorSpace;

namespace Bonebrew.Game.Ads;

/// <summary>
/// The game's side of advertising: when to ask for an interstitial (during play after an "AD IN"
/// countdown, and after a completed level), the level's ad packs, and the game paused and hushed
/// while an ad covers it. Every number comes from the game configuration at the moment of use.
/// </summary>
public static class AdsController
{
    public const string GameplayPlacement = CombatChecker.Placement;
    public const string LevelCompletePlacement = VantorConfig.AD_INT_LEVEL_COMPLETE;
    public const string ResourcePackPlacement = "rew_resources_gold";
    public const string PerkPackPlacement = "rew_skeleton_perk";
    public const string AddTimePlacement = "rew_add_time";

    private static readonly object s_pauser = new();
    private static readonly SortedDictionary<int, AdLevelCount> s_counts = [];
    private static CombatChecker? s_checker;
    private static GameManager? s_checkerOwner;
    private static UIManager? s_pausedUi;
    private static int s_countdown;

#pragma warning disable CA2211, IDE1006 // The documented static state.
    public static bool _initialized;

    /// <summary>The running "AD IN" countdown, if any.</summary>
    public static Tween interstitialDelay;

    /// <summary>Whether the device can reach the internet; a desktop is taken to be online.</summary>
    public static Func<bool> internetReachable = static () => true;

    /// <summary>What a perk pack grants through (no perks yet: grants nothing, and no perk pack is offered).</summary>
    public static IPerkGrants perks = new NoPerkGrants();
#pragma warning restore CA2211, IDE1006

    /// <summary>Countdown progress from 1 down to 0.</summary>
    public static event Action<float> OnInterstitialProgress = static _ => { };

    /// <summary>A gameplay or level-complete interstitial ended.</summary>
    public static event Action OnInterstitialEnded = static () => { };

    /// <summary>A pack's rewarded ad ended, with its result.</summary>
    public static event Action<RewardedAd, bool> OnRewardedFinished = static (_, _) => { };

    /// <summary>Ads shown and rewards granted, per level number, in level order.</summary>
    public static IReadOnlyCollection<AdLevelCount> LevelCounts => s_counts.Values;

    // The controller lives for the run, its reads are each about the level under way.
    private static RemoteGameConfig Config => LevelState.Current.Tuning;

    /// <summary>Once per run: listens for each level's start and for ads covering the game.</summary>
    public static void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        // The whole run's slot: a level's own slots go with its reload, this handler must hear every level.
        GameEvents.Run.OnGameLoaded += OnGameStart;
        VantorAds.AdScreenChanged += OnAdScreen;
        VantorAds.AdEnded += OnAdEnded;
    }

    /// <summary>A level is ready: its packs are set up or hidden, the banner asked for, the gameplay ad turns started.</summary>
    public static void OnGameStart()
    {
        KillCountdown();
        var config = Config;
        var manager = The.GameManager;
        var level = SaveController.General.level;
        var root = manager?.LvlController?.SceneObject;
        if (root != null)
        {
            AdPacks.PlaceDefaults(manager!);
            foreach (var pack in Packs<ResourcePack>(root))
            {
                if (level < config.ad_resource_level_requirement)
                {
                    pack.SceneObject.SetActive(false);
                }
                else
                {
                    pack.Setup();
                }
            }
        }

        if (config.min_show_banner_level >= 0 && SaveController.General.GetLevelIndex() >= config.min_show_banner_level)
        {
            Vantor.ShowBanner();
        }

        if (root != null)
        {
            foreach (var pack in Packs<PerkPack>(root))
            {
                // A pack whose perk cannot be granted (none built yet, or already owned) is never offered.
                if (level < config.ad_skeleton_perk_level_requirement || !perks.CanGrant(pack.perk))
                {
                    pack.SceneObject.SetActive(false);
                }
                else
                {
                    pack.Setup();
                }
            }
        }

        SetUpTimeExtender(manager, level);
        StartAdTurns(manager);
    }

    private static void SetUpTimeExtender(GameManager? manager, int level)
    {
        if (The.Find<UITimeExtenderAd>(true) is not { } extender)
        {
            return;
        }

        var config = Config;
        if (manager?.GetComponent<LevelTimer>() is { } timer && config.rewarded_add_time_min_level >= 0 && level >= config.rewarded_add_time_min_level)
        {
            extender.Setup(timer);
        }
        else
        {
            extender.SceneObject.SetActive(false);
        }
    }

    private static List<T> Packs<T>(SceneObject root)
        where T : Component
    {
        var packs = new List<T>();
        root.GetComponentsInChildren(packs, true);
        return packs;
    }

    private static void StartAdTurns(GameManager? manager)
    {
        if (s_checker != null && s_checkerOwner is { IsDestroyed: false } old)
        {
            old.UnsubscribeForUpdate(s_checker);
            old.LevelEnded -= OnLevelEnded;
        }

        s_checker = null;
        s_checkerOwner = null;
        if (manager?.LvlController is not { } controller)
        {
            return;
        }

        s_checker = new CombatChecker(controller) { showInterstitial = TryToShowInterstitial };
        s_checkerOwner = manager;
        manager.SubscribeForUpdate(s_checker);
        manager.LevelEnded += OnLevelEnded;
    }

    private static void OnLevelEnded(LevelResult result)
    {
        KillCountdown();
        if (result.Victory && SaveController.General.level > Config.ad_interstitial_min_level)
        {
            ShowInterstitial(LevelCompletePlacement);
        }
    }

    /// <summary>Asks for a gameplay interstitial: after the "AD IN" countdown, or at once when the delay is 0 or less.</summary>
    public static void TryToShowInterstitial(string id)
    {
        var config = Config;
        if (!Publisher.InterstitialAvailable(id)
            || SaveController.General.level <= config.ad_interstitial_min_level
            || !internetReachable()
            || interstitialDelay.IsActive)
        {
            return;
        }

        if (config.ad_interstitial_delay <= 0)
        {
            ShowInterstitial(id);
            return;
        }

        var countdown = ++s_countdown;
        interstitialDelay = Tweens.Value(1f, 0f, config.ad_interstitial_delay, UpdateInterstitialProgress).SetEase(Ease.Linear);
        interstitialDelay.OnComplete(() =>
        {
            if (countdown == s_countdown)
            {
                interstitialDelay = default;
            }

            ShowInterstitial(id);
        });
    }

    public static void ShowInterstitial(string id)
    {
        if (Publisher.InterstitialAvailable(id))
        {
            Publisher.ShowInterstitial(id, static () => OnInterstitialEnded());
        }
    }

    public static void ShowRewarded(string id, Action<bool> callback) => Publisher.ShowRewarded(id, callback);

    public static void UpdateInterstitialProgress(float progress)
    {
        OnInterstitialProgress(progress);
        CheckUI();
    }

    /// <summary>The countdown runs only while the play panel (or one that allows ads) shows; otherwise it is dropped.</summary>
    public static void CheckUI()
    {
        if (The.UIManager is not { IsDestroyed: false } ui || !ui.IsAdSaveUI())
        {
            KillCountdown();
        }
    }

    /// <summary>Stops the countdown without showing its ad, and forgets it, so the next ad turn can start a new one.</summary>
    public static void KillCountdown()
    {
        var countdown = interstitialDelay;
        interstitialDelay = default;
        s_countdown++;
        if (countdown.IsActive)
        {
            countdown.Kill();
        }
    }

    public static void OnAdFinished(RewardedAd ad, bool success)
    {
    }

    internal static void RaiseRewardedFinished(RewardedAd ad, bool success) => OnRewardedFinished(ad, success);

    private static void OnAdScreen(bool covering)
    {
        if (covering)
        {
            Count(VantorAds.rewardedShowing ? AdFormat.Rewarded : AdFormat.Interstitial, shown: true, granted: false);
            var ui = The.UIManager is { IsDestroyed: false } current ? current : null;
            s_pausedUi = ui;
            if (ui != null)
            {
                ui.PauseGame(s_pauser);
                ui.SetMuffle(s_pauser, true);
            }
            else
            {
                Time.TimeScale = 0f;
            }

            return;
        }

        var paused = s_pausedUi;
        s_pausedUi = null;
        if (paused is { IsDestroyed: false })
        {
            paused.ResumeGame(s_pauser);
            paused.SetMuffle(s_pauser, false);
        }
        else if (The.UIManager is not { IsDestroyed: false, IsPaused: true })
        {
            // The scene that was paused is gone: the new one must not start frozen.
            Time.TimeScale = 1f;
        }
    }

    private static void OnAdEnded(AdFormat format, string placement, bool granted)
    {
        if (granted)
        {
            Count(format, shown: false, granted: true);
        }
    }

    private static void Count(AdFormat format, bool shown, bool granted)
    {
        var level = The.GameManager is { IsDestroyed: false } manager ? manager.LevelNumber : SaveController.General.level;
        var count = s_counts.TryGetValue(level, out var known) ? known : new AdLevelCount(level, 0, 0, 0);
        s_counts[level] = count with
        {
            AdsShown = count.AdsShown + (shown ? 1 : 0),
            Interstitials = count.Interstitials + (shown && format == AdFormat.Interstitial ? 1 : 0),
            RewardsGranted = count.RewardsGranted + (granted ? 1 : 0),
        };
    }

    /// <summary>Forgets everything, as at the start of a process.</summary>
    public static void ResetForNewRun()
    {
        GameEvents.Run.OnGameLoaded -= OnGameStart;
        VantorAds.AdScreenChanged -= OnAdScreen;
        VantorAds.AdEnded -= OnAdEnded;
        _initialized = false;
        interstitialDelay = default;
        internetReachable = static () => true;
        perks = new NoPerkGrants();
        s_counts.Clear();
        s_checker = null;
        s_checkerOwner = null;
        s_pausedUi = null;
        OnInterstitialProgress = static _ => { };
        OnInterstitialEnded = static () => { };
        OnRewardedFinished = static (_, _) => { };
    }
}
