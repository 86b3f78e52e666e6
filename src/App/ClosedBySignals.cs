using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace App;

/// <summary>
/// Ended from outside (SIGTERM at a logout or shutdown, SIGHUP, Ctrl+C), the window closes as by its close
/// button, so the run ends as it does then (the stand-ins end the life being played and keep what they hold)
/// before the process goes. Held for as long as the window runs.
/// </summary>
public sealed class ClosedBySignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations;

    public ClosedBySignals(DesktopHost host)
    {
        m_registrations = new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }
            .Select(signal => PosixSignalRegistration.Create(signal, context => { context.Cancel = true; MainThread.Post(host.Exit); }))
            .ToList();
    }

    public void Dispose() => m_registrations.ForEach(r => r.Dispose());
}
