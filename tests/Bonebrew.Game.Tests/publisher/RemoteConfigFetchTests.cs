/*
 * Checks which configuration the game ends up with at start-up: the shipped document, the copy
 * stored in the data folder, or one fetched from a loopback server. Most tests tick a PublisherRun
 * until VantorManager is initialised, then read the static state of VantorRemoteConfig and
 * VantorManager. A fetch takes two requests: one under /configs/version/, whose answer names a
 * url, and one for the document at that url. Answer builds a healthy pair of replies, and Fault
 * spoils one part of the exchange chosen by name. The address rules and the document parser are
 * also tested directly, without a game run.
 */
using Bonebrew.Engine;
using VantorSpace;

namespace Bonebrew.Game.Tests.Publisher;

public sealed class RemoteConfigFetchTests
{
    /// <summary>
    /// The timer is 333 here, 555 in the fetched document and 420 in the shipped one, so a single
    /// assertion on level_timer_seconds tells which document won.
    /// </summary>
    private const string StoredDocument = """{"game_config":{"level_timer_seconds":333,"starting_gold_value":77},"version":""}""";
    private const string FetchedDocument = """{"game_config":{"level_timer_seconds":555,"starting_gold_value":99},"localization":[{"code":"hello","en":"Hello","de":"Hallo"}],"version":"2.5"}""";

    [Fact]
    public void With_no_server_the_game_starts_and_plays_on_the_shipped_document()
    {
        // Declared before the run so that it is disposed after it: using declarations unwind in
        // reverse, and the folder must outlive the game that works in it.
        using var data = new TempDataFolder();
        using var run = new PublisherRun(data.Path, consent: true);
        run.RunUntilInitialized();
        run.Host.RunUntilReady();
        Assert.Equal(VantorConfigSource.Shipped, VantorRemoteConfig.source);
        Assert.Equal(420, VantorManager.remoteConfig.level_timer_seconds);
        // Falling back to the shipped document must not write it out as a stored one, or the next
        // run would report Stored instead of Shipped.
        Assert.False(File.Exists(PublisherRun.StoredDocumentPath(data.Path)));
    }

    [Fact]
    public void A_fetched_document_is_in_force_in_the_same_run_and_the_next_one()
    {
        using var data = new TempDataFolder();
        using var server = new LoopbackServer(request => Answer(request, "SERVER", LoopbackResponse.Json(FetchedDocument)));
        // The block form ends the first run before the second one starts on the same folder.
        using (var run = new PublisherRun(data.Path, configUrl: server.BaseAddress, consent: true))
        {
            run.RunUntilInitialized();
            Assert.Equal(VantorConfigSource.Fetched, VantorRemoteConfig.source);
            Assert.Equal(555, VantorManager.remoteConfig.level_timer_seconds);
            Assert.Equal("2.5", VantorManager.appVersion);
            Assert.Equal("Hello", VantorLocalization.GetLocalizedText("hello"));
            run.Host.RunUntilReady();
            Assert.Equal(99, VantorManager.remoteConfig.starting_gold_value);
        }

        // Assert.Single fails on zero matches and on two, so this also proves that the version was
        // asked for once. The second run adds no request because it gets no config address.
        var version = Assert.Single(server.Requests, static r => r.Target.StartsWith("/configs/version/", StringComparison.Ordinal));
        Assert.Equal("Bearer 6b1e4f2a-9c3d-4e7b-8a5f-2d0c9b7e1a34", version.Headers["Authorization"]);
        var document = Assert.Single(server.Requests, static r => r.Target == "/doc.json");
        Assert.False(document.Headers.ContainsKey("Authorization"), "the bearer token went to the document address");
        // The stored text equals the served text character for character, so the document is kept
        // as received and not serialised again from the parsed record.
        Assert.Equal(FetchedDocument, File.ReadAllText(PublisherRun.StoredDocumentPath(data.Path)));

        // Without a configUrl this run has no server to ask, so 555 can only come from the file
        // the first run left behind.
        using (var next = new PublisherRun(data.Path, consent: true))
        {
            next.RunUntilInitialized();
            Assert.Equal(VantorConfigSource.Stored, VantorRemoteConfig.source);
            Assert.Equal(555, VantorManager.remoteConfig.level_timer_seconds);
        }
    }

    /// <summary>
    /// Each name selects an arm of the switch in Fault, except "refused", which the test handles by
    /// pointing at a closed port. A new name needs an arm there too, since an unknown one throws
    /// inside the server's callback.
    /// </summary>
    public static TheoryData<string> Faults() =>
    [
        "refused", "slow", "500", "html", "truncated", "huge", "wrong-types", "bad-version", "empty-url",
        "url-other-port", "url-other-address", "redirect-other-port", "redirect-to-plain-remote", "no-game-config-array", "version-500",
    ];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_server_fault_ends_loading_within_its_time_out_and_keeps_the_old_values_whole(string fault)
    {
        using var data = new TempDataFolder();
        // Written before the run starts, so that there are old values to keep; with an empty
        // folder the fallback would be the shipped 420.
        File.WriteAllText(PublisherRun.StoredDocumentPath(data.Path), StoredDocument);
        // This server and the next would hand out a perfectly valid document. Their empty request
        // lists at the end therefore show that the address itself was turned down before any
        // connection, not that the content was rejected.
        using var other = new LoopbackServer(static _ => LoopbackResponse.Json(FetchedDocument));
        // The second loopback address covers a change of host, where the server above covers a
        // change of port on the same host.
        using var otherAddress = new LoopbackServer(static _ => LoopbackResponse.Json(FetchedDocument), "127.0.0.2");
        using var server = new LoopbackServer(request => Fault(request, fault, other, otherAddress));
        var configUrl = fault == "refused" ? "http://127.0.0.1:" + ClosedPort() : server.BaseAddress;
        using var logs = new LogCapture();
        using var run = new PublisherRun(data.Path, configUrl: configUrl, consent: true, requestTimeout: 0.5f);

        var seconds = run.RunUntilInitialized();

        // Two requests at most, each bounded by its 0.5 s time-out, plus a loaded machine's slack.
        Assert.True(seconds < 8, $"start-up took {seconds:0.00} s");
        Assert.Equal(VantorConfigSource.Stored, VantorRemoteConfig.source);
        Assert.Equal(333, VantorManager.remoteConfig.level_timer_seconds);
        Assert.Equal(77, VantorManager.remoteConfig.starting_gold_value);
        // The file is compared as well as the values in memory, because a bad answer written to
        // disk would only show up in the next run.
        Assert.Equal(StoredDocument, File.ReadAllText(PublisherRun.StoredDocumentPath(data.Path)));
        Assert.Empty(other.Requests);
        Assert.Empty(otherAddress.Requests);
        Assert.True(logs.Count(LogKind.Error, "remote config") > 0, $"no error logged for `{fault}`");
        foreach (var message in logs.Messages)
        {
            // Error messages may describe the failure but not quote the version request's query,
            // which carries both the device id and request_id.
            Assert.DoesNotContain(VantorManager.deviceId, message.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("request_id", message.Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_redirect_within_the_config_servers_origin_is_followed()
    {
        using var data = new TempDataFolder();
        // The redirect target has to be matched first. Answer gives the redirect to every request
        // that is not a version request, so without this branch /doc2.json would redirect to
        // itself.
        using var server = new LoopbackServer(request => request.Target == "/doc2.json"
            ? LoopbackResponse.Json(FetchedDocument)
            : Answer(request, "redirect", LoopbackResponse.Redirect("/doc2.json", 307)));
        using var run = new PublisherRun(data.Path, configUrl: server.BaseAddress, consent: true);
        run.RunUntilInitialized();
        Assert.Equal(VantorConfigSource.Fetched, VantorRemoteConfig.source);
        Assert.Equal(555, VantorManager.remoteConfig.level_timer_seconds);
    }

    [Fact]
    public void The_version_request_escapes_the_ids_it_puts_in_the_query()
    {
        using var data = new TempDataFolder();
        // The id holds a space, an ampersand, an equals sign and a hash, which must arrive as %20,
        // %26, %3D and %23. Left raw, the ampersand would begin a second device_id parameter and
        // the hash would cut the query short.
        File.WriteAllText(Path.Combine(data.Path, "VantorSettings.json"), """{"deviceId":"a b&device_id=evil#x"}""");
        using var server = new LoopbackServer(request => Answer(request, "SERVER", LoopbackResponse.Json(FetchedDocument)));
        using var run = new PublisherRun(data.Path, configUrl: server.BaseAddress, consent: true);
        run.RunUntilInitialized();
        var version = Assert.Single(server.Requests, static r => r.Target.StartsWith("/configs/version/", StringComparison.Ordinal));
        Assert.EndsWith("&device_id=a%20b%26device_id%3Devil%23x", version.Target, StringComparison.Ordinal);
        // Takes the text between "request_id=" and the next ampersand, which must be nine
        // characters long.
        var requestId = version.Target.Split("request_id=")[1].Split('&')[0];
        Assert.Equal(9, requestId.Length);
    }

    [Theory]
    [InlineData("https://config.example.com", "https://config.example.com/doc", true)]
    [InlineData("https://config.example.com", "http://config.example.com/doc", false)]
    [InlineData("https://config.example.com", "https://evil.example.com/doc", false)]
    [InlineData("https://config.example.com", "ftp://config.example.com/doc", false)]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/doc", true)]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5001/doc", false)]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.2:5000/doc", false)]
    [InlineData("http://[::1]:5000", "http://[::1]:5000/doc", true)]
    [InlineData("http://10.0.0.1:5000", "http://10.0.0.1:5000/doc", false)]
    public void Only_https_to_a_named_host_or_http_to_a_named_loopback_origin_is_allowed(string server, string address, bool allowed) =>
        Assert.Equal(allowed, new VantorWebPolicy([server]).IsAllowed(new Uri(address)));

    /// <summary>
    /// A null game_config is accepted and replaced by a default record, so callers can read its
    /// fields without a null check. A value of the wrong type, or a root that is not an object,
    /// makes the parse return false instead.
    /// </summary>
    [Fact]
    public void A_document_without_game_config_keeps_a_whole_default_tuning_record()
    {
        Assert.True(VantorRemoteConfig.TryParseDocument("""{"game_config":null,"version":"3"}""", out var document, out _));
        Assert.NotNull(document.game_config);
        Assert.Equal(420, document.game_config.level_timer_seconds);
        Assert.False(VantorRemoteConfig.TryParseDocument("""{"game_config":{"level_timer_seconds":"soon"}}""", out _, out _));
        Assert.False(VantorRemoteConfig.TryParseDocument("[1,2]", out _, out _));
    }

    private static LoopbackResponse Answer(LoopbackRequest request, string _, LoopbackResponse document, string? documentUrl = null)
    {
        if (request.Target.StartsWith("/configs/version/", StringComparison.Ordinal))
        {
            var url = documentUrl ?? "http://127.0.0.1:" + request.Headers["Host"].Split(':')[1] + "/doc.json";
            // The ordinal replace is case-sensitive, so it fills in the upper-case URL and leaves
            // the lower-case "url" key alone.
            return LoopbackResponse.Json("""{"version":"2.5","debug":false,"mediation_debugger":false,"gdpr":true,"url":"URL"}""".Replace("URL", url, StringComparison.Ordinal));
        }

        return document;
    }

    /// <summary>
    /// Arms that go through Answer keep the version reply well formed, so the failure falls on the
    /// document step or on the url that leads to it. "version-500" and "bad-version" break the
    /// first step instead. "slow" waits 3 s against a time-out of 0.5 s, and "huge" sends a little
    /// over 2 MiB of well-formed JSON, so its size is what must stop it.
    /// </summary>
    private static LoopbackResponse Fault(LoopbackRequest request, string fault, LoopbackServer other, LoopbackServer otherAddress) => fault switch
    {
        "slow" => Answer(request, fault, LoopbackResponse.Json(FetchedDocument) with { Delay = TimeSpan.FromSeconds(3) }),
        "500" => Answer(request, fault, new LoopbackResponse(500, "oops")),
        "version-500" => new LoopbackResponse(500, "oops"),
        "html" => Answer(request, fault, new LoopbackResponse(200, "<html><body>Login</body></html>", "text/html")),
        "truncated" => Answer(request, fault, LoopbackResponse.Json(FetchedDocument) with { TruncateAfter = 20 }),
        "huge" => Answer(request, fault, LoopbackResponse.Json("{\"version\":\"" + new string('x', 2 * 1024 * 1024) + "\"}")),
        "wrong-types" => Answer(request, fault, LoopbackResponse.Json("""{"game_config":{"level_timer_seconds":"555"}}""")),
        "no-game-config-array" => Answer(request, fault, LoopbackResponse.Json("""{"game_config":[1,2,3]}""")),
        "bad-version" => request.Target.StartsWith("/configs/version/", StringComparison.Ordinal) ? LoopbackResponse.Json("{not json") : LoopbackResponse.Json(FetchedDocument),
        "empty-url" => Answer(request, fault, LoopbackResponse.Json(FetchedDocument), documentUrl: string.Empty),
        "url-other-port" => Answer(request, fault, LoopbackResponse.Json(FetchedDocument), documentUrl: other.BaseAddress + "/doc.json"),
        "url-other-address" => Answer(request, fault, LoopbackResponse.Json(FetchedDocument), documentUrl: otherAddress.BaseAddress + "/doc.json"),
        "redirect-other-port" => Answer(request, fault, LoopbackResponse.Redirect(other.BaseAddress + "/doc.json")),
        "redirect-to-plain-remote" => Answer(request, fault, LoopbackResponse.Redirect("http://config.example.invalid/doc.json")),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
    };

    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port. Once the listener stops, nothing answers
        // there and a connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Read while the listener is running, because before Start the end point still holds the
        // requested 0.
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
