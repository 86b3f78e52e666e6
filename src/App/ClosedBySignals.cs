using System.Runtime.InteropServices;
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
    // Set on the signal's thread and acted on at the window's next shown frame: a signal that comes while the
    // window is still opening, before the engine's queue exists, closes it too (a post to that queue was lost).
    private volatile bool m_asked;

    public ClosedBySignals(DesktopHost host)
    {
        host.frameDrawn += _ => { if (m_asked) host.Exit(); };
        m_registrations = new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }
            .Select(signal => PosixSignalRegistration.Create(signal, context => { context.Cancel = true; m_asked = true; }))
            .ToList();
    }

    public void Dispose() => m_registrations.ForEach(r => r.Dispose());
}
