using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game as closing its window does: the signal is taken over (the process is
/// not killed on the spot) and the close is handed to the main thread, which ends the frame loop and saves.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    private ExitSignals(Action close)
    {
        _registrations =
        [
            .. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                if (!_requested)
                {
                    _requested = true;
                    close();
                }
            })),
        ];
    }

    /// <summary>Whether a signal asked the game to close.</summary>
    public bool Requested => _requested;

    /// <summary>Takes over the signals; <paramref name="close"/> runs on the signal's thread, once.</summary>
    public static ExitSignals Install(Action close) => new(close);

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
