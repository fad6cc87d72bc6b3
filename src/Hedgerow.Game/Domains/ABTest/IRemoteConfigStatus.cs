using TeskDunmo.Parvex;

namespace Hedgerow.Game.ABTest;

/// <summary>Whether the remote configuration is ready, and the event when it becomes ready (on the main thread).</summary>
public interface IRemoteConfigStatus
{
    bool Initialized { get; }
    event Action OnInitialized;
}

/// <summary>The SDK's configuration facade.</summary>
public sealed class SdkRemoteConfigStatus : IRemoteConfigStatus
{
    public bool Initialized => Config.Initialized;

    public event Action OnInitialized
    {
        add => Config.OnInitialized += value;
        remove => Config.OnInitialized -= value;
    }
}
