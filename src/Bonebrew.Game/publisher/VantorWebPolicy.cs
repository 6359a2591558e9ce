using System.Net;

namespace VantorSpace;

/// <summary>
/// Which addresses the publisher layer may talk to: HTTPS to the origins it names (scheme, host and
/// port), and plain HTTP only to a named origin on a loopback address (a local server, tests).
/// Everything else, redirects included, is refused.
/// </summary>
public sealed class VantorWebPolicy
{
    private readonly HashSet<string> _origins = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A policy allowing the origins of <paramref name="addresses"/>; blank or unusable entries are skipped.</summary>
    public VantorWebPolicy(IEnumerable<string?> addresses)
    {
        foreach (var address in addresses)
        {
            if (!string.IsNullOrWhiteSpace(address) && Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && IsSafeScheme(uri))
            {
                _origins.Add(Origin(uri));
            }
        }
    }

    /// <summary>The origins allowed, as "scheme://host:port".</summary>
    public IReadOnlyCollection<string> Origins => _origins;

    /// <summary>Whether <paramref name="address"/> may be requested.</summary>
    public bool IsAllowed(Uri? address) => address is { IsAbsoluteUri: true } && IsSafeScheme(address) && _origins.Contains(Origin(address));

    /// <summary>HTTPS anywhere, HTTP only to loopback.</summary>
    public static bool IsSafeScheme(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address));

    /// <summary>True for 127.0.0.0/8, ::1 and "localhost".</summary>
    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>The address without its query and fragment, for messages: ids travel in queries and never reach the log.</summary>
    public static string Describe(Uri? address) => address == null ? "(no address)" : address.IsAbsoluteUri ? address.GetLeftPart(UriPartial.Path) : "(relative address)";

    private static string Origin(Uri address) => address.Scheme + "://" + address.IdnHost + ":" + address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
