using System.Runtime.InteropServices;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// SIGTERM and SIGINT (a logout, a kill without -9, Ctrl+C in the terminal) close the game the way its
/// window's close button does: the frame loop sees <see cref="Requested"/>, the game is told, and the host
/// returns normally, so the database is checkpointed and closed on the way out instead of the process
/// stopping in the middle of a frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static volatile bool s_requested;
    private readonly List<PosixSignalRegistration> _registrations = new();

    /// <summary>True once a quit signal arrived.</summary>
    public static bool Requested => s_requested;

    /// <summary>Listens for the quit signals until disposed.</summary>
    public static QuitSignals Listen()
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
        {
            try
            {
                q._registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true; // the frame loop ends the run
                    s_requested = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
