// Ctrl+C, a terminal closing and a system shutting down end the game as closing its window does: the host
// finishes its frame and returns, and the run writes its recording, dump, bench figures and preferences.
// The exit code says which signal it was (128 + its number, as shells report a killed process). A second
// signal while the first one is being handled is left to the system, so a game stuck on its way out can
// still be stopped.
using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

internal sealed class StopSignals : IDisposable
{
    private readonly HostSettings _settings;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public StopSignals(HostSettings settings)
    {
        _settings = settings;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(context, number))); }
            catch (PlatformNotSupportedException) { } // a system without this signal
        }
    }

    /// <summary>The number of the first signal received, or null.</summary>
    public int? Received => Volatile.Read(ref _received) is var n and > 0 ? n : null;

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref _received, number, 0) != 0) return; // the second one: the system's default
        context.Cancel = true;
        _settings.RequestStop();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
