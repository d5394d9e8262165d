using System.Diagnostics;
using System.Runtime;

namespace Coil.Bench;

/// <summary>Tells when no method has been compiled for three seconds of wall time (or a minute has
/// passed). On one processor the runtime waits about a second without new compilations before it
/// promotes hot methods to their final tier, so a shorter watch can end just before a burst of
/// them. Asked every frame, it looks every 30th, and sleeps a millisecond when it looks: on a
/// pinned core the compiler's background thread needs a turn now and then.</summary>
internal sealed class CompilerWatch
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _compiled = -1;
    private double _quietSince;

    /// <summary>Methods compiled in the process so far, as last looked at.</summary>
    public long Compiled => _compiled;

    public bool IsQuiet(int frame)
    {
        if (frame % 30 != 0)
        {
            return false;
        }

        Thread.Sleep(1);
        long now = JitInfo.GetCompiledMethodCount();
        double seconds = _wall.Elapsed.TotalSeconds;
        if (now != _compiled)
        {
            _compiled = now;
            _quietSince = seconds;
        }

        return seconds - _quietSince >= 3.0 || seconds >= 60;
    }
}
