using System.Runtime.InteropServices;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// Termination signals (SIGTERM, SIGINT, SIGHUP: a session ending, Ctrl+C, a closed terminal) turned
/// into a request to stop at the next frame, so a run ends in order: the final save, then the log's
/// "run ended" line. Registered before anything is loaded; without it the runtime would end the
/// process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _signal;

    public StopSignals()
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; _signal ??= name; })); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The first signal that asked the run to stop, or null.</summary>
    public string? Signal => _signal;

    public bool StopRequested => _signal is not null;

    /// <summary>How the run ended, for the log's closing line.</summary>
    public string Describe(int exitCode) => _signal is { } s ? $"stopped by {s}, exit code {exitCode}" : $"exit code {exitCode}";

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
