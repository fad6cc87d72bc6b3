namespace TeskDunmo.Foundation;

/// <summary>The engine's application pause, focus and quit, as the host forwards them to the SDK (raised on the main thread).</summary>
public interface IApplicationLifecycle
{
    /// <summary>The application was paused (true) or resumed (false).</summary>
    event Action<bool>? PauseChanged;

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    event Action<bool>? FocusChanged;

    /// <summary>The application is quitting.</summary>
    event Action? Quitting;
}

/// <summary>The lifecycle the host raises by hand; the default one is never raised.</summary>
public sealed class ApplicationLifecycle : IApplicationLifecycle
{
    /// <inheritdoc />
    public event Action<bool>? PauseChanged;

    /// <inheritdoc />
    public event Action<bool>? FocusChanged;

    /// <inheritdoc />
    public event Action? Quitting;

    /// <summary>Forwards a pause change.</summary>
    public void RaisePause(bool paused) => Raise(() => PauseChanged?.Invoke(paused));

    /// <summary>Forwards a focus change.</summary>
    public void RaiseFocus(bool focused) => Raise(() => FocusChanged?.Invoke(focused));

    /// <summary>Forwards the game's quitting to the SDK's listeners.</summary>
    public void RaiseQuit() => Raise(() => Quitting?.Invoke());

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            LoggerFactory.Create(nameof(ApplicationLifecycle)).LogError("A lifecycle subscriber failed.", e);
        }
    }
}
