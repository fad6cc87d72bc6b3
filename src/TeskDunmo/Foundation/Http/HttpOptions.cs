using System.Text;
using TeskDunmo.Configuration.Serialization;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Foundation.Http;

/// <summary>Which HTTP metrics a request records.</summary>
public sealed class HttpRequestMetricsOptions
{
    /// <summary>Whether the request records any metric.</summary>
    public bool SendMetrics { get; set; } = true;

    /// <summary>Whether "sdk.http.response_time" is recorded.</summary>
    public bool SendResponseTimeMetric { get; set; } = true;

    /// <summary>Whether "sdk.http.request_size" is recorded.</summary>
    public bool SendRequestSizeMetric { get; set; } = true;

    /// <summary>Whether "sdk.http.response_size" is recorded.</summary>
    public bool SendResponseSizeMetric { get; set; } = true;

    /// <summary>Labels added to every metric of the request.</summary>
    public IReadOnlyList<IMetricLabel>? CustomLabels { get; set; }

    /// <summary>Whether the "path" label is added.</summary>
    public bool IncludePathLabel { get; set; } = true;
}

/// <summary>How the request body is compressed.</summary>
public enum HttpCompression
{
    /// <summary>Sent as it is.</summary>
    None = 0,

    /// <summary>Sent gzip-compressed with "Content-Encoding: gzip".</summary>
    Gzip = 1,
}

/// <summary>Gives the value of the "Authorization" header, or none.</summary>
public interface IHttpAuthentication
{
    /// <summary>The header value, or none when nothing is to be sent.</summary>
    string? GetAuthorizationHeaderValue();
}

/// <summary>HTTP basic authorisation from a user name and a password.</summary>
[ConfigPolymorphicType]
public sealed class BasicHttpAuthentication : IHttpAuthentication
{
    /// <summary>The user name; must not contain ':'.</summary>
    public string? Username { get; set; }

    /// <summary>The password, sent with the user name in the "Authorization" header.</summary>
    public string? Password { get; set; }

    /// <inheritdoc />
    public string? GetAuthorizationHeaderValue()
    {
        if (Username is null || Password is null)
        {
            return null;
        }

        if (Username.Contains(':', StringComparison.Ordinal))
        {
            LoggerFactory.Create("Console").LogError("Invalid username \"" + Username + "\": Usernames cannot contain ':'.");
            return null;
        }

        return "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(Username + ":" + Password));
    }

    /// <inheritdoc />
    public override string ToString() => $"BasicHttpAuthentication {{ Username = {Username}, Password = *** }}";
}
