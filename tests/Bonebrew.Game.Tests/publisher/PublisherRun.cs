using System.Diagnostics;
using Bonebrew.Game.Platform;
using Bonebrew.Game.Tests.Core;
using VantorSpace;

namespace Bonebrew.Game.Tests.Publisher;

/// <summary>The game started the way the desktop starts it, with a temporary data folder and the publisher options a test gives.</summary>
public sealed class PublisherRun : IDisposable
{
    public const string GameId = "3f9c2a7e5b1d4c8a9e6f0b2d7a4c1e58";

    public PublisherRun(string dataFolder, string? configUrl = null, bool? consent = null, string? analyticsUrl = null, float requestTimeout = 0.5f, bool askForConsent = true, bool autoplay = false)
    {
        DataFolder = dataFolder;
        Urls = new RecordingUrlOpener();
        Host = new GameFlowHost(new GameOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            MinLoadingTime = 0.1f,
            Autoplay = autoplay,
            Publisher = new VantorStartOptions
            {
                DataFolder = dataFolder,
                ConfigUrl = configUrl,
                AnalyticsUrl = analyticsUrl,
                Consent = consent,
                AskForConsent = askForConsent,
                RequestTimeoutSeconds = requestTimeout,
                ServerTimeTimeoutSeconds = requestTimeout,
                Urls = Urls,
            },
        });
    }

    public string DataFolder { get; }

    public GameFlowHost Host { get; }

    public RecordingUrlOpener Urls { get; }

    public static string StoredDocumentPath(string dataFolder) => Path.Combine(dataFolder, "GameConfig_" + GameId + "_0.1");

    /// <summary>Ticks until the layer reports itself initialised, returning the wall-clock seconds that took; fails after <paramref name="limitSeconds"/>.</summary>
    public double RunUntilInitialized(double limitSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!VantorManager.initialized && clock.Elapsed.TotalSeconds < limitSeconds)
        {
            Host.Engine.Tick(GameFlowHost.Step);
            Thread.Sleep(1);
        }

        Assert.True(VantorManager.initialized, $"the publisher layer did not finish starting within {limitSeconds} s");
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Ticks <paramref name="frames"/> frames with a short real pause each, so worker-thread answers can arrive.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Engine.Tick(GameFlowHost.Step);
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Host.Dispose();
}
