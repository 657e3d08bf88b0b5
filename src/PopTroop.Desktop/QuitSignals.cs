using System.Runtime.InteropServices;
using PopTroop.Engine;

namespace PopTroop.Desktop;

/// <summary>
/// Ctrl+C in the terminal and a polite kill end the run as the window's close button does: the frame finishes,
/// the quit hooks run and a replay being recorded gets its end mark.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit)];
    }

    private static void Quit(PosixSignalContext context)
    {
        context.Cancel = true;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
