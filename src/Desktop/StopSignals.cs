using System.Runtime.InteropServices;

namespace Tidecall.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM while it lives: the first one asks the game to end as closing its window does; a second one,
/// should the game not have ended by then, is left to the operating system, which ends the process.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action _stop;
    private int _received;

    public StopSignals(Action stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        _stop = stop;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        _stop();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
