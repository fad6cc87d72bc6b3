using System.Net;

namespace Hedgerow.Tools;

/// <summary>Which listen addresses stay on this machine; shared by the local servers, which listen on loopback only.</summary>
internal static class LoopbackAddress
{
    /// <summary>The first address of a ";"-separated list that is not loopback, or null when all are.</summary>
    public static string? FirstRemote(string? urls)
    {
        foreach (var url in (urls ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsLoopback(url))
            {
                return url;
            }
        }

        return null;
    }

    private static bool IsLoopback(string url)
    {
        // Wildcard hosts ("*", "+", "0.0.0.0", "[::]") mean every interface.
        if (!Uri.TryCreate(url.Replace("://*", "://wildcard.invalid").Replace("://+", "://wildcard.invalid"), UriKind.Absolute, out var uri))
        {
            return false;
        }

        var host = uri.Host;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }
}
