/*
 * Runs the life cycle of ads over a mediation SDK, with its state in static fields. Init creates
 * the component and starts a routine that waits for the configuration, starts the SDK and then the
 * load loops. After that, game calls check the flags and show ads, while the SDK's reports arrive
 * in OnReported, which passes them on by format to update the same flags, end shows and start new
 * loads. The SDK must be set, as ResetForNewRun does, before that routine sees the configuration;
 * without one it stops and requests to show an ad are answered at once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Platform;

namespace VantorSpace;

/// <summary>
/// The advertising manager: starts the mediation SDK once the configuration is known, keeps one
/// interstitial and one rewarded ad loaded (retrying with a growing, capped delay), paces
/// interstitials, runs the rewarded flow with its result, shows and hides the banner, reports every
/// step to analytics and forwards ad revenue. All state is static; the component on "[Ads]" runs
/// the waiting routines.
/// </summary>
public sealed class VantorAds : Component
{
    public const string ObjectName = "[Ads]";
    /// <summary>
    /// Store key whose non-zero value marks the first-installation grace as used up. EndGrace
    /// writes it, and ResetForNewRun leaves it in the store, so it outlasts a run.
    /// </summary>
    public const string FirstInstallationKey = "firstInstallation";
    /// <summary>
    /// With test ads switched on in the configuration, this one id stands in for the banner,
    /// interstitial and rewarded units alike.
    /// </summary>
    public const string TestAdUnit = "testId";
    public const string RevenueSource = "mediation";

    /// <summary>Seconds between load attempts grow by this much per failed attempt.</summary>
    public const float FetchDelayStep = 5f;

#pragma warning disable CA2211, IDE1006 // The manager's documented static state.
    public static VantorAds? adsInstance;
    public static IAdMediation? mediation;
    public static bool adsSdkInitialized;
    /// <summary>
    /// Fetching means a load was asked for and not yet answered; fetched means an ad is loaded and
    /// not yet shown. The load loop asks again only when both are false.
    /// </summary>
    public static bool interstitialFetching;
    public static bool interstitialFetched;
    /// <summary>
    /// False during the grace after start-up, when the time since the start decides. Once EndGrace
    /// sets it, the gaps since the last interstitial and the last rewarded ad decide instead.
    /// </summary>
    public static bool _skipStartInterstitialAds;
    /// <summary>
    /// Last wait worked out by the interstitial load loop, in real seconds. It outlives the loop,
    /// so a later loop starts from this value.
    /// </summary>
    public static float fetchInterstitialDelay;
    public static float fetchRewardDelay;
    /// <summary>
    /// Upper limit of the wait between two load attempts, in real seconds.
    /// </summary>
    public static float timeBetweenFetch = 35f;
    /// <summary>
    /// Load attempts since the last success, not a total: a Loaded report sets it back to zero. It
    /// is the factor that makes the wait grow.
    /// </summary>
    public static float interstitialFetchCount;
    public static float rewardedFetchCount;
    public static float gameStartTime;
    /// <summary>
    /// A moment on the game clock, not a duration: the elapsed time is Now minus this value. It is
    /// stamped at start-up, at the show, at the display and at the close, so the gap runs from the
    /// latest of these.
    /// </summary>
    public static float timeSinceLastInterstitial;
    public static float timeSinceLastRewarded;
    /// <summary>
    /// Gaps in seconds after the first, second and later interstitials. It stays null until
    /// InitRoutine reaches its end, and the plain gap applies meanwhile.
    /// </summary>
    public static int[]? betweenInterstitialArray;
    /// <summary>
    /// Raised when a show is requested, so an ad that then fails to display counts too.
    /// </summary>
    public static int interstitalCounter;
    /// <summary>
    /// Held from the show until the ad ends, then cleared before it is run, so a second closing
    /// report finds nothing to call.
    /// </summary>
    public static Action? CloseInterstitialCallback;
    public static Action<bool>? ShowRewardedCallback;
    public static bool rewarded;
    public static bool rewardedFetching;
    public static bool rewardedFetched;
    /// <summary>
    /// True from the show until the close, a display failure or the timeout. Reports of a close or
    /// a display failure that come while it is false are ignored.
    /// </summary>
    public static bool rewardedShowing;
    /// <summary>
    /// Remembered from the show call, because the later reports are sent to analytics under this
    /// placement. A failed load empties it.
    /// </summary>
    public static string interstitial_placement = string.Empty;
    public static string rewarded_placement = string.Empty;
    public static string _bannerAdUnits = string.Empty;
    public static string _interstitialAdUnits = string.Empty;
    public static string _rewardedVideoAdUnits = string.Empty;
    /// <summary>
    /// A wish for the banner made before banners could start; InitRoutine acts on it once they can.
    /// </summary>
    public static bool shouldShowBanner;
    public static bool bannerInitialized;
    public static bool bannerShowing;

    /// <summary>Real seconds an ad may stay on screen without its close before the game takes itself back.</summary>
    public static float showTimeoutSeconds = 120f;

    /// <summary>Real seconds a load may stay unanswered before it counts as failed.</summary>
    public static float loadTimeoutSeconds = 60f;

    /// <summary>Real seconds a rewarded ad's reward may come after its close and still count.</summary>
    public static float lateRewardSeconds = 1f;
#pragma warning restore CA2211, IDE1006

    /// <summary>
    /// Guards against attaching the handlers twice if Init runs again after the component was
    /// destroyed; a double subscription would handle each report twice.
    /// </summary>
    private static bool s_subscribed;
    private static bool s_forwardRevenue;
    /// <summary>
    /// The latest wish, read again after BannerRoutine's wait, so a hide during that wait wins.
    /// </summary>
    private static bool s_bannerWanted;
    private static bool s_adOnScreen;
    private static AdFormat s_screenFormat;
    /// <summary>
    /// Number of the current ad screen, raised by one for each. A waiting routine keeps the number
    /// it started with and does nothing if another ad has begun since.
    /// </summary>
    private static int s_screenToken;
    /// <summary>
    /// True between a rewarded ad's close without a reward and the final answer. The ad screen
    /// still counts as on during this time, so no other ad can start.
    /// </summary>
    private static bool s_awaitingLateReward;
    private static bool s_rewardReported;
    /// <summary>
    /// Real time at which the pending load was requested; it has meaning only while the matching
    /// fetching flag is set.
    /// </summary>
    private static float s_interstitialLoadStartedAt;
    private static float s_rewardedLoadStartedAt;
    private static Routine? s_interstitialLoop;
    private static Routine? s_rewardedLoop;

    /// <summary>Raised with true when an ad covers the game and with false when the game has it back.</summary>
    public static event Action<bool>? AdScreenChanged;

    /// <summary>Raised when a shown ad ends: its format, placement, and (rewarded ads) whether the reward was granted.</summary>
    public static event Action<AdFormat, string, bool>? AdEnded;

    /// <summary>Whether an ad covers the game now.</summary>
    public static bool AdOnScreen => s_adOnScreen;

    /// <summary>The game clock: scaled seconds since start-up; it stands still while the game is paused.</summary>
    public static float Now => Time.Elapsed;

    /// <summary>Creates "[Ads]", stamps the clocks and starts the initialisation; a second call does nothing.</summary>
    public static void Init()
    {
        // A destroyed component does not count, so Init can build a new one after its object is
        // gone.
        if (adsInstance is { IsDestroyed: false })
        {
            return;
        }

        var service = new SceneObject(ObjectName);
        service.DontDestroyOnLoad();
        adsInstance = service.AddComponent<VantorAds>();
        // All three clocks start together. If a rewarded ad ends the grace before any interstitial
        // was shown, the gap between interstitials is therefore measured from here.
        gameStartTime = timeSinceLastInterstitial = timeSinceLastRewarded = Now;
        adsInstance.StartRoutine(InitRoutine());
    }

    /// <summary>
    /// Start-up in stages, each waiting by yielding frames: configuration, SDK, then the publisher
    /// layer. Loads begin only after all three, since their unit ids and switches come from the
    /// configuration.
    /// </summary>
    private static IEnumerator<Wait> InitRoutine()
    {
        while (!VantorRemoteConfig.initialized)
        {
            yield return Wait.NextFrame;
        }

        var sdk = mediation;
        if (sdk == null)
        {
            Log.Warning("Ads: no mediation SDK; no ad will be shown.");
            yield break;
        }

        var config = VantorRemoteConfig.adsConfig;
        var internals = VantorRemoteConfig.adsInternalSettings;
        _bannerAdUnits = config.test_ads ? TestAdUnit : internals.banner_id;
        _interstitialAdUnits = config.test_ads ? TestAdUnit : internals.interstitial_id;
        _rewardedVideoAdUnits = config.test_ads ? TestAdUnit : internals.rewarded_id;

        // The handlers are attached before Initialize, so an Initialized event raised during that
        // call is not missed.
        if (!s_subscribed)
        {
            s_subscribed = true;
            sdk.Initialized += OnSdkInitialized;
            sdk.Reported += OnReported;
        }

        sdk.SetSdkKey(VantorManager.buildSettings.mediationSdkKey);
        sdk.Initialize();
        // Both the event and the SDK's own flag are required, so neither an early event nor an
        // early flag is enough to go on.
        while (!(adsSdkInitialized && sdk.IsInitialized))
        {
            yield return Wait.NextFrame;
        }

        while (!VantorManager.initialized)
        {
            yield return Wait.NextFrame;
        }

        ShowMediationDebugger();
        SendNetworksReport(sdk.GetAvailableMediatedNetworks());
        var gameInternals = VantorRemoteConfig.gameInternalSettings;
        if (gameInternals.interstitial_enabled)
        {
            StartLoadLoop(AdFormat.Interstitial);
        }

        if (gameInternals.rewarded_enabled)
        {
            StartLoadLoop(AdFormat.Rewarded);
        }

        if (IsBannerEnabled())
        {
            // Must be set before ShowBanner is called; otherwise that method would only note the
            // wish again and no banner would come up.
            bannerInitialized = true;
            if (shouldShowBanner)
            {
                ShowBanner();
            }
        }

        betweenInterstitialArray = config.between_interstitial_array;
        // Until this point the analytics copy of ad revenue is off, whatever the configuration
        // says.
        s_forwardRevenue = gameInternals.firebase_ads_events_enabled;
    }

    private static void OnSdkInitialized() => adsSdkInitialized = true;

    public static bool IsBannerEnabled() => VantorRemoteConfig.GetBannerSettings();

    public static void ShowMediationDebugger()
    {
        if (VantorRemoteConfig.mediation_debugger)
        {
            mediation?.ShowMediationDebugger();
        }
    }

    // ---- Loading ----

    private static void StartLoadLoop(AdFormat format)
    {
        // One loop per format: a close or a display failure while a loop already waits does not
        // start a second one, so a failing network is asked at the capped pace and no faster.
        var running = format == AdFormat.Interstitial ? s_interstitialLoop : s_rewardedLoop;
        // Without a live component there is nothing to run the routine on, so no loop starts.
        if (running is { IsRunning: true } || adsInstance is not { IsDestroyed: false } owner)
        {
            return;
        }

        var routine = owner.StartRoutine(LoadLoop(format));
        if (format == AdFormat.Interstitial)
        {
            s_interstitialLoop = routine;
        }
        else
        {
            s_rewardedLoop = routine;
        }
    }

    /// <summary>
    /// Repeats until an ad is loaded. If each load fails before the next pass, the waits are 0, 5,
    /// 10 and so on up to 35 seconds: after seven attempts 7 × 5 reaches the limit. A pass that
    /// finds a load still pending asks for nothing and leaves the count, and so the wait,
    /// unchanged.
    /// </summary>
    private static IEnumerator<Wait> LoadLoop(AdFormat format)
    {
        var interstitial = format == AdFormat.Interstitial;
        while (!(interstitial ? interstitialFetched : rewardedFetched))
        {
            var delay = interstitial ? fetchInterstitialDelay : fetchRewardDelay;
            // The wait is worked out from the attempt count only while the stored one is below the
            // limit; a stored wait at the limit is used as it is.
            if (delay < timeBetweenFetch)
            {
                delay = Math.Min((interstitial ? interstitialFetchCount : rewardedFetchCount) * FetchDelayStep, timeBetweenFetch);
                if (interstitial)
                {
                    fetchInterstitialDelay = delay;
                }
                else
                {
                    fetchRewardDelay = delay;
                }
            }

            // Real seconds, so loading goes on while the game clock stands still. The first pass
            // waits zero seconds.
            yield return Wait.RealSeconds(delay);
            if (interstitial)
            {
                TryLoadInterstitial();
            }
            else
            {
                TryLoadRewarded();
            }
        }
    }

    private static void TryLoadInterstitial()
    {
        // Without this a load the SDK never answers would leave the flag set and block later
        // attempts. The check runs when the loop wakes, so with a 5 second wait the retry comes up
        // to about 5 seconds after the limit.
        if (interstitialFetching && Time.Realtime - s_interstitialLoadStartedAt >= loadTimeoutSeconds)
        {
            Log.Warning($"Ads: an interstitial load went unanswered for {loadTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s; trying again.");
            interstitialFetching = false;
        }

        if (interstitialFetched || interstitialFetching || mediation == null)
        {
            return;
        }

        // Count, flag and start time are set before the SDK is called, so an answer given inside
        // the call is not overwritten afterwards.
        interstitialFetchCount++;
        interstitialFetching = true;
        s_interstitialLoadStartedAt = Time.Realtime;
        VantorManager.SendAdEvent("int_fetch", string.Empty, string.Empty, true);
        mediation.LoadInterstitial(_interstitialAdUnits);
    }

    private static void TryLoadRewarded()
    {
        if (rewardedFetching && Time.Realtime - s_rewardedLoadStartedAt >= loadTimeoutSeconds)
        {
            Log.Warning($"Ads: a rewarded load went unanswered for {loadTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s; trying again.");
            rewardedFetching = false;
        }

        // Unlike the interstitial check, this one also refuses while a rewarded ad is showing; the
        // loop simply tries again on its next pass.
        if (rewardedFetched || rewardedFetching || rewardedShowing || mediation == null)
        {
            return;
        }

        rewardedFetchCount++;
        rewardedFetching = true;
        s_rewardedLoadStartedAt = Time.Realtime;
        VantorManager.SendAdEvent("rew_fetch", string.Empty, string.Empty, true);
        mediation.LoadRewarded(_rewardedVideoAdUnits);
    }

    // ---- Interstitials ----

    /// <summary>The publisher's pacing rules for an interstitial of <paramref name="placement"/>.</summary>
    public static bool ShouldShowinterstitial(string placement)
    {
        // A load in progress also refuses, so during one ShowInterstitial returns false without
        // sending a no-fill event.
        if (!adsSdkInitialized || interstitialFetching || !PlacementEnabled(placement))
        {
            return false;
        }

        // The game clock stops while the game is paused, so paused time does not count towards the
        // grace or the gaps.
        var now = Now;
        if (!_skipStartInterstitialAds)
        {
            return now - gameStartTime >= AfterStartDelay();
        }

        // Both gaps must have passed. With a gap of 60 after an interstitial at 100 and one of 30
        // after a rewarded ad at 150, the next interstitial may come at 180, not at 160.
        return now - timeSinceLastInterstitial >= BetweenInterstitialGap()
            && now - timeSinceLastRewarded >= VantorRemoteConfig.adsConfig.after_rewarded;
    }

    /// <summary>The grace after start-up: the first-installation one when it applies, else the usual one.</summary>
    public static float AfterStartDelay()
    {
        var config = VantorRemoteConfig.adsConfig;
        // The longer or shorter first grace applies only if it is above zero and the stored mark
        // is missing. With 120 for the first start and 60 otherwise, a new installation waits 120
        // seconds; with 0 and 60 it waits 60.
        return !IsFirstInstallationDone() && config.after_first_start > 0 ? config.after_first_start : config.after_start;
    }

    /// <summary>
    /// The gap after the n-th interstitial of the process: element n−1 of the array when it has one,
    /// else the plain gap. Before any interstitial (the grace ended through a rewarded ad) there is
    /// no element to read, so the plain gap applies.
    /// </summary>
    public static float BetweenInterstitialGap()
    {
        var array = betweenInterstitialArray;
        // With the array [30, 60] and a plain gap of 90, the gaps are 30 after the first
        // interstitial, 60 after the second and 90 from the third on.
        if (array != null && interstitalCounter > 0 && array.Length >= interstitalCounter)
        {
            return array[interstitalCounter - 1];
        }

        return VantorRemoteConfig.adsConfig.between_interstitial;
    }

    /// <summary>
    /// Placements are enabled unless the table says otherwise: no table or no matching row means
    /// yes. The first row with exactly this name decides, and any status other than the exact text
    /// "on" disables it.
    /// </summary>
    public static bool PlacementEnabled(string placement)
    {
        var table = VantorRemoteConfig.adsPlacmentSettings;
        if (table == null)
        {
            return true;
        }

        foreach (var entry in table)
        {
            if (entry != null && entry.placement == placement)
            {
                return entry.status == nameof(remotePlacmentStatus.on);
            }
        }

        return true;
    }

    /// <summary>
    /// Checks pacing, the loaded flag and the SDK's own readiness, because a loaded ad may no
    /// longer be ready when it is wanted.
    /// </summary>
    public static bool InterstitialAvailable(string placement) =>
        adsSdkInitialized && ShouldShowinterstitial(placement) && interstitialFetched && mediation != null && mediation.IsInterstitialReady(_interstitialAdUnits);

    /// <summary>True when an interstitial was shown (the callback then runs once when it ends); otherwise the callback runs at once.</summary>
    public static bool ShowInterstitial(string placement, Action? callback)
    {
        if (adsSdkInitialized && mediation != null && ShouldShowinterstitial(placement))
        {
            if (!s_adOnScreen && interstitialFetched && mediation.IsInterstitialReady(_interstitialAdUnits))
            {
                // Everything a report needs is stored before the SDK is asked to show, so a
                // display failure reported inside that call finds the callback and placement in
                // place. True is returned even then, and the callback has already run.
                CloseInterstitialCallback = callback;
                interstitial_placement = placement;
                VantorManager.SendAdEvent("int_start", placement, placement, false);
                EndGrace();
                interstitialFetched = false;
                timeSinceLastInterstitial = Now;
                interstitalCounter++;
                BeginAdScreen(AdFormat.Interstitial);
                mediation.ShowInterstitial(_interstitialAdUnits, placement);
                return true;
            }

            // Pacing allowed an ad, but none was ready or another ad covers the game; refusals by
            // the pacing rules send no event.
            VantorManager.SendAdEvent("int_nofill", placement, placement, true);
        }

        callback?.Invoke();
        return false;
    }

    /// <summary>
    /// Ends an interstitial after its close, a display failure or the timeout. It may be called
    /// more than once for one ad: the cleared callback and the screen check make later calls do
    /// nothing.
    /// </summary>
    private static void CloseInterstitial()
    {
        var callback = CloseInterstitialCallback;
        CloseInterstitialCallback = null;
        // Copied before the handlers run, since one of them may start another ad and change the
        // shared field.
        var placement = interstitial_placement;
        var wasOnScreen = s_adOnScreen && s_screenFormat == AdFormat.Interstitial;
        if (wasOnScreen)
        {
            EndAdScreen();
            AdEnded?.Invoke(AdFormat.Interstitial, placement, false);
        }

        // Runs last, when the screen state is already released, so the caller may request another
        // ad from inside it.
        callback?.Invoke();
    }

    private static void OnInterstitialReport(AdMediationReport report)
    {
        var info = report.Info;
        switch (report.Event)
        {
            case MediationEvent.Loaded:
                interstitialFetching = false;
                interstitialFetched = true;
                interstitialFetchCount = 0;
                VantorManager.SendAdEvent("int_loaded", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, LoadedInfoContext(info), true);
                SendWaterfall("waterfall_info_int_loaded", info.Waterfall);
                break;
            case MediationEvent.LoadFailed:
                // No loop is started here: the one that made the request is still running, because
                // it ends only once an ad is fetched, and it tries again after a longer wait.
                interstitialFetching = false;
                interstitialFetched = false;
                VantorManager.SendAdEvent("int_not_loaded", string.Empty, ErrorContext(report.Error), true);
                SendWaterfall("waterfall_info_int_not_loaded", report.Error?.Waterfall ?? AdWaterfallInfo.None);
                interstitial_placement = string.Empty;
                break;
            case MediationEvent.DisplayFailed:
                CloseInterstitial();
                // The flags are cleared before the loop starts, as a loop that sees a fetched ad
                // ends at once.
                interstitialFetching = false;
                interstitialFetched = false;
                StartLoadLoop(AdFormat.Interstitial);
                break;
            case MediationEvent.Displayed:
                timeSinceLastInterstitial = Now;
                VantorManager.SendAdEvent("int_shown", interstitial_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, interstitial_placement, false);
                break;
            case MediationEvent.Hidden:
                CloseInterstitial();
                timeSinceLastInterstitial = Now;
                StartLoadLoop(AdFormat.Interstitial);
                break;
            case MediationEvent.RevenuePaid:
                VantorManager.SendAdEvent("int_paid", interstitial_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, interstitial_placement, false);
                ForwardRevenue(info, interstitial_placement);
                break;
        }
    }

    // ---- Rewarded ads ----

    public static bool RewardedAvailable(string placement) =>
        adsSdkInitialized && !rewardedFetching && !rewardedShowing && PlacementEnabled(placement) && mediation != null && mediation.IsRewardedReady(_rewardedVideoAdUnits);

    /// <summary>Shows a rewarded ad; the callback runs once, with whether the reward was granted (false at once when none can be shown).</summary>
    public static void ShowRewarded(string placement, Action<bool> callback)
    {
        // While one rewarded ad is under way a second request is answered "no" at once, so the first
        // caller keeps its answer and the second is not left waiting for one.
        if (s_adOnScreen || rewardedShowing || s_awaitingLateReward || mediation == null || !RewardedAvailable(placement))
        {
            // The refusal leaves all state untouched, so an ad already under way still answers its
            // own caller.
            callback?.Invoke(false);
            return;
        }

        rewarded_placement = placement;
        rewardedShowing = true;
        VantorManager.SendAdEvent("rew_start", placement, placement, false);
        ShowRewardedCallback = callback;
        // Both reward flags are cleared for the new ad; a leftover from the last one could grant
        // this reward or block its report.
        rewarded = false;
        s_rewardReported = false;
        rewardedFetched = false;
        timeSinceLastRewarded = Now;
        BeginAdScreen(AdFormat.Rewarded);
        mediation.ShowRewarded(_rewardedVideoAdUnits, placement);
    }

    /// <summary>
    /// The single place where a rewarded request gets its answer. The callback is cleared and the
    /// result copied before anything is raised, so a handler that starts a new ad cannot change or
    /// repeat this answer.
    /// </summary>
    private static void FinishRewarded()
    {
        s_awaitingLateReward = false;
        var callback = ShowRewardedCallback;
        ShowRewardedCallback = null;
        var result = rewarded;
        if (s_adOnScreen && s_screenFormat == AdFormat.Rewarded)
        {
            EndAdScreen();
        }

        AdEnded?.Invoke(AdFormat.Rewarded, rewarded_placement, result);
        callback?.Invoke(result);
    }

    private static void OnRewardedReport(AdMediationReport report)
    {
        var info = report.Info;
        switch (report.Event)
        {
            case MediationEvent.Loaded:
                rewardedFetching = false;
                rewardedFetched = true;
                rewardedFetchCount = 0;
                VantorManager.SendAdEvent("rew_loaded", string.Empty, info.NetworkName, info.NetworkPlacement, info.Revenue, LoadedInfoContext(info), true);
                SendWaterfall("waterfall_info_rew_loaded", info.Waterfall);
                break;
            case MediationEvent.LoadFailed:
                rewardedFetching = false;
                rewardedFetched = false;
                VantorManager.SendAdEvent("rew_not_loaded", string.Empty, ErrorContext(report.Error), true);
                SendWaterfall("waterfall_info_rew_not_loaded", report.Error?.Waterfall ?? AdWaterfallInfo.None);
                rewarded_placement = string.Empty;
                break;
            case MediationEvent.DisplayFailed:
                // A failure that arrives after the timeout has already answered the caller is
                // dropped here, and so does not answer twice.
                if (!rewardedShowing)
                {
                    return;
                }

                rewarded = false;
                rewardedFetched = false;
                rewardedShowing = false;
                FinishRewarded();
                StartLoadLoop(AdFormat.Rewarded);
                break;
            case MediationEvent.RewardReceived:
                // A reward counts while its ad shows or just after its close; one reported twice counts once.
                if (!(rewardedShowing || s_awaitingLateReward) || s_rewardReported)
                {
                    return;
                }

                rewarded = true;
                s_rewardReported = true;
                VantorManager.SendAdEvent("rew_shown", rewarded_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, rewarded_placement, false);
                // The ad has already closed, so this report completes the request. While the ad is
                // still showing, only the flag is set and the close completes it.
                if (s_awaitingLateReward)
                {
                    FinishRewarded();
                }

                break;
            case MediationEvent.Hidden:
                // Drops a second close, and a close that comes after the timeout took the game
                // back.
                if (!rewardedShowing)
                {
                    return;
                }

                // Cleared before the load loop starts, because TryLoadRewarded refuses while it is
                // set.
                rewardedShowing = false;
                // Ends the grace if the gap after this ad would outlast it. With a gap of 30 and a
                // grace of 60, a close at 40 ends it (70 > 60), while a close at 20 keeps it (50 <
                // 60).
                if (Now + VantorRemoteConfig.adsConfig.after_rewarded > AfterStartDelay())
                {
                    EndGrace();
                }

                timeSinceLastRewarded = Now;
                StartLoadLoop(AdFormat.Rewarded);
                if (rewarded)
                {
                    FinishRewarded();
                }
                else if (adsInstance is { IsDestroyed: false } owner)
                {
                    // Some networks report the reward just after the close: wait a moment for it.
                    s_awaitingLateReward = true;
                    owner.StartRoutine(LateRewardRoutine(s_screenToken));
                }
                else
                {
                    // No live component is left to wait on, so the request is answered with no
                    // reward at once.
                    FinishRewarded();
                }

                break;
            case MediationEvent.RevenuePaid:
                VantorManager.SendAdEvent("rew_paid", rewarded_placement, info.NetworkName, info.NetworkPlacement, info.Revenue, rewarded_placement, false);
                ForwardRevenue(info, rewarded_placement);
                break;
        }
    }

    /// <summary>
    /// Answers "no reward" when the wait runs out. If the reward came in time, FinishRewarded has
    /// already cleared the flag; if a newer ad is on screen, the number no longer matches.
    /// </summary>
    private static IEnumerator<Wait> LateRewardRoutine(int token)
    {
        yield return Wait.RealSeconds(lateRewardSeconds);
        if (s_awaitingLateReward && token == s_screenToken)
        {
            FinishRewarded();
        }
    }

    // ---- Banner ----

    public static void ShowBanner()
    {
        // Before banners are ready the wish is only noted, and InitRoutine calls this method again
        // for it.
        if (bannerInitialized && adsInstance is { IsDestroyed: false } owner)
        {
            s_bannerWanted = true;
            owner.StartRoutine(BannerRoutine());
        }
        else
        {
            shouldShowBanner = true;
        }
    }

    /// <summary>
    /// Several of these may wait at once after repeated calls. The first to finish sets
    /// bannerShowing and the others then stop, so a single banner is created.
    /// </summary>
    private static IEnumerator<Wait> BannerRoutine()
    {
        while (!VantorManager.initialized || mediation is not { IsInitialized: true })
        {
            yield return Wait.NextFrame;
        }

        yield return Wait.RealSeconds(5f);
        // A hide asked for during the wait is kept: the banner does not come up after all.
        if (bannerShowing || !s_bannerWanted || mediation == null)
        {
            yield break;
        }

        VantorManager.SendAdEvent("banner_init", string.Empty, string.Empty, true);
        mediation.CreateBanner(_bannerAdUnits);
        mediation.SetBannerBackgroundColor(_bannerAdUnits, new Color(1f, 1f, 1f, 1f));
        bannerShowing = true;
        shouldShowBanner = false;
        mediation.ShowBanner(_bannerAdUnits);
    }

    public static void HideBanner()
    {
        // Withdraws the wish even when no banner is up, which stops a BannerRoutine that is still
        // waiting.
        s_bannerWanted = false;
        if (bannerInitialized && bannerShowing)
        {
            VantorManager.SendAdEvent("banner_hide", string.Empty, string.Empty, true);
            bannerShowing = false;
            mediation?.HideBanner(_bannerAdUnits);
        }
        else
        {
            shouldShowBanner = false;
        }
    }

    public static void StopBannerAutoRefresh()
    {
        if (bannerInitialized && bannerShowing)
        {
            mediation?.StopBannerAutoRefresh(_bannerAdUnits);
        }
    }

    public static void StartBannerAutoRefresh()
    {
        if (bannerInitialized && bannerShowing)
        {
            mediation?.StartBannerAutoRefresh(_bannerAdUnits);
        }
    }

    private static void OnBannerReport(AdMediationReport report)
    {
        var info = report.Info;
        switch (report.Event)
        {
            // For banners a payment report stands for the display as well, so it sends both the
            // shown and the paid event.
            case MediationEvent.RevenuePaid:
                VantorManager.SendAdEvent("banner_shown", "banner", info.NetworkName, info.NetworkPlacement, info.Revenue, string.Empty, true);
                VantorManager.SendAdEvent("banner_paid", "banner", info.NetworkName, info.NetworkPlacement, info.Revenue, string.Empty, true);
                ForwardRevenue(info, "banner");
                break;
            case MediationEvent.LoadFailed:
                VantorManager.SendAdEvent("banner_not_loaded", string.Empty, ErrorContext(report.Error), true);
                SendWaterfall("waterfall_info_banner_not_loaded", report.Error?.Waterfall ?? AdWaterfallInfo.None);
                break;
        }
    }

    // ---- Shared ----

    private static void OnReported(AdMediationReport report)
    {
        switch (report.Format)
        {
            case AdFormat.Interstitial:
                OnInterstitialReport(report);
                break;
            case AdFormat.Rewarded:
                OnRewardedReport(report);
                break;
            // Formats other than interstitial and rewarded are handled as banners, and a format
            // added later would land here too.
            default:
                OnBannerReport(report);
                break;
        }
    }

    /// <summary>
    /// Ends the grace for this run and, the first time, for the installation. If the write fails,
    /// the run goes on with the value already set in the store.
    /// </summary>
    private static void EndGrace()
    {
        _skipStartInterstitialAds = true;
        if (!IsFirstInstallationDone())
        {
            var store = Bonebrew.Game.Persistence.PersistentData.Store;
            store.SetInt(FirstInstallationKey, 1);
            try
            {
                store.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Ads: the first-installation mark could not be saved: " + e.Message);
            }
        }
    }

    private static bool IsFirstInstallationDone() => Bonebrew.Game.Persistence.PersistentData.Store.GetInt(FirstInstallationKey, 0) != 0;

    private static void BeginAdScreen(AdFormat format)
    {
        s_adOnScreen = true;
        s_screenFormat = format;
        // The number is kept locally because a handler of the event may end this ad or begin
        // another; the check below then starts no timeout for an ad that is already over.
        var token = ++s_screenToken;
        AdScreenChanged?.Invoke(true);
        if (adsInstance is { IsDestroyed: false } owner && s_adOnScreen && token == s_screenToken)
        {
            owner.StartRoutine(ShowTimeoutRoutine(token));
        }
    }

    private static void EndAdScreen()
    {
        // Keeps the events paired: a second call for the same ad raises nothing.
        if (!s_adOnScreen)
        {
            return;
        }

        s_adOnScreen = false;
        AdScreenChanged?.Invoke(false);
    }

    /// <summary>
    /// Watches one ad in real seconds, so a stopped game clock cannot hold it up. It ends quietly
    /// if the ad has closed or a newer one has taken its place.
    /// </summary>
    private static IEnumerator<Wait> ShowTimeoutRoutine(int token)
    {
        yield return Wait.RealSeconds(showTimeoutSeconds);
        if (!s_adOnScreen || token != s_screenToken)
        {
            yield break;
        }

        // The SDK never closed the ad: take the game back and treat it as closed.
        Log.Warning($"Ads: the {s_screenFormat.ToString().ToLowerInvariant()} ad sent no close within {showTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s; the game goes on.");
        if (s_screenFormat == AdFormat.Interstitial)
        {
            CloseInterstitial();
            interstitialFetched = false;
            StartLoadLoop(AdFormat.Interstitial);
        }
        else
        {
            // Clearing this first makes a late close report from the SDK count for nothing. A
            // reward already received is still granted by FinishRewarded.
            rewardedShowing = false;
            rewardedFetched = false;
            FinishRewarded();
            StartLoadLoop(AdFormat.Rewarded);
        }
    }

    private static void ForwardRevenue(AdInfo info, string placement)
    {
        // Consent is read at each payment, so a changed answer applies from the next one.
        if (GdprManager.Consent == ConsentAnswer.Given)
        {
            VantorManager.attributionSdk.TrackAdRevenue(RevenueSource, info.Revenue, "USD", info.NetworkName, placement);
        }

        if (s_forwardRevenue)
        {
            VantorPlatformManager.AnalyticsAdRevenue(info.Format.ToString(), info.Revenue, info.NetworkName, info.AdUnitIdentifier);
        }
    }

    /// <summary>Text of a value inside a quoted context field: quotes, backslashes and control characters escaped.</summary>
    private static string Escape(string? text) => JsonEncodedText.Encode(text ?? string.Empty).ToString();

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign; under a culture that uses a comma,
    /// 0.5 would be written as 0,5.
    /// </summary>
    private static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The loaded ad's context: waterfall, network, unit, creative, placement and revenue per thousand, numbers in invariant form.</summary>
    public static string LoadedInfoContext(AdInfo info)
    {
        // Built by hand, with numbers as quoted text and some values starting with a space inside
        // their quotes; all of that is part of what is sent. A revenue of 0.5 is written as 50000
        // (0.5 × 100 × 1000). The 256 is a starting capacity, not a limit.
        var text = new StringBuilder(256);
        text.Append("{\"waterfall_info_name\": \" ").Append(Escape(info.Waterfall.Name)).Append("\", ")
            .Append("\"waterfall_info_latency\": \"").Append(Invariant(info.Waterfall.LatencyMillis)).Append("\", ")
            .Append("\"network\": \"").Append(Escape(info.NetworkName))
            .Append("\", \"ad_unit_identifier\": \" ").Append(Escape(info.AdUnitIdentifier))
            .Append("\" , \"network_placement\":\"").Append(Escape(info.NetworkPlacement))
            .Append("\", \"creative_identifier\":\"").Append(Escape(info.CreativeIdentifier))
            .Append("\", \"placement\": \"").Append(Escape(info.Placement))
            .Append("\", ")
            .Append("\"revenue_cpm\": \"").Append(Invariant(info.Revenue * 100 * 1000)).Append('"')
            .Append('}');
        return text.ToString();
    }

    /// <summary>
    /// Works without an error too: the message is then empty and the waterfall fields come from
    /// AdWaterfallInfo.None.
    /// </summary>
    public static string ErrorContext(AdError? error)
    {
        var waterfall = error?.Waterfall ?? AdWaterfallInfo.None;
        return "{\"error_info\": \"" + Escape(error?.Message) + "\", \"waterfall_info_name\": \" " + Escape(waterfall.Name)
            + "\", \"waterfall_info_latency\": \"" + Invariant(waterfall.LatencyMillis) + "\" }";
    }

    private static void SendWaterfall(string eventName, AdWaterfallInfo waterfall)
    {
        // One object per network response, in the order given; an empty list is sent as [].
        var parts = new List<string>(waterfall.NetworkResponses.Count);
        foreach (var response in waterfall.NetworkResponses)
        {
            parts.Add("{\"network_name\":\"" + Escape(response.NetworkName) + "\",\"ad_load_state\":\"" + Escape(response.LoadState)
                + "\", \"latency\":\"" + Invariant(response.LatencyMillis) + "\", \"error_code\":\"" + Escape(response.ErrorCode)
                + "\", \"error_message\":\"" + Escape(response.ErrorMessage) + "\"}");
        }

        VantorManager.SendEvent(eventName, "[" + string.Join(",", parts) + "]");
    }

    private static void SendNetworksReport(IReadOnlyList<MediatedNetwork> networks)
    {
        var parts = new List<string>(networks.Count);
        foreach (var network in networks)
        {
            parts.Add("{\"network\": \"" + Escape(network.Name) + "\", \"AdapterVersion\": \"" + Escape(network.AdapterVersion)
                + "\", \"SdkVersion\": \"" + Escape(network.SdkVersion) + "\"}");
        }

        VantorManager.SendEvent("networks_info", "[" + string.Join(",", parts) + "]");
    }

    /// <summary>Forgets everything, as at the start of a process; <paramref name="sdk"/> is the mediation SDK of the new run.</summary>
    public static void ResetForNewRun(IAdMediation? sdk)
    {
        // The old SDK is released before the field is replaced; otherwise it would go on reporting
        // into the new run's state.
        if (mediation != null && s_subscribed)
        {
            mediation.Initialized -= OnSdkInitialized;
            mediation.Reported -= OnReported;
        }

        s_subscribed = false;
        mediation = sdk;
        // Only the reference is dropped here, the scene object is not destroyed. Init then creates
        // a new component and stamps the clocks again.
        adsInstance = null;
        adsSdkInitialized = false;
        interstitialFetching = interstitialFetched = false;
        _skipStartInterstitialAds = false;
        fetchInterstitialDelay = fetchRewardDelay = 0;
        timeBetweenFetch = 35f;
        interstitialFetchCount = rewardedFetchCount = 0;
        gameStartTime = timeSinceLastInterstitial = timeSinceLastRewarded = 0;
        betweenInterstitialArray = null;
        interstitalCounter = 0;
        CloseInterstitialCallback = null;
        ShowRewardedCallback = null;
        rewarded = rewardedFetching = rewardedFetched = rewardedShowing = false;
        interstitial_placement = rewarded_placement = string.Empty;
        _bannerAdUnits = _interstitialAdUnits = _rewardedVideoAdUnits = string.Empty;
        shouldShowBanner = bannerInitialized = bannerShowing = false;
        // The adjustable limits return to their defaults, so values changed for one run must be
        // set again after the reset.
        showTimeoutSeconds = 120f;
        loadTimeoutSeconds = 60f;
        lateRewardSeconds = 1f;
        s_forwardRevenue = s_bannerWanted = s_adOnScreen = s_awaitingLateReward = s_rewardReported = false;
        s_screenToken = 0;
        s_interstitialLoop = s_rewardedLoop = null;
        // Removes the subscribers of both events; whoever needs them in the new run must subscribe
        // after this call.
        AdScreenChanged = null;
        AdEnded = null;
    }
}
