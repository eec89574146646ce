using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// SIGTERM (a desktop session ending, `kill`) and SIGINT (Ctrl+C) ask the game to stop at the end of the frame
/// instead of killing it mid-save: the loop sees <see cref="Requested"/>, the run closes as usual and the log
/// says "closed". Registered for the lifetime of a loop.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration term, interrupt;
    volatile bool requested;

    public StopSignals()
    {
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    }

    public bool Requested => requested;

    void Stop(PosixSignalContext context)
    {
        context.Cancel = true; // the loop ends the run itself
        requested = true;
    }

    public void Dispose()
    {
        term.Dispose();
        interrupt.Dispose();
    }
}
