/*
 * Plays out ad outcomes without a network, from entries queued in three scripts. The interstitial
 * and rewarded entry points keep their own counters and load scripts, then meet in the private
 * Load and Show, which turn one entry into a series of reports. A fill or a raised Loaded makes a
 * format ready, and a show clears it. Handlers of Reported run before the load or show returns, so
 * an entry must be queued before the call that is to use it.
 */
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Platform;

/// <summary>
/// A mediation SDK that does what it is told: each load and each show takes the next entry of its
/// script (fill by default), and every call is kept in <see cref="Calls"/>. Answers come at once,
/// inside the call, unless the script says they never come; <see cref="Raise"/> sends any event late.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    private readonly HashSet<string> _ready = [];

    public event Action? Initialized;

    public event Action<AdMediationReport>? Reported;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> answers; when false the SDK never reports itself ready.</summary>
    public bool initializes = true;

    /// <summary>
    /// Each format has its own load script, so the order in which the two formats load does not
    /// change which answer either gets.
    /// </summary>
    public readonly Queue<ScriptedLoad> interstitialLoads = new();
    public readonly Queue<ScriptedLoad> rewardedLoads = new();
    /// <summary>
    /// Shared by both formats: entries are used in the order of the shows, whichever format is
    /// shown.
    /// </summary>
    public readonly Queue<ScriptedShow> shows = new();

    /// <summary>Revenue each shown ad reports, in currency units.</summary>
    public double revenue = 0.0125;

    /// <summary>
    /// Short tags in call order, such as "init", "int-load" or "rew-show:" followed by the
    /// placement. Readiness queries and the network list add nothing, and SetSdkKey adds only
    /// "key".
    /// </summary>
    public List<string> Calls { get; } = [];

    public string SdkKey { get; private set; } = string.Empty;

    /// <summary>Real-time clock (<see cref="Time.Realtime"/>) of every load asked for, interstitial and rewarded.</summary>
    public List<float> InterstitialLoadTimes { get; } = [];

    public List<float> RewardedLoadTimes { get; } = [];

    public int InterstitialLoadCount { get; private set; }

    public int RewardedLoadCount { get; private set; }

    public bool BannerVisible { get; private set; }

    public void SetSdkKey(string key)
    {
        SdkKey = key;
        Calls.Add("key");
    }

    public void Initialize()
    {
        Calls.Add("init");
        if (initializes)
        {
            // Set before the event, so a handler that checks IsInitialized already sees true.
            IsInitialized = true;
            Initialized?.Invoke();
        }
    }

    public void LoadInterstitial(string adUnit)
    {
        // Counted and timed before Load runs, so a handler of the answer sees this load included.
        InterstitialLoadCount++;
        InterstitialLoadTimes.Add(Time.Realtime);
        Load(AdFormat.Interstitial, adUnit, interstitialLoads);
    }

    public bool IsInterstitialReady(string adUnit) => _ready.Contains(Key(AdFormat.Interstitial));

    public void ShowInterstitial(string adUnit, string placement) => Show(AdFormat.Interstitial, adUnit, placement);

    public void LoadRewarded(string adUnit)
    {
        RewardedLoadCount++;
        RewardedLoadTimes.Add(Time.Realtime);
        Load(AdFormat.Rewarded, adUnit, rewardedLoads);
    }

    public bool IsRewardedReady(string adUnit) => _ready.Contains(Key(AdFormat.Rewarded));

    public void ShowRewarded(string adUnit, string placement) => Show(AdFormat.Rewarded, adUnit, placement);

    public void CreateBanner(string adUnit) => Calls.Add("banner-create");

    public void SetBannerBackgroundColor(string adUnit, Color color) => Calls.Add("banner-color");

    public void ShowBanner(string adUnit)
    {
        Calls.Add("banner-show");
        BannerVisible = true;
    }

    public void HideBanner(string adUnit)
    {
        Calls.Add("banner-hide");
        BannerVisible = false;
    }

    public void StopBannerAutoRefresh(string adUnit) => Calls.Add("banner-stop");

    public void StartBannerAutoRefresh(string adUnit) => Calls.Add("banner-start");

    public void ShowMediationDebugger() => Calls.Add("debugger");

    public IReadOnlyList<MediatedNetwork> GetAvailableMediatedNetworks() => [new MediatedNetwork("Scripted", "1.0", "1.0")];

    /// <summary>Sends an event as the SDK would, for a late or unexpected callback.</summary>
    public void Raise(MediationEvent kind, AdFormat format, string placement = "")
    {
        // Readiness is set before the report, as in a scripted fill. The other kinds leave it
        // unchanged, so a raised Hidden or LoadFailed does not clear it.
        if (kind is MediationEvent.Loaded)
        {
            _ready.Add(Key(format));
        }

        // The two failure kinds carry an error and the rest carry null; the ad unit is left empty
        // in each raised report.
        Reported?.Invoke(new AdMediationReport(kind, format, Info(format, string.Empty, placement), kind is MediationEvent.LoadFailed or MediationEvent.DisplayFailed ? new AdError("scripted", AdWaterfallInfo.None) : null));
    }

    // Readiness is kept per format: a test scripts one ad unit per format.
    private static string Key(AdFormat format) => format == AdFormat.Interstitial ? "i" : "r";

    /// <summary>
    /// Reads the revenue field at the time of the call, so a changed value applies from the next
    /// load, show or raised event.
    /// </summary>
    private AdInfo Info(AdFormat format, string adUnit, string placement) =>
        new("Scripted", "scripted-placement", revenue, adUnit, "creative-1", placement, format, new AdWaterfallInfo("default", 12, [new AdNetworkResponse("Scripted", "AD_LOADED", 12)]));

    private void Load(AdFormat format, string adUnit, Queue<ScriptedLoad> script)
    {
        Calls.Add(format == AdFormat.Interstitial ? "int-load" : "rew-load");
        // Never has no case below: the entry is used up and the call logged, but nothing is
        // reported and readiness stays as it was.
        var answer = script.Count > 0 ? script.Dequeue() : ScriptedLoad.Fill;
        switch (answer)
        {
            case ScriptedLoad.Fill:
                // Comes before the report so that a handler of Loaded can ask for readiness or
                // show the ad at once.
                _ready.Add(Key(format));
                Reported?.Invoke(new AdMediationReport(MediationEvent.Loaded, format, Info(format, adUnit, string.Empty)));
                break;
            case ScriptedLoad.NoFill:
            case ScriptedLoad.NetworkError:
                // Both failures take the same path and differ only in this message, which goes
                // into the waterfall entry and the error alike.
                var message = answer == ScriptedLoad.NoFill ? "No fill" : "Network error";
                var waterfall = new AdWaterfallInfo("default", 30, [new AdNetworkResponse("Scripted", "FAILED_TO_LOAD", 30, "204", message)]);
                Reported?.Invoke(new AdMediationReport(MediationEvent.LoadFailed, format, AdInfo.Empty(format, adUnit), new AdError(message, waterfall)));
                break;
        }
    }

    private void Show(AdFormat format, string adUnit, string placement)
    {
        Calls.Add((format == AdFormat.Interstitial ? "int-show:" : "rew-show:") + placement);
        // Readiness is spent before the script is read, so a show that fails to display also needs
        // a new load. The script alone decides the outcome; readiness is not checked.
        _ready.Remove(Key(format));
        var script = shows.Count > 0 ? shows.Dequeue() : ScriptedShow.Complete;
        // Built once, so the reports of one show carry the same revenue even if a handler changes
        // the field in between.
        var info = Info(format, adUnit, placement);
        void Send(MediationEvent kind) => Reported?.Invoke(new AdMediationReport(kind, format, info, kind == MediationEvent.DisplayFailed ? new AdError("Display failed", AdWaterfallInfo.None) : null));
        if (script == ScriptedShow.DisplayFails)
        {
            Send(MediationEvent.DisplayFailed);
            return;
        }

        // Reached by every entry except DisplayFails. Never stops after these two reports, because
        // the switch has no case for it.
        Send(MediationEvent.Displayed);
        Send(MediationEvent.RevenuePaid);
        switch (script)
        {
            case ScriptedShow.Complete:
            case ScriptedShow.Twice:
                // For a rewarded ad, Twice gives Displayed, RevenuePaid, RewardReceived, Hidden,
                // RewardReceived, Hidden; for an interstitial, Displayed, RevenuePaid, Hidden,
                // Hidden.
                for (var i = 0; i < (script == ScriptedShow.Twice ? 2 : 1); i++)
                {
                    if (format == AdFormat.Rewarded)
                    {
                        Send(MediationEvent.RewardReceived);
                    }

                    Send(MediationEvent.Hidden);
                }

                break;
            case ScriptedShow.ClosedEarly:
                Send(MediationEvent.Hidden);
                break;
            case ScriptedShow.RewardAfterHidden:
                // Swaps the usual order, so a listener that settles the outcome on Hidden meets
                // the reward only afterwards.
                Send(MediationEvent.Hidden);
                Send(MediationEvent.RewardReceived);
                break;
        }
    }
}
