/*
 * Exercises the publisher layer from start-up to shutdown: settings file, consent popup,
 * analytics, localisation, links, offline time, server time, attribution and exception reports. A
 * PublisherRun starts the layer on a temporary data folder, and a second run on the same folder
 * plays the part of a restart. Passing consent: true means the question is already answered;
 * leaving it out leaves it open. Events are held in memory until consent, then recorded to daily
 * files, and with a collector address they are also queued and posted in batches. Much of the
 * state is static, so values are read while their run is alive.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Platform;
using VantorSpace;

namespace Bonebrew.Game.Tests.Publisher;

public sealed class PublisherLayerTests
{
    [Fact]
    public void An_empty_device_id_gets_a_generated_one_that_is_written_at_once_and_kept()
    {
        using var data = new TempDataFolder();
        var settings = data.File("VantorSettings.json");
        // Only the id is empty. The other members are there to show that filling it in does not
        // lose them.
        File.WriteAllText(settings, """{"deviceId":"","source":"ads","level":4}""");
        string first;
        using (var run = new PublisherRun(data.Path, consent: true))
        {
            first = VantorManager.deviceId;
            Assert.True(Guid.TryParse(first, out _));
            Assert.Contains(first, File.ReadAllText(settings), StringComparison.Ordinal);
            Assert.Equal("ads", VantorManager.source);
            // The settings are written by way of a .tmp file beside the real one, which must be
            // gone once the save is done.
            Assert.False(File.Exists(settings + ".tmp"), "the temporary file was left behind");
        }

        // Same folder, new run: the id has to come from the file this time, since generating
        // another would give a different value.
        using (var again = new PublisherRun(data.Path, consent: true))
        {
            Assert.Equal(first, VantorManager.deviceId);
        }
    }

    [Fact]
    public void A_broken_settings_file_is_logged_and_replaced_whole_by_the_next_save()
    {
        using var data = new TempDataFolder();
        var settings = data.File("VantorSettings.json");
        // Cut off after the first member, so it is not valid JSON.
        File.WriteAllText(settings, "{\"deviceId\":\"abc\",");
        // Capturing must begin before the run is created, because the error is logged during
        // start-up.
        using var logs = new LogCapture();
        using var run = new PublisherRun(data.Path, consent: true);
        Assert.Equal(1, logs.Count(LogKind.Error, "Vantor save file was invalid!"));
        // Parse throws on leftovers of the broken text, so this also proves that the file was
        // replaced and not appended to.
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(VantorManager.deviceId, written.RootElement.GetProperty("deviceId").GetString());
    }

    [Fact]
    public void A_second_init_does_nothing_and_the_start_counter_grows_once_per_start()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        Assert.Equal(1, VantorManager.gameStartCount);
        // The counter is checked in memory and in the store, since a repeated Init could raise
        // either one.
        Vantor.Init();
        Assert.Equal(1, VantorManager.gameStartCount);
        Assert.Equal(1, run.Host.Store.GetInt(VantorManager.VANTOR_GAME_START_COUNT));
    }

    [Fact]
    public void The_consent_popup_offers_yes_and_no_and_a_refusal_is_kept_and_stops_every_event()
    {
        using var data = new TempDataFolder();
        using (var run = new PublisherRun(data.Path))
        {
            // The popup needs a few steps to appear, as no consent was given to this run.
            run.Run(3);
            var popup = GdprPopup.instance;
            Assert.NotNull(popup);
            Assert.True(popup!.declineButton!.SceneObject.ActiveInHierarchy, "no way to decline");
            Assert.True(popup.acceptButton!.SceneObject.ActiveInHierarchy);
            popup.ClickDecline();
            run.RunUntilInitialized();
            Vantor.LevelStart(1, string.Empty);
            Assert.Equal(ConsentAnswer.Declined, GdprManager.Consent);
            Assert.Equal(0, VantorManager.analytics!.RecordedCount);
        }

        // Checked after the run was disposed, so events written during shutdown would be caught
        // too. The folder itself may exist or not.
        Assert.False(Directory.Exists(data.File("analytics")) && Directory.GetFiles(data.File("analytics"), "events-*").Length > 0, "events were written after a refusal");
        // The refusal is read back from the earlier run, so the player is not asked again.
        using (var next = new PublisherRun(data.Path))
        {
            next.Run(3);
            Assert.Null(GdprPopup.instance);
            Assert.Equal(ConsentAnswer.Declined, GdprManager.Consent);
        }
    }

    [Fact]
    public void The_popup_never_holds_start_up_and_events_are_held_in_memory_until_it_is_answered()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path);
        // Initialisation must finish within the limit while the question is still open; waiting
        // for an answer here would lock players out of the game.
        run.RunUntilInitialized(limitSeconds: 2);
        run.Host.RunUntilReady();
        Assert.NotNull(GdprPopup.instance);
        Vantor.LevelStart(2, string.Empty);
        Assert.Equal(0, VantorManager.analytics!.RecordedCount);
        Assert.False(Directory.Exists(data.File("analytics")), "something was written before the answer");
        // LevelStart accounts for one held event, so start-up must have held at least one more.
        Assert.True(VantorPlatformManager.HeldCount >= 2);
        // Accepting releases the held events within the call itself: the checks below follow
        // without another step.
        GdprPopup.instance!.ClickAccept();
        Assert.Contains(VantorManager.analytics.Recorded, static line => line.Contains("\"level_start\"", StringComparison.Ordinal));
        Assert.Equal(0, VantorPlatformManager.HeldCount);
    }

    [Fact]
    public void Recorded_events_never_carry_the_device_advertising_or_external_ids()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        run.RunUntilInitialized();
        // Set before the event, so that it could leak into the recorded line if the recorder
        // copied it.
        VantorManager.externalDeviceId = "ext-id-1234";
        Vantor.LevelStart(3, "ctx");
        var file = Directory.GetFiles(data.File("analytics"), "events-*.jsonl").Single();
        var text = File.ReadAllText(file);
        // Guards the checks below, which would also pass on a file with no events in it.
        Assert.Contains("\"level_start\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain(VantorManager.deviceId, text, StringComparison.Ordinal);
        Assert.DoesNotContain("ext-id-1234", text, StringComparison.Ordinal);
        Assert.DoesNotContain(VantorManager.ZeroGuid, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_last_fourteen_days_of_analytics_files_are_kept()
    {
        using var data = new TempDataFolder();
        var folder = Directory.CreateDirectory(data.File("analytics")).FullName;
        // Twenty old files, days 01 to 20. The run adds its own file for today, so fourteen files
        // means today's plus days 08 to 20, and 01 to 07 are deleted. Old files survive despite
        // their age, so the limit counts files and not days passed.
        for (var day = 1; day <= 20; day++)
        {
            File.WriteAllText(Path.Combine(folder, $"events-2020-01-{day:00}.jsonl"), "{}\n");
        }

        using var run = new PublisherRun(data.Path, consent: true);
        run.RunUntilInitialized();
        // The day is zero-padded in the name, so ordinal order is also date order.
        var files = Directory.GetFiles(folder, "events-*.jsonl").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(14, files.Count);
        Assert.Equal("events-2020-01-08.jsonl", files[0]);
    }

    [Fact]
    public void Batches_go_to_the_collector_and_a_failing_collector_keeps_them_queued_across_a_restart()
    {
        using var data = new TempDataFolder();
        var failing = true;
        var deviceId = string.Empty;
        // The handler reads the captured flag at each request, so the same server can fail first
        // and recover later without changing its address.
        using var collector = new LoopbackServer(_ => failing ? new LoopbackResponse(500, "down") : LoopbackResponse.Json("{}"));
        using (var run = new PublisherRun(data.Path, consent: true, analyticsUrl: collector.BaseAddress + "/events"))
        {
            run.RunUntilInitialized();
            run.Run(20);
            // Requests have arrived and were answered with 500, yet the events must still be
            // queued.
            Assert.True(VantorManager.analytics!.QueuedCount >= 2);
            Assert.NotEmpty(collector.Requests);
            // Copied out because the check on the queue file happens after this run has ended.
            deviceId = VantorManager.deviceId;
        }

        var queue = File.ReadAllLines(Path.Combine(data.File("analytics"), "queue.jsonl"));
        Assert.Contains(queue, static line => line.Contains("\"app_start\"", StringComparison.Ordinal));
        // The device id is not stored with queued events. It is added when a batch is posted, as
        // the check on the last request body shows.
        Assert.DoesNotContain(queue, line => line.Contains(deviceId, StringComparison.Ordinal));

        failing = false;
        var posted = collector.Requests.Count;
        using (var next = new PublisherRun(data.Path, consent: true, analyticsUrl: collector.BaseAddress + "/events"))
        {
            next.RunUntilInitialized();
            // Ends as soon as the queue is empty; the limit of 400 rounds turns a stuck queue into
            // a failed assertion instead of a hang.
            for (var i = 0; i < 400 && VantorManager.analytics!.QueuedCount > 0; i++)
            {
                next.Run(5);
            }

            Assert.Equal(0, VantorManager.analytics!.QueuedCount);
            var last = collector.Requests.Last();
            Assert.Equal("POST", last.Method);
            Assert.Contains("\"events\":[", last.Body, StringComparison.Ordinal);
            Assert.Contains(VantorManager.deviceId, last.Body, StringComparison.Ordinal);
        }

        Assert.True(collector.Requests.Count > posted);
        // The queue file must still exist, since ReadAllLines throws on a missing one, but it has
        // no lines left to send again.
        Assert.Empty(File.ReadAllLines(Path.Combine(data.File("analytics"), "queue.jsonl")));
    }

    [Fact]
    public void A_known_key_without_a_text_in_the_current_language_shows_the_english_text()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        // Must be set before Setup, which picks the current language from it.
        VantorLocalization.SystemLanguage = static () => VantorLanguages.German;
        VantorLocalization.Setup([new LocalizationData { code = "only_en", en = "Only English {2}", de = "" }]);
        Assert.Equal(VantorLanguages.German, VantorLocalization.currentLanguage);
        // The German text is empty, so the English one is used. The {2} is filled by "7", the
        // second value after the code.
        Assert.Equal("Only English 7", VantorLocalization.GetLocalizedText("only_en", "", "7"));
        // Not in the list given to Setup, so the built-in texts stay available beside it.
        Assert.Equal("JA, EINVERSTANDEN (Y)", VantorLocalization.GetLocalizedText("gdpr_yes"));
        Assert.Equal("NOT FOUND[nope]", VantorLocalization.GetLocalizedText("nope"));

        VantorLocalization.SystemLanguage = static () => VantorLanguages.Greek;
        // Opened just before the second Setup so that the count covers that call alone.
        using var logs = new LogCapture();
        VantorLocalization.Setup([]);
        Assert.Equal(VantorLanguages.English, VantorLocalization.currentLanguage);
        Assert.Equal(1, logs.Count(LogKind.Warning, "Lanugage: Greek is not supported! Changing to English!"));
    }

    [Fact]
    public void Every_built_in_text_is_there_in_english_and_german()
    {
        foreach (var row in VantorBuiltInTexts.Rows)
        {
            Assert.False(string.IsNullOrWhiteSpace(row.en), row.code);
            Assert.False(string.IsNullOrWhiteSpace(row.de), row.code);
        }
    }

    /// <summary>
    /// Scheme and host are checked separately: the second row has the allowed host but plain http,
    /// the third has https but another host.
    /// </summary>
    [Theory]
    [InlineData("https://legal.example.com/terms", true)]
    [InlineData("http://legal.example.com/terms", false)]
    [InlineData("https://evil.example.com/terms", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Links_open_only_over_https_to_an_allowed_host(string address, bool opens)
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        VantorManager.buildSettings.openUrlHosts = ["https://legal.example.com"];
        VantorManager.buildSettings.gdprTermOfUseLink = address;
        Assert.Equal(opens, GdprPopup.OpenLink("gdpr_term_of_use_link"));
        // The result and the recorded openings must agree, so a refusal that still opened the link
        // would fail here.
        Assert.Equal(opens ? 1 : 0, run.Urls.Opened.Count);
    }

    /// <summary>
    /// Feeds the tracker made-up clock values. A server time of -1 means offline: the count starts
    /// at 100, so 105 is 5 s offline and leaves the total at 0, short of the 10 given to
    /// StartTracking, while 112.6 is past it and stores 12.6. The total may return to 0 only once
    /// the report has really been recorded.
    /// </summary>
    [Fact]
    public void The_offline_total_is_kept_until_its_report_was_handed_over()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path);
        // Set by hand because this test does not run the normal start-up.
        VantorManager.initialized = true;
        VantorOfflineManager.StartTracking(VantorManager.vantorSavedSettings, VantorManager.vantorSavePath, 10f);
        // StartTracking is needed to hand over the settings and path, but its own loop would mix
        // real time into the values below.
        VantorOfflineManager.CancelOfflineTask();
        VantorOfflineManager._startTime = 0f;
        VantorOfflineManager.OfflineTimeTracker(-1, 100f, 100f);
        VantorOfflineManager.OfflineTimeTracker(-1, 105f, 105f);
        Assert.Equal(0f, VantorManager.vantorSavedSettings.offlineTime);
        VantorOfflineManager.OfflineTimeTracker(-1, 112.6f, 112.6f);
        Assert.Equal(12.6f, VantorManager.vantorSavedSettings.offlineTime, 3);
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(VantorManager.vantorSavePath)))
        {
            Assert.Equal(12.6, saved.RootElement.GetProperty("offlineTime").GetDouble(), 3);
        }

        // Consent not answered yet: the report is only held, so the total stays.
        VantorOfflineManager.OfflineTimeTracker(1_700_000_000, 113f, 113f);
        Assert.Equal(12.6f, VantorManager.vantorSavedSettings.offlineTime, 3);

        GdprManager.SaveGDPRConsent(true);
        VantorOfflineManager.OfflineTimeTracker(1_700_000_000, 114f, 114f);
        Assert.Equal(0f, VantorManager.vantorSavedSettings.offlineTime);
        // The 12.6 s are reported as whole seconds, rounded to 13.
        Assert.Contains(VantorManager.analytics!.Recorded, static line => line.Contains("\"offline_time\"", StringComparison.Ordinal) && line.Contains("\"context\":\"13\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 60 }, "[60]")]
    [InlineData(new[] { 58, 0, -3, 144 }, "[58,0,-3,144]")]
    public void The_frame_rate_ping_lists_its_samples(int[] samples, string expected) =>
        Assert.Equal(expected, VantorManager.FrameRateText([.. samples]));

    [Fact]
    public void The_frame_rate_ping_lists_a_long_run_of_samples_in_full()
    {
        // int.MinValue has the longest text an int can have, 11 characters, so the result is 50 *
        // 11 + 49 commas + 2 brackets = 601 characters and shows any cut-off.
        var samples = Enumerable.Repeat(int.MinValue, 50).ToList();
        Assert.Equal("[" + string.Join(",", samples) + "]", VantorManager.FrameRateText(samples));
    }

    [Fact]
    public void Without_a_server_offline_tracking_never_asks_for_the_time_and_counts_nothing()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        run.RunUntilInitialized();
        var asked = 0;
        // Replaces the real time request with a counter, and must be in place before
        // StartTracking.
        VantorOfflineManager.ServerTimeSource = () =>
        {
            asked++;
            return Task.FromResult(-1);
        };
        VantorOfflineManager.StartTracking(VantorManager.vantorSavedSettings, VantorManager.vantorSavePath, 1f);

        // Five seconds of real time: a tracking loop would have asked five times and saved a slice.
        run.Run(250);
        Assert.False(VantorOfflineManager.IsTracking);
        Assert.Equal(0, asked);
        Assert.Equal(0f, VantorManager.vantorSavedSettings.offlineTime);
    }

    [Fact]
    public void With_a_server_offline_tracking_keeps_one_time_request_in_flight()
    {
        using var data = new TempDataFolder();
        // Answers 404 to everything. Having a server address is what lets tracking run, and
        // start-up completes without a usable config.
        using var server = new LoopbackServer(_ => new LoopbackResponse(404, string.Empty));
        using var run = new PublisherRun(data.Path, configUrl: server.BaseAddress, consent: true);
        run.RunUntilInitialized();
        var asked = 0;
        // Without this option SetResult could run the waiting loop's continuation inline, inside
        // the test's own call.
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        VantorOfflineManager.ServerTimeSource = () =>
        {
            asked++;
            // The first request stays open until the test answers it; later ones are answered at
            // once.
            return asked == 1 ? answer.Task : Task.FromResult(1_700_000_000);
        };
        VantorOfflineManager.StartTracking(VantorManager.vantorSavedSettings, VantorManager.vantorSavePath, 10f);
        Assert.True(VantorOfflineManager.IsTracking);

        // An unanswered request holds the loop: no second request however long it takes.
        run.Run(150);
        Assert.Equal(1, asked);

        answer.SetResult(1_700_000_000);

        // Answered: the next question a second later, and one a second after that.
        run.Run(110);
        // 110 steps are about 2.2 s, which gives the first request plus two more; the range leaves
        // one either way for timing.
        Assert.InRange(asked, 2, 4);
        Assert.False(VantorOfflineManager._isServerOffline);
        // The loop belongs to static state and has to be stopped here.
        VantorOfflineManager.CancelOfflineTask();
    }

    [Fact]
    public void Server_time_never_waits_on_the_main_thread()
    {
        using var data = new TempDataFolder();
        // The reply takes 300 ms, so a call that waited for it could not stay under the 200 ms
        // checked below.
        using var server = new LoopbackServer(request => request.Target == "/info"
            ? LoopbackResponse.Json("""{"ts_int":1700000000}""") with { Delay = TimeSpan.FromMilliseconds(300) }
            : new LoopbackResponse(404, string.Empty));
        using var run = new PublisherRun(data.Path, configUrl: server.BaseAddress, consent: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The first call returns -1 at once and leaves the request running. Callers have to ask
        // again later, as the loop below does while stepping the run.
        Assert.Equal(-1, Vantor.GetServerTime());
        Assert.True(clock.ElapsedMilliseconds < 200, $"GetServerTime blocked for {clock.ElapsedMilliseconds} ms");
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Vantor.GetServerTime() < 0 && DateTime.UtcNow < deadline)
        {
            run.Run(5);
        }

        // The upper bound leaves room for the time that passes after the server's answer.
        Assert.InRange(Vantor.GetServerTime(), 1_700_000_000, 1_700_000_100);
    }

    [Fact]
    public void Contexts_are_serialised_so_a_quote_in_a_value_keeps_the_json_valid()
    {
        // Pasting the value into the text unescaped would end the string at the quote, and Parse
        // would throw.
        var context = VantorManager.CurrencyContext(5, 120, "sh\"op");
        using var parsed = System.Text.Json.JsonDocument.Parse(context);
        Assert.Equal("sh\"op", parsed.RootElement.GetProperty("place").GetString());
        Assert.Equal("{\"amount\":5,\"total\":120,\"place\":\"shop\"}", VantorManager.CurrencyContext(5, 120, "shop"));
    }

    /// <summary>
    /// An empty or unreadable referrer falls back to the network name. A readable one wins over it,
    /// with "unknown" turned into "fb_unknown" so that the platform is still recognisable.
    /// </summary>
    [Theory]
    [InlineData("", "net", "net")]
    [InlineData("{not json", "net", "net")]
    [InlineData("""{"fb_install_referrer_publisher_platform":"unknown"}""", "net", "fb_unknown")]
    [InlineData("""{"fb_install_referrer_publisher_platform":"instagram"}""", "net", "instagram")]
    public void An_install_referrer_is_parsed_with_a_guard(string referrer, string network, string source)
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        run.RunUntilInitialized();
        VantorAttribution.SendAttributionToVantor(new AttributionInfo { network = network, fbInstallReferrer = referrer }, 2);
        run.Run(2);
        Assert.Equal(source, VantorManager.source);
        // The source must reach the saved settings as well as the live value, or it would be lost
        // at the next start.
        Assert.Equal(source, VantorManager.vantorSavedSettings.source);
    }

    [Fact]
    public void Exceptions_are_reported_at_most_once_per_five_seconds()
    {
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        run.RunUntilInitialized();
        // Starts the limiter from a known time. At 4 s fewer than 5 have passed, so nothing is
        // reported; at 6 s a report goes out and the limit restarts; at 9 s just 3 have passed.
        // That leaves one report out of three calls.
        VantorDebug._lastEventTimestamp = 0f;
        VantorDebug.LogCallback("boom", "at X", 4f, "scene");
        VantorDebug.LogCallback("boom", "at X", 6f, "scene");
        VantorDebug.LogCallback("boom", "at X", 9f, "scene");
        Assert.Single(VantorManager.analytics!.Recorded, static line => line.Contains("\"unity_exception\"", StringComparison.Ordinal));
    }
}
