namespace TeskDunmo.Telemetry;

/// <summary>The exporters' view of a config handle: the object in use, news of a newer one, and adopting it.</summary>
public interface ITelemetryConfigHandle<out T>
{
    /// <summary>Raised when a newer config object is available.</summary>
    event Action? UpdateAvailable;

    /// <summary>The config object in use.</summary>
    T Config { get; }

    /// <summary>Adopts the newest config object.</summary>
    void UpdateConfig();
}

/// <summary>A source of the "Authorization" header value, or none.</summary>
public interface ITelemetryAuthentication
{
    /// <summary>The header value, or none when the credentials give none.</summary>
    string? GetAuthorizationHeaderValue();
}

/// <summary>Whether the network can be reached now.</summary>
public interface ITelemetryNetwork
{
    /// <summary>True when a send may be tried.</summary>
    bool IsNetworkReachable { get; }
}

/// <summary>A fixed config object, for exporters built without a catalog.</summary>
public sealed class FixedTelemetryConfigHandle<T>(T config) : ITelemetryConfigHandle<T>
{
    /// <inheritdoc/>
    public event Action? UpdateAvailable
    {
        add { }
        remove { }
    }

    /// <inheritdoc/>
    public T Config { get; } = config;

    /// <inheritdoc/>
    public void UpdateConfig()
    {
    }
}

/// <summary>The machine's network: reachable when any interface is up.</summary>
public sealed class DefaultTelemetryNetwork : ITelemetryNetwork
{
    /// <summary>The shared instance.</summary>
    public static DefaultTelemetryNetwork Instance { get; } = new();

    /// <inheritdoc/>
    public bool IsNetworkReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
}
