using System.Runtime.InteropServices;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the game to quit at the end of the frame, so that it shuts down as if the window
/// had been closed: analytics and settings written, the log closed. A second signal, while the first is still being
/// acted on, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals(EngineLoop loop)
    {
        void Quit(PosixSignalContext context)
        {
            if (loop.QuitRequested)
                return;
            context.Cancel = true;
            loop.RequestQuit();
        }
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit)];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
