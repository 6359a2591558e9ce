/*
 * Checks how the quality level and the frame-rate step are chosen from stored settings, the
 * device, the remote configuration and measured frame rates, and how they are applied.
 * GameQuality, FPSTracker, QualitySettings, Application and ShaderGlobals all hold static state,
 * so the constructor and Dispose put it back around each test. The smaller tests call GameQuality
 * or a lone FPSTracker against an in-memory store. Two others run the whole game through
 * GameFlowHost and read the host's own store.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Quality;
using Bonebrew.Game.Tests.Core;
using VantorSpace;

namespace Bonebrew.Game.Tests.Quality;

public sealed class GameQualityTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();

    public GameQualityTests()
    {
        // Makes GameQuality read and write this test's store, so a test can plant a value with
        // SetInt and later inspect what was saved.
        PersistentData.Store = _store;
        GameQuality.ResetForNewRun();
        GameQuality.Device = DeviceSpecs.Desktop;
        FPSTracker.ResetForNewRun();
        VantorManager.ResetForNewRun();
        QualitySettings.Reset();
        Application.Reset();
    }

    public void Dispose()
    {
        GameQuality.ResetForNewRun();
        GameQuality.Device = DeviceSpecs.Desktop;
        QualitySettings.Reset();
        Application.Reset();
        // Drawing at low quality leaves this global keyword on, and the quality reset is not
        // relied on to clear it for later tests.
        ShaderGlobals.DisableKeyword(PerformanceManager.LowQualityKeyword);
        VantorManager.ResetForNewRun();
    }

    /// <summary>
    /// There are two levels, 0 and 1, so a stored 7 becomes 1 and a stored -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_stored_quality_is_read_clamped_to_the_levels(int stored, int expected)
    {
        _store.SetInt(GameQuality.QUALITY_KEY, stored);
        Assert.Equal(expected, GameQuality.GetUserQualitySettingsIndex());
        GameQuality.SetupQualitySettings();
        Assert.Equal(expected, QualitySettings.Level);
    }

    /// <summary>
    /// The stored number is a step and not a rate: step 0 means 30 frames per second, and anything
    /// past the last step means 150.
    /// </summary>
    [Theory]
    [InlineData(9, 150)]
    [InlineData(-4, 30)]
    [InlineData(0, 30)]
    public void A_stored_frame_rate_step_is_read_clamped_and_applied_with_vsync_off(int stored, int fps)
    {
        _store.SetInt(GameQuality.FRAMERATE_KEY, stored);
        GameQuality.SetupFramerate();
        Assert.Equal(fps, Application.TargetFrameRate);
        Assert.False(Application.VSync);
    }

    /// <summary>
    /// The extreme deltas guard the arithmetic. In plain int addition 1 + int.MaxValue wraps to a
    /// negative number and would clamp to step 0, where the last step, 2, is expected.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(0, -1, 0)]
    [InlineData(1, int.MaxValue, 2)]
    [InlineData(1, int.MinValue, 0)]
    public void The_frame_rate_arrows_stay_within_the_steps_and_store_the_step(int start, int delta, int expected)
    {
        _store.SetInt(GameQuality.FRAMERATE_KEY, start);
        GameQuality.UpdateFramerateIndex(delta);
        Assert.Equal(expected, GameQuality.GetUserFramerateIndex());
        // The default of -1 is not a valid step, so a missing key can't pass for a stored 0.
        Assert.Equal(expected, _store.GetInt(GameQuality.FRAMERATE_KEY, -1));
        Assert.Equal(GameQuality.Framerates[expected], Application.TargetFrameRate);
    }

    /// <summary>
    /// The first two devices differ only in their GPU name, so the name alone brings the level down
    /// from 1 to 0. The third has an ordinary name but a lower first figure, 1024 instead of 3072,
    /// which is enough for level 0 as well.
    /// </summary>
    [Fact]
    public void A_weak_or_blacklisted_device_gets_the_low_level_when_dynamic_quality_is_off()
    {
        VantorManager.remoteConfig.dynamic_quality = 0;
        GameQuality.Device = new DeviceSpecs(3072, 1024, "Adreno (TM) 308");
        Assert.Equal(0, GameQuality.GetQualitySettingsIndexForDevice());
        GameQuality.Device = new DeviceSpecs(3072, 1024, "Some GPU");
        Assert.Equal(1, GameQuality.GetQualitySettingsIndexForDevice());
        GameQuality.Device = new DeviceSpecs(1024, 1024, "Some GPU");
        Assert.Equal(0, GameQuality.GetQualitySettingsIndexForDevice());
    }

    [Fact]
    public void Dynamic_quality_gives_the_high_level_within_the_cap()
    {
        // Nothing is stored in this test, so the level comes from the dynamic setting and not from
        // an earlier choice.
        VantorManager.remoteConfig.dynamic_quality = 1;
        var index = GameQuality.GetUserQualitySettingsIndex();
        Assert.Equal(1, index);
        Assert.InRange(index, 0, QualitySettings.LevelCount - 1);
    }

    [Fact]
    public void The_quality_switch_stores_its_choice_clamped_and_tells_listeners()
    {
        var heard = new List<int>();
        GameQuality.OnQualityIndexChanged += heard.Add;
        GameQuality.SetSuggestedQuality(5);
        Assert.Equal(1, _store.GetInt(GameQuality.QUALITY_KEY, -1));
        // Listeners hear the clamped 1, not the requested 5, so they can use the number as a level
        // index directly.
        Assert.Equal([1], heard);
        GameQuality.SetSuggestedQuality(0);
        Assert.Equal(0, QualitySettings.Level);
        Assert.False(GameQuality.IsHighQuality());
    }

    /// <summary>
    /// Removing the stored key is not enough, because GameQuality also remembers the choice in
    /// memory. The final read gives 1 only if the remembered 0 has gone too.
    /// </summary>
    [Fact]
    public void Resetting_the_tracker_forgets_the_cached_choice_too()
    {
        GameQuality.SetSuggestedQuality(0);
        Assert.Equal(0, GameQuality.GetUserQualitySettingsIndex());
        using var engine = new Bonebrew.Engine.Engine();
        var tracker = new SceneObject("t").AddComponent<FPSTracker>();
        tracker.Reset();
        Assert.False(_store.HasKey(GameQuality.QUALITY_KEY));
        VantorManager.remoteConfig.dynamic_quality = 1;
        Assert.Equal(1, GameQuality.GetUserQualitySettingsIndex());
    }

    /// <summary>
    /// With no samples the average is 0 and not the result of dividing by zero. That 0 lies below
    /// the minimum of 45 but must not count as low, or a run that measured nothing would store the
    /// low level.
    /// </summary>
    [Fact]
    public void An_average_over_no_samples_is_zero_not_low_and_decides_nothing()
    {
        using var engine = new Bonebrew.Engine.Engine();
        var tracker = new SceneObject("t").AddComponent<FPSTracker>();
        tracker.StartCalculating();
        Assert.Equal(0f, tracker.AverageFps());
        Assert.False(tracker.IsLow());
        tracker.CalculateResults();
        Assert.False(_store.HasKey(GameQuality.QUALITY_KEY));
        Assert.Null(FPSTracker.RunDecision);
    }

    [Fact]
    public void The_average_counts_only_the_samples_taken()
    {
        using var engine = new Bonebrew.Engine.Engine();
        var tracker = new SceneObject("t").AddComponent<FPSTracker>();
        // Only two slots are filled, giving (50 + 40) / 2 = 45. Counting unfilled slots as zeros
        // would pull the average under the minimum and turn the verdict round.
        tracker.fpsArray[0] = 50f;
        tracker.fpsArray[1] = 40f;
        Assert.Equal(45f, tracker.AverageFps());
        tracker.CalculateResults();
        // 45 reaches the shipped minimum of 45: the high level is chosen and stored.
        Assert.Equal(1, _store.GetInt(GameQuality.QUALITY_KEY, -1));
    }

    [Fact]
    public void A_run_measures_from_the_level_start_and_stores_the_verdict_through_the_games_start_up()
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), MinLoadingTime = 0f, Autoplay = true });
        // Set after the host is built and before start-up runs, so that the measurement uses this
        // limit.
        VantorManager.remoteConfig.auto_quality_max_timer = 3;
        host.RunUntilReady();
        Assert.True(host.RunUntil(() => FPSTracker.RunDecision != null, 1000), "the measurement never decided");
        // Frames of 0.02 s are 50 per second, above the minimum of 45.
        Assert.Equal(50f, FPSTracker.RunAverageFps, 1);
        // The host has its own store, so the verdict is looked up there and not in _store.
        Assert.Equal(1, host.Store.GetInt(GameQuality.QUALITY_KEY, -1));
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// A quality given in the options holds for this run only: it is applied in full, yet the key
    /// stays absent from the store, so the player's saved choice is untouched.
    /// </summary>
    [Fact]
    public void Quality_zero_for_a_run_draws_low_swaps_the_marked_trees_and_is_not_stored()
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), MinLoadingTime = 0f, Quality = 0, FramerateIndex = 0 });
        host.RunUntilReady();
        host.RunSeconds(0.1);
        Assert.Equal(0, QualitySettings.Level);
        Assert.True(ShaderGlobals.IsKeywordEnabled(PerformanceManager.LowQualityKeyword));
        Assert.Equal(30, Application.TargetFrameRate);
        var marked = new List<ToggleOnLowQuality>();
        // Inactive objects must be included, because low quality has already switched the marked
        // ones off and a plain search would miss them.
        SceneObject.FindAllOfKind(marked, includeInactive: true);
        Assert.NotEmpty(marked);
        Assert.All(marked, m => Assert.False(m.SceneObject.ActiveSelf));
        Assert.False(host.Store.HasKey(GameQuality.QUALITY_KEY));

        // Changing the level while the game runs must undo both effects, the shader keyword and
        // the hidden objects, without a restart.
        GameQuality.SetSuggestedQuality(1);
        Assert.False(ShaderGlobals.IsKeywordEnabled(PerformanceManager.LowQualityKeyword));
        Assert.All(marked, m => Assert.True(m.SceneObject.ActiveSelf));
    }
}
