using System.Runtime.InteropServices;

namespace MiniGolf.Engine;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the game to quit, as closing its window does: the frame loop sees
/// <see cref="Received"/> at its next frame and ends cleanly, so settings are written and anything the
/// game started (the built-in room service) stops with it. The process is not killed on the spot.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _received;

    public QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>True once a quit signal has arrived.</summary>
    public bool Received => _received;

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the process the usual way.
        context.Cancel = !_received;
        _received = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
