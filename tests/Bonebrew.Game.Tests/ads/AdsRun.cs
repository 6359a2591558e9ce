using Bonebrew.Game.Ads;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Platform;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Tests.Publisher;
using VantorSpace;

namespace Bonebrew.Game.Tests.Ads;

/// <summary>The whole game started as the desktop starts it, with a scripted mediation SDK, consent given, and the saved level a test asks for.</summary>
public sealed class AdsRun : IDisposable
{
    public AdsRun(int level = 4, ScriptedAdMediation? mediation = null)
    {
        Mediation = mediation ?? new ScriptedAdMediation();
        Native = new StubNative();
        Host = new GameFlowHost(new GameOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            MinLoadingTime = 0.1f,
            Level = level,
            Publisher = new VantorStartOptions
            {
                Consent = true,
                AskForConsent = false,
                Mediation = Mediation,
                Native = Native,
            },
        });
    }

    public GameFlowHost Host { get; }

    public ScriptedAdMediation Mediation { get; }

    public StubNative Native { get; }

    public Bonebrew.Engine.Engine Engine => Host.Engine;

    /// <summary>Names of the analytics events handed over so far, in order.</summary>
    public List<string> EventNames => Native.Events.ConvertAll(static e => e[..e.IndexOf(' ', StringComparison.Ordinal)]);

    public int Count(string eventName) => EventNames.FindAll(name => name == eventName).Count;

    /// <summary>Ticks until the ads manager is up and both formats are loaded.</summary>
    public AdsRun UntilAdsLoaded()
    {
        Assert.True(Host.RunUntil(static () => VantorAds.adsSdkInitialized && VantorAds.interstitialFetched && VantorAds.rewardedFetched, 3000), "the ads never loaded");
        return this;
    }

    /// <summary>Ticks until the level is ready and its start panel dismissed, so the play panel shows.</summary>
    public AdsRun UntilPlaying()
    {
        Host.RunUntilReady();
        Assert.True(Host.RunUntil(static () => The.UIManager?.ActivePanel is Bonebrew.Game.UI.UIConfirmPanel, 500), "no start panel");
        ((Bonebrew.Game.UI.UIConfirmPanel)The.UIManager!.ActivePanel!).Continue();
        Assert.True(Host.RunUntil(() => Host.Manager is { State: GameState.Playing } && The.UIManager is { } ui && ui.IsAdSaveUI(), 500), $"the level never started: state {Host.Manager?.State}, panel {The.UIManager?.ActivePanel?.GetType().Name}");
        return this;
    }

    /// <summary>Ends the start-up grace and any gap, so an interstitial is allowed by pacing now.</summary>
    public static void OpenPacing()
    {
        var now = VantorAds.Now;
        VantorAds.gameStartTime = now - 1000;
        VantorAds.timeSinceLastInterstitial = now - 1000;
        VantorAds.timeSinceLastRewarded = now - 1000;
    }

    public void Dispose()
    {
        Host.Dispose();
        AdsController.ResetForNewRun();
        VantorAds.ResetForNewRun(null);
        SaveController.ResetForNewRun();
    }
}
