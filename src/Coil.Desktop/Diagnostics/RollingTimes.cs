/*
 * Keeps recent samples in a ring and works out order statistics only when they are read. Add
 * overwrites the oldest slot once the ring is full and marks the cached figures stale. The next
 * read of Median or P95 sorts a copy and caches both, and later reads reuse them until Add or
 * Clear.
 */
namespace Coil.Desktop.Diagnostics;

/// <summary>
/// The last <see cref="Capacity"/> samples of one measurement (milliseconds,
/// bytes) with their median and 95th percentile. Fixed arrays: adding and
/// reading allocate nothing.
/// </summary>
internal sealed class RollingTimes
{
    private readonly double[] _samples;
    private readonly double[] _sorted;
    private int _next;
    private bool _dirty = true;
    private double _median;
    private double _p95;

    public RollingTimes(int capacity = 60)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _samples = new double[capacity];
        _sorted = new double[capacity];
    }

    public int Capacity => _samples.Length;

    public int Count { get; private set; }

    public double Last { get; private set; }

    public void Add(double value)
    {
        _samples[_next] = value;
        _next = (_next + 1) % _samples.Length;
        Count = Math.Min(Count + 1, _samples.Length);
        Last = value;
        _dirty = true;
    }

    public double Median
    {
        get
        {
            Refresh();
            return _median;
        }
    }

    public double P95
    {
        get
        {
            Refresh();
            return _p95;
        }
    }

    public double Mean
    {
        get
        {
            if (Count == 0)
            {
                return 0;
            }

            var sum = 0.0;
            // Filled slots are always 0 to Count - 1, wrapped or not, and a sum does not depend on
            // their order.
            for (var i = 0; i < Count; i++)
            {
                sum += _samples[i];
            }

            return sum / Count;
        }
    }

    public void Clear()
    {
        // Old values stay in the array; resetting Count and _next together keeps them out of the
        // figures.
        Count = 0;
        _next = 0;
        Last = 0;
        _dirty = true;
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        if (Count == 0)
        {
            _median = _p95 = 0;
            return;
        }

        // Sorting in place would break the arrival order that _next relies on to find the oldest
        // sample.
        Array.Copy(_samples, _sorted, Count);
        Array.Sort(_sorted, 0, Count);
        _median = Count % 2 == 1 ? _sorted[Count / 2] : 0.5 * (_sorted[Count / 2 - 1] + _sorted[Count / 2]);
        // Nearest rank: the smallest sample with at least 95 % of samples at or below it.
        var rank = (int)Math.Ceiling(0.95 * Count);
        // Ten samples give 9.5, so rank 10 and index 9, the largest.
        _p95 = _sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }
}
