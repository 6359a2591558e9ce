/*
 * Tests VantorManager's start-up waits, consent popup, pings, level events and session handling
 * without the whole game. Start fills in the options and calls Init, _rig.Advance then moves time
 * forward, and the assertions read static state or the events recorded by StubNative.
 * VantorManager keeps its state in statics, so it is reset both before and after each test.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Tests.UI;
using VantorSpace;

namespace Bonebrew.Game.Tests.Publisher;

public sealed class StartupWaitTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly UITestRig _rig = new();

    public StartupWaitTests() => VantorManager.ResetForNewRun();

    /// <summary>
    /// The folder is deleted last, after the rig and the manager that were given its path are done
    /// with.
    /// </summary>
    public void Dispose()
    {
        _rig.Dispose();
        VantorManager.ResetForNewRun();
        _data.Dispose();
    }

    /// <summary>
    /// Asking for consent leaves Consent null so that the popup has a question to put; otherwise
    /// consent is given up front and start-up does not stop there. Without a settings path the
    /// shipped settings file is used.
    /// </summary>
    private void Start(StubNative native, bool askForConsent = false, string? settings = null)
    {
        VantorManager.startOptions = new VantorStartOptions
        {
            DataFolder = _data.Path,
            SettingsPath = settings ?? Path.Combine(AppContext.BaseDirectory, "content", "config", "vantor_settings.json"),
            Native = native,
            AskForConsent = askForConsent,
            Consent = askForConsent ? null : true,
        };
        // Init has to follow the assignment above, since it starts up with the options in force at
        // that moment.
        VantorManager.Init();
    }

    [Fact]
    public void An_advertising_id_lookup_that_never_ends_holds_start_up_for_the_id_wait_only()
    {
        // StubNative never reports the end of a lookup, so only the time limit can release
        // start-up. It is still held at 1.5 s and released by 2.5 s, and the id the native side
        // holds is used all the same.
        var native = new StubNative { CheckIdfa = true };
        Start(native);
        _rig.Advance(1.5f);
        Assert.False(VantorManager.initialized);
        _rig.Advance(1f);
        Assert.True(VantorManager.initialized, "start-up still waits on the advertising id");
        Assert.Equal("idfa-secret-0000", VantorManager.deviceIDFA);
    }

    [Fact]
    public void A_native_consent_popup_that_never_answers_holds_start_up_for_the_consent_wait_only()
    {
        var settings = _data.File("settings.json");
        // Shortens the consent wait to 3 s. The checks fall on both sides of it, at 2 s and at 5.5
        // s.
        File.WriteAllText(settings, """{"consentWaitSeconds":3}""");
        Start(new StubNative { AnswersConsent = false }, settings: settings);
        _rig.Advance(2f);
        Assert.False(VantorManager.initialized);
        _rig.Advance(3.5f);
        Assert.True(VantorManager.initialized);
    }

    [Fact]
    public void The_advertising_id_is_sent_to_the_native_side_but_never_to_the_log()
    {
        // Capturing starts before Start so that messages logged during Init are covered too.
        using var logs = new LogCapture();
        var native = new StubNative();
        Start(native);
        _rig.Advance(0.5f);
        Assert.True(VantorManager.initialized);
        Assert.Contains(native.Events, static e => e.StartsWith("app_start ", StringComparison.Ordinal) && e.Contains("idfa-secret-0000", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Messages, static m => m.Text.Contains("idfa-secret-0000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_on_the_popups_no_button_declines()
    {
        Start(new StubNative(), askForConsent: true);
        // The popup appears only once frames have run, so its instance and button can't be read
        // before this.
        _rig.Advance(0.1f);
        var popup = GdprPopup.instance!;
        var rect = popup.declineButton!.GetComponent<RectTransform>()!.Rect;
        // Aims at the middle of the button: a rect at X 100 with width 40 is tapped at 120. The
        // script is keyed by frame number, so the tap is set for the frame after the current one.
        _rig.Script.Tap(_rig.Script.Frame + 1, new System.Numerics.Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
        _rig.Advance(0.2f);
        Assert.Equal(ConsentAnswer.Declined, GdprManager.Consent);
        Assert.Null(GdprPopup.instance);
        _rig.Advance(0.2f);
        Assert.True(VantorManager.initialized);
    }

    [Fact]
    public void The_n_key_declines_and_the_y_key_accepts()
    {
        Start(new StubNative(), askForConsent: true);
        _rig.Advance(0.1f);
        // Press and release fall on consecutive frames, so the key is seen going down before it
        // comes up.
        _rig.Script.PressKey(_rig.Script.Frame + 1, Bonebrew.Engine.Input.Key.N).ReleaseKey(_rig.Script.Frame + 2, Bonebrew.Engine.Input.Key.N);
        _rig.Advance(0.1f);
        Assert.Equal(ConsentAnswer.Declined, GdprManager.Consent);
        Assert.Null(GdprPopup.instance);
    }

    /// <summary>
    /// The clock stands at 19.7 s with no ping and at 20.7 s with one. The next two arrive about a
    /// second after the level's start and its end, well before a second timed ping would be due
    /// near 40 s, so the level calls must have caused them.
    /// </summary>
    [Fact]
    public void A_ping_goes_out_every_twenty_seconds_and_at_each_level_start_and_end()
    {
        var native = new StubNative();
        Start(native);
        _rig.Advance(0.2f);
        int Pings() => native.Events.Count(static e => e.StartsWith("ping ", StringComparison.Ordinal));
        _rig.Advance(19.5f);
        Assert.Equal(0, Pings());
        _rig.Advance(1f);
        Assert.Equal(1, Pings());
        Vantor.LevelStart(4, string.Empty);
        _rig.Advance(1.05f);
        Assert.Equal(2, Pings());
        Vantor.LevelComplete(4, string.Empty);
        _rig.Advance(1.05f);
        Assert.Equal(3, Pings());
        Assert.Contains("\"level\":4", native.Events.Last(static e => e.StartsWith("ping ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void Level_events_carry_stage_zero_and_a_plain_payload_and_the_configured_level_end_is_tracked()
    {
        var native = new StubNative();
        var attribution = new Bonebrew.Game.Platform.DesktopAttributionSdk();
        VantorManager.startOptions = new VantorStartOptions { DataFolder = _data.Path, Native = native, Attribution = attribution, Consent = true, AskForConsent = false };
        VantorManager.Init();
        _rig.Advance(0.2f);
        // Set once start-up is over, so that loading the configuration can't overwrite it. The
        // level number matches the LevelComplete call below, which yields "event tok level=5".
        VantorRemoteConfig.gameSettings.adjust_level_end = 5;
        VantorRemoteConfig.gameSettings.adjust_level_end_token = "tok";
        // Sets stage 3 before the level starts. The level_start event must still report stage 0,
        // while the last event, sent after the level has ended, carries 3.
        Vantor.StageStart(5, 3, string.Empty);
        Vantor.LevelStart(5, string.Empty);
        Vantor.LevelComplete(5, string.Empty);
        Vantor.SendEvent("plain", "c");
        var start = native.Events.Single(static e => e.StartsWith("level_start ", StringComparison.Ordinal));
        // StubNative records an event as name, space and JSON, so cutting off the name and the
        // space leaves a parsable document.
        using var payload = System.Text.Json.JsonDocument.Parse(start["level_start ".Length..]);
        var root = payload.RootElement;
        Assert.Equal(0, root.GetProperty("stage").GetInt32());
        Assert.Equal(string.Empty, root.GetProperty("placement").GetString());
        Assert.Equal(string.Empty, root.GetProperty("ad_network").GetString());
        Assert.Equal(0, root.GetProperty("revenue").GetDouble());
        Assert.True(root.GetProperty("batch_mode").GetBoolean());
        Assert.Contains("\"stage\":3", native.Events.Last(), StringComparison.Ordinal);
        Assert.Contains("event tok level=5", attribution.Calls);
    }

    /// <summary>
    /// The limit is inclusive: 119 s away keeps the session, 120 s opens a new one.
    /// </summary>
    [Theory]
    [InlineData(119, 0)]
    [InlineData(120, 1)]
    public void Coming_back_after_two_minutes_reopens_the_session(int secondsAway, int appStarts)
    {
        var native = new StubNative();
        Start(native);
        _rig.Advance(0.5f);
        var now = 1_700_000_000L;
        // The lambda captures the variable and not its value, so adding to now below moves the
        // engine's clock.
        _rig.Engine.Clock.UnixTimeSource = () => now;
        // Start-up sends app_start itself, so the test compares against this count and not against
        // zero.
        var before = native.Events.Count(static e => e.StartsWith("app_start ", StringComparison.Ordinal));
        VantorManager.OnApplicationFocus(false);
        now += secondsAway;
        VantorManager.OnApplicationFocus(true);
        Assert.Equal(before + appStarts, native.Events.Count(static e => e.StartsWith("app_start ", StringComparison.Ordinal)));
    }
}
