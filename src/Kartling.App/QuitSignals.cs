using System.Runtime.InteropServices;

namespace Kartling.App;

/// <summary>SIGTERM, SIGINT and SIGHUP ask the game to close the way the window's close button does, from the first
/// moment of start-up. Until the frame loop first asks (<see cref="Poll"/>) nothing the player has is changed yet, and a
/// start-up step may be waiting on something slow: a signal then ends the process at once through the quit action
/// given. From then on the loop sees <see cref="Received"/>, saves and exits 0, instead of the process dying mid-save.</summary>
sealed class QuitSignals : IDisposable
{
    const int STARTING = 0, LISTENING = 1, QUITTING = 2;
    readonly List<PosixSignalRegistration> registrations = new();
    readonly Action<string> quitDuringStartUp;
    volatile string? received;
    int state;

    /// <param name="quitDuringStartUp">Ends the process for a signal that came before the loop listened; runs on the
    /// signal's thread and does not return.</param>
    public QuitSignals(Action<string> quitDuringStartUp)
    {
        this.quitDuringStartUp = quitDuringStartUp;
        if (OperatingSystem.IsWindows()) return;
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
            registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                Deliver(name);
            }));
    }

    /// <summary>The first quit signal's name, or null while none came.</summary>
    public string? Received => received;

    /// <summary>The frame loop's check: true once a quit signal came. Its first call hands later signals to the loop.</summary>
    public bool Poll()
    {
        Interlocked.CompareExchange(ref state, LISTENING, STARTING);
        return received != null;
    }

    void Deliver(string name)
    {
        received ??= name;
        if (Interlocked.CompareExchange(ref state, QUITTING, STARTING) == STARTING) quitDuringStartUp(name);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
