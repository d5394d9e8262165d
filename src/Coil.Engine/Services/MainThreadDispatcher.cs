using Coil.Engine.Diagnostics;

namespace Coil.Engine.Services;

/// <summary>Runs service callbacks on the game thread, at the start of a frame, once their game-time
/// delay has passed. Posting is thread-safe; running happens only inside the frame loop.</summary>
public sealed class MainThreadDispatcher
{
    private readonly object _gate = new();
    private readonly List<(double due, long order, Action action)> _pending = new();
    private readonly List<Action> _due = new();
    private double _now;
    private long _order;

    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    public void Post(Action action, double delaySeconds = 0)
    {
        lock (_gate)
            _pending.Add((_now + Math.Max(0, delaySeconds), _order++, action));
    }

    internal void RunDue(double now)
    {
        lock (_gate)
        {
            _now = now;
            _pending.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
            int taken = 0;
            while (taken < _pending.Count && _pending[taken].due <= now + 1e-9)
            {
                _due.Add(_pending[taken].action);
                taken++;
            }
            _pending.RemoveRange(0, taken);
        }
        try
        {
            foreach (var action in _due)
            {
                // One bad callback must neither take the frame down nor keep the rest from running.
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Log.Error("A service callback failed", ex);
                }
            }
        }
        finally
        {
            _due.Clear();
        }
    }
}
