/*
 * Answers HTTP requests on a loopback socket with whatever a test's handler returns, including
 * slow, truncated and dropped answers. The constructor binds the socket and starts the accept
 * loop, which hands each connection to its own Serve task. Serve reads one request, records it in
 * the shared queue, calls the handler and writes the answer, then closes the connection. Handlers
 * can run at the same time for several connections, so one that keeps state has to guard it.
 * Disposing cancels the shared token and stops the listener, which ends the accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bonebrew.Tests;

/// <summary>One request the loopback server received.</summary>
public sealed record LoopbackRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// How the loopback server answers one request: a status, headers and a body, optionally after a
/// delay, optionally cut short (the declared length is longer than what is sent) or dropped.
/// </summary>
public sealed record LoopbackResponse(int Status, string Body, string ContentType = "application/json")
{
    /// <summary>
    /// Zero skips the wait. The delay comes before the drop check, so with Drop set the connection
    /// hangs first and then closes.
    /// </summary>
    public TimeSpan Delay { get; init; }

    /// <summary>
    /// Sent in addition to the fixed header lines, not in place of them.
    /// </summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>Send only this many bytes of the body, with the full length declared, then close.</summary>
    public int? TruncateAfter { get; init; }

    /// <summary>Close the connection without answering.</summary>
    public bool Drop { get; init; }

    public static LoopbackResponse Json(string body) => new(200, body);

    public static LoopbackResponse Redirect(string location, int status = 302) =>
        new(status, string.Empty) { Headers = new Dictionary<string, string> { ["Location"] = location } };
}

/// <summary>
/// A minimal HTTP/1.1 server on a loopback address for tests: one request per connection, answered
/// by a handler. It never listens on anything but loopback.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<LoopbackRequest, LoopbackResponse> _handler;
    private readonly ConcurrentQueue<LoopbackRequest> _requests = new();

    /// <summary>
    /// The address must be an IP literal: a host name such as "localhost" fails to parse.
    /// </summary>
    public LoopbackServer(Func<LoopbackRequest, LoopbackResponse> handler, string address = "127.0.0.1")
    {
        var ip = IPAddress.Parse(address);
        if (!IPAddress.IsLoopback(ip))
        {
            throw new ArgumentException("tests listen on loopback only", nameof(address));
        }

        _handler = handler;
        // Port 0 lets the system pick a free port, so servers can run side by side; the number is
        // known only after Start.
        _listener = new TcpListener(ip, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // An IPv6 literal needs brackets in a URL: "::1" becomes "[::1]".
        Host = address.Contains(':', StringComparison.Ordinal) ? "[" + address + "]" : address;
        // Started last because the loop uses the listener and its tasks use the handler.
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Host { get; }

    /// <summary>The server's base address, for example http://127.0.0.1:41234.</summary>
    public string BaseAddress => $"http://{Host}:{Port}";

    public IReadOnlyCollection<LoopbackRequest> Requests => _requests;

    public void Dispose()
    {
        // Also cuts short a delay in progress, whose answer is then never sent.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so a delayed answer does not hold up other connections.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream).ConfigureAwait(false);
                if (request == null)
                {
                    return;
                }

                // Recorded before the handler runs, so a client that has its answer can already
                // find the request here, and dropped ones are listed too.
                _requests.Enqueue(request);
                var response = _handler(request);
                if (response.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(response.Delay, _stop.Token).ConfigureAwait(false);
                }

                if (response.Drop)
                {
                    client.Client.Close(0);
                    return;
                }

                var body = Encoding.UTF8.GetBytes(response.Body);
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(response.Status).Append(" X\r\n");
                head.Append("Content-Type: ").Append(response.ContentType).Append("\r\n");
                // Counts UTF-8 bytes of the whole body, even when truncated: with 50 bytes and
                // TruncateAfter 10, the client is promised 50 and gets 10.
                head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
                head.Append("Connection: close\r\n");
                foreach (var pair in response.Headers)
                {
                    head.Append(pair.Key).Append(": ").Append(pair.Value).Append("\r\n");
                }

                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString())).ConfigureAwait(false);
                var count = response.TruncateAfter is { } cut ? Math.Min(cut, body.Length) : body.Length;
                await stream.WriteAsync(body.AsMemory(0, count)).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped: nothing to answer.
            }
        }
    }

    private static async Task<LoopbackRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line, leaving the body in the stream
        // for the loop below.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0)
            {
                return null;
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines[1..])
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        var body = string.Empty;
        if (headers.TryGetValue("Content-Length", out var length) && int.TryParse(length, out var size) && size > 0)
        {
            var bytes = new byte[size];
            var read = 0;
            // One read may return only part of the body. If the client closes early, what arrived
            // is kept.
            while (read < size)
            {
                var n = await stream.ReadAsync(bytes.AsMemory(read)).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            body = Encoding.UTF8.GetString(bytes, 0, read);
        }

        // "GET /config HTTP/1.1" gives "GET" and "/config".
        return new LoopbackRequest(first[0], first.Length > 1 ? first[1] : "/", headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> buffer) =>
        buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n';
}
