using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace VantorSpace;

/// <summary>
/// The publisher layer's web requests. Every request has a time-out that covers the whole exchange
/// (redirects and body included) and a cap on the answer's size; redirects are followed by hand,
/// at most <see cref="MaxRedirects"/>, and only to addresses the policy allows. Nothing here touches
/// the game's state, so the calls can run off the main thread and be awaited by a routine.
/// </summary>
public static class VantorWeb
{
    public const int MaxRedirects = 3;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GET <paramref name="address"/>; a non-2xx status, a refused address, a time-out or an oversized body fail.</summary>
    public static Task<VantorWebResult> GetAsync(Uri address, string? bearerToken, VantorWebPolicy policy, TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Get, address, null, bearerToken, policy, timeout, maxBytes, cancel);

    /// <summary>POST a JSON body to <paramref name="address"/>; same rules as <see cref="GetAsync"/>.</summary>
    public static Task<VantorWebResult> PostJsonAsync(Uri address, string json, string? bearerToken, VantorWebPolicy policy, TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Post, address, json, bearerToken, policy, timeout, maxBytes, cancel);

    private static async Task<VantorWebResult> SendAsync(HttpMethod method, Uri address, string? json, string? bearerToken, VantorWebPolicy policy, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        var current = address;
        try
        {
            for (var hop = 0; ; hop++)
            {
                if (!policy.IsAllowed(current))
                {
                    return VantorWebResult.Failure(hop == 0
                        ? $"`{VantorWebPolicy.Describe(current)}` is not an allowed address (HTTPS to a configured host, or HTTP to loopback)"
                        : $"redirect from `{VantorWebPolicy.Describe(address)}` to `{VantorWebPolicy.Describe(current)}` refused: not an allowed address");
                }

                using var request = new HttpRequestMessage(method, current);
                if (json != null && hop == 0)
                {
                    request.Content = new StringContent(json, Encoding.UTF8, "application/json");
                }

                if (!string.IsNullOrEmpty(bearerToken) && hop == 0)
                {
                    // The token goes to the address asked for only, never along a redirect.
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
                }

                using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (method != HttpMethod.Get)
                    {
                        // A body is never sent on to another address.
                        return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}` answered a post with a redirect", status);
                    }

                    if (hop >= MaxRedirects)
                    {
                        return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(address)}`: more than {MaxRedirects} redirects", status);
                    }

                    var location = response.Headers.Location;
                    if (location == null)
                    {
                        return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}`: redirect without a location", status);
                    }

                    current = location.IsAbsoluteUri ? location : new Uri(current, location);
                    continue;
                }

                if (status is < 200 or > 299)
                {
                    return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}` answered HTTP {status}", status);
                }

                if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
                {
                    return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}`: the answer of {length} bytes is over the limit of {maxBytes}", status);
                }

                await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                var body = await ReadCappedAsync(stream, maxBytes, deadline.Token).ConfigureAwait(false);
                return body == null
                    ? VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}`: the answer is over the limit of {maxBytes} bytes", status)
                    : new VantorWebResult(true, status, body, string.Empty);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}`: no answer within {timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or DecoderFallbackException)
        {
            // Transport messages can quote the address with its query; name the address ourselves.
            return VantorWebResult.Failure($"`{VantorWebPolicy.Describe(current)}`: {Describe(e)}");
        }
    }

    private static async Task<string?> ReadCappedAsync(Stream stream, int maxBytes, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string Describe(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: var kind } when kind != HttpRequestError.Unknown => kind.ToString(),
        HttpRequestException { InnerException: { } inner } => inner.GetType().Name,
        _ => e.GetType().Name,
    };
}
