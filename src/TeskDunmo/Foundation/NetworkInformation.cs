using System.Net.NetworkInformation;

namespace TeskDunmo.Foundation;

/// <summary>Whether the network is reachable, as the exporters ask before each send.</summary>
public interface INetworkInformation
{
    private static INetworkInformation _default = new DefaultNetworkInformation();

    /// <summary>The shared instance.</summary>
    static INetworkInformation Default
    {
        get => Volatile.Read(ref _default);
        set => Volatile.Write(ref _default, value ?? new DefaultNetworkInformation());
    }

    /// <summary>True unless the machine reports no usable network.</summary>
    bool IsNetworkReachable { get; }
}

/// <summary>
/// Reads the machine's network availability: evaluated at once on the main thread, the stored answer elsewhere; the
/// frame loop refreshes it at most once a second.
/// </summary>
public sealed class DefaultNetworkInformation : INetworkInformation
{
    private readonly Func<bool> _probe;
    private volatile bool _reachable = true;
    private TimeSpan? _lastRefresh;

    /// <summary>Reads <see cref="NetworkInterface.GetIsNetworkAvailable"/>.</summary>
    public DefaultNetworkInformation()
        : this(NetworkInterface.GetIsNetworkAvailable)
    {
    }

    internal DefaultNetworkInformation(Func<bool> probe) => _probe = probe;

    /// <inheritdoc />
    public bool IsNetworkReachable
    {
        get
        {
            if (SdkEnvironment.Dispatcher.IsMainThread)
            {
                Evaluate();
            }

            return _reachable;
        }
    }

    /// <summary>Called from the frame loop: re-reads the machine's answer when a second has passed since the last read.</summary>
    public void Refresh(TimeSpan realTime)
    {
        if (_lastRefresh is { } last && realTime - last < TimeSpan.FromSeconds(1))
        {
            return;
        }

        _lastRefresh = realTime;
        Evaluate();
    }

    private void Evaluate()
    {
        try
        {
            _reachable = _probe();
        }
        catch (Exception)
        {
            _reachable = true;
        }
    }
}
