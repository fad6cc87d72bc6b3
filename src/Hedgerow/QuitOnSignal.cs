using System.Runtime.InteropServices;
using Hedgerow.Engine;

namespace Hedgerow;

/// <summary>
/// Ctrl+C, a closed terminal, a desktop logout or a plain kill (SIGINT, SIGHUP, SIGTERM) quit the game as closing its
/// window does: the frame loop ends, the quit-save runs and the data folder's lock is let go. A second signal while
/// that runs ends the process at once, as the signal would have without us.
/// </summary>
internal sealed class QuitOnSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private Engine.Engine? _engine;
    private int _signalled;

    public QuitOnSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The engine a signal quits; one that came before it was made quits it now.</summary>
    public void Attach(Engine.Engine engine)
    {
        Volatile.Write(ref _engine, engine);
        if (Volatile.Read(ref _signalled) != 0) engine.RequestQuit();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _signalled, 1) != 0) return;
        context.Cancel = true;
        Volatile.Read(ref _engine)?.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
