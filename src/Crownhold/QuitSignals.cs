using System.Runtime.InteropServices;
using Crownhold.Engine.Core;

namespace Crownhold;

/// <summary>
/// SIGTERM (a system shutdown, a kill without -9), SIGINT (Ctrl+C) and SIGHUP (the terminal or, on
/// Windows, the console window closed) end the run as the Quit button does: the frame loop stops at
/// the end of the frame, the game's quit hooks run and the save is flushed. A second signal of the
/// same kind ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile string? received;

    public QuitSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // This system cannot tell us of that signal; the default behaviour stays.
            }
        }
    }

    /// <summary>The signal that asked to quit, or null.</summary>
    public string? requested => received;

    /// <summary>Makes the runtime quit at the end of the frame in which a signal came.</summary>
    public void Watch(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddPhaseCallback(FramePhase.EndOfFrame, () =>
        {
            if (received is not null)
            {
                runtime.quitRequested = true;
            }
        });
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (received is not null)
        {
            return;
        }

        context.Cancel = true;
        received = context.Signal.ToString();
        Log.Info($"Quitting: {received} received; saving first.");
    }
}
