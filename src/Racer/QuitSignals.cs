using System.Runtime.InteropServices;

namespace Racer;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into a clean quit: the first one asks the game to quit, so it closes on its own
/// thread (quit hooks, preferences saved, backend stopped); a second one ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly Action requestQuit;
    private int received;

    public QuitSignals(Action requestQuit)
    {
        this.requestQuit = requestQuit;
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
    }

    /// <summary>How many quit signals arrived.</summary>
    public int Received => Volatile.Read(ref received);

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        requestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
