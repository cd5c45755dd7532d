using System.Runtime.InteropServices;

namespace Kartling.App;

/// <summary>SIGTERM, SIGINT and SIGHUP ask the game to close the way the window's close button does: the frame
/// loop sees <see cref="Received"/>, saves and exits 0, instead of the process dying mid-save.</summary>
sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
            registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                received ??= name;
            }));
    }

    /// <summary>The first quit signal's name, or null while none came.</summary>
    public string? Received => received;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
