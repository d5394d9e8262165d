using System.Runtime.InteropServices;
using Coil.Engine.Diagnostics;

namespace Coil.Desktop.Session;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (shutdown, Ctrl-C, logout) ask the game to save and quit as closing
/// the window does. The game loop notices within a frame; should it not have ended a moment later
/// (a stalled frame), the preferences are flushed here and the process exits, so a signal never
/// costs the player's progress.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(700);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Func<bool> _flush;
    private volatile string? _received;
    private int _count;

    private ShutdownSignals(Func<bool> flush) => _flush = flush;

    /// <summary>The name of the first signal received, or null.</summary>
    public string? Received => _received;

    /// <summary>Starts listening; <paramref name="flush"/> writes the preferences if the loop does not end in time.</summary>
    public static ShutdownSignals Listen(Func<bool> flush)
    {
        var signals = new ShutdownSignals(flush);
        if (OperatingSystem.IsWindows())
        {
            return signals;
        }

        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
        }

        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        var name = context.Signal.ToString();
        if (Interlocked.Increment(ref _count) > 1)
        {
            // A second signal: the player or the system insists.
            Log.Warn($"{name} again: saving and quitting at once");
            FlushAndExit();
            return;
        }

        Log.Info($"{name} received: saving and quitting");
        _received = name;
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(Grace);
            Log.Warn($"the game did not stop within {Grace.TotalMilliseconds:0} ms of {name}; saving and quitting from here");
            FlushAndExit();
        })
        { IsBackground = true, Name = "Shutdown watchdog" };
        watchdog.Start();
    }

    private void FlushAndExit()
    {
        var saved = _flush();
        if (!saved)
        {
            Log.Error("quitting on a signal with unsaved changes: the preferences could not be written");
        }

        Environment.Exit(saved ? Program.ExitOk : Program.ExitCrash);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }
}
