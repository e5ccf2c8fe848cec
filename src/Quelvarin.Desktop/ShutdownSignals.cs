using System.Runtime.InteropServices;

namespace Quelvarin.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the window the way its close button does: the frame loop ends,
/// the session says "disc", and the local server saves its data and stops, instead of the process
/// being cut off mid-frame.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public ShutdownSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Whether a signal asked the program to end (read by the frame loop).</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The frame loop ends at its next frame; a second signal while it winds down ends the process.
        context.Cancel = !requested;
        requested = true;
    }
}
