using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Coil.Engine.Physics;

/// <summary>
/// Finds every overlapping pair of trigger spheres whose categories want each other, once per frame.
/// </summary>
/// <remarks>
/// Bodies that some querier wants go into a uniform grid over the X-Z plane, rebuilt on every call by a
/// counting sort; then each body with a nonzero mask scans the cells its sphere, grown by the largest
/// target radius, can reach. The grid covers the square around the field; bodies outside it land in the
/// border cells, so any position works, only more slowly. Cells are stored row by row, so one row of a
/// query is one contiguous run of the sorted array.
/// <para>
/// A pair (i, j) is reported once when the spheres overlap (squared 3-D distance strictly below the
/// squared sum of radii, in single precision) and (Mask_i &amp; Category_j) != 0 or
/// (Mask_j &amp; Category_i) != 0. Output order is a pure function of the input: by
/// <see cref="TriggerPair.A"/> ascending, then <see cref="TriggerPair.B"/> ascending.
/// </para>
/// <para>
/// Buffers are kept between calls and only grow, so a steady frame allocates nothing (the caller's
/// list grows only when the pair count exceeds its capacity). Not thread-safe.
/// </para>
/// </remarks>
public sealed class TriggerBroadphase
{
    public const float DefaultFieldRadius = 1500f;

    // Cell edge as a multiple of the largest target radius. Rows are contiguous, so smaller cells only
    // cost more rows per query and a longer count array to clear; measured best near one radius.
    private const float CellPerTargetRadius = 1f;

    // Keeps the count array in proportion to the bodies (and bounded when all radii are tiny).
    private const int MinCells = 256;
    private const int CellsPerTarget = 2;
    private const int MaxCellsPerAxis = 2048;

    private readonly float _fieldRadius;

    private int[] _cellOf = [];
    private int[] _queriers = [];
    private int[] _cellStart = [];
    private Slot[] _slots = [];
    private int[] _found = new int[64];

    public TriggerBroadphase(float fieldRadius = DefaultFieldRadius)
    {
        if (!(fieldRadius > 0f) || float.IsInfinity(fieldRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(fieldRadius), fieldRadius, "The field radius must be positive and finite.");
        }

        _fieldRadius = fieldRadius;
    }

    /// <summary>Half the edge of the square the grid covers, centred on the origin.</summary>
    public float FieldRadius => _fieldRadius;

    /// <summary>Cell edge to use instead of the one chosen from the radii; zero or less means choose.</summary>
    public float CellSizeOverride { get; set; }

    /// <summary>Cell edge used by the last call, for diagnostics.</summary>
    public float LastCellSize { get; private set; }

    /// <summary>Cells per axis used by the last call, for diagnostics.</summary>
    public int LastCellsPerAxis { get; private set; }

    /// <summary>Clears <paramref name="pairs"/>, then fills it with the wanted overlapping pairs of <paramref name="bodies"/>.</summary>
    public void FindPairs(ReadOnlySpan<TriggerBody> bodies, List<TriggerPair> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        pairs.Clear();
        int count = bodies.Length;
        if (count < 2)
        {
            return;
        }

        EnsureBodyCapacity(count);

        // Who queries, and what anyone wants at all: only wanted categories go into the grid.
        int[] queriers = _queriers;
        int querierCount = 0;
        uint wanted = 0;
        for (int i = 0; i < count; i++)
        {
            uint mask = bodies[i].Mask;
            if (mask != 0)
            {
                wanted |= mask;
                queriers[querierCount++] = i;
            }
        }

        if (querierCount == 0)
        {
            return;
        }

        int targetCount = 0;
        float maxTargetRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            ref readonly TriggerBody body = ref bodies[i];
            if ((body.Category & wanted) != 0)
            {
                targetCount++;
                if (body.Radius > maxTargetRadius)
                {
                    maxTargetRadius = body.Radius;
                }
            }
        }

        if (targetCount == 0)
        {
            return;
        }

        int perAxis = ChooseCellsPerAxis(maxTargetRadius, targetCount);
        float invCell = perAxis / (2f * _fieldRadius);
        int cellCount = perAxis * perAxis;
        LastCellsPerAxis = perAxis;
        LastCellSize = 2f * _fieldRadius / perAxis;

        BuildGrid(bodies, wanted, perAxis, invCell, cellCount);

        // Each querier's finds are sorted by target index, so the order never depends on the cells.
        Slot[] slots = _slots;
        int[] cellStart = _cellStart;
        for (int qi = 0; qi < querierCount; qi++)
        {
            int q = queriers[qi];
            ref readonly TriggerBody querier = ref bodies[q];
            float qx = querier.Position.X;
            float qy = querier.Position.Y;
            float qz = querier.Position.Z;
            float qr = querier.Radius;
            uint qMask = querier.Mask;
            uint qCategory = querier.Category;

            float reach = qr + maxTargetRadius;
            if (!(reach >= 0f))
            {
                continue;
            }

            // A little slack so rounding in the bounds never drops a pair the distance test keeps.
            reach += (reach + MathF.Abs(qx) + MathF.Abs(qz)) * 1e-5f;
            int x0 = CellCoordinate(qx - reach, invCell, perAxis);
            int x1 = CellCoordinate(qx + reach, invCell, perAxis);
            int z0 = CellCoordinate(qz - reach, invCell, perAxis);
            int z1 = CellCoordinate(qz + reach, invCell, perAxis);

            int found = 0;
            for (int z = z0; z <= z1; z++)
            {
                int row = z * perAxis;
                int end = cellStart[row + x1 + 1];
                for (int k = cellStart[row + x0]; k < end; k++)
                {
                    ref readonly Slot slot = ref slots[k];
                    if ((slot.Category & qMask) == 0)
                    {
                        continue;
                    }

                    float dx = slot.X - qx;
                    float dy = slot.Y - qy;
                    float dz = slot.Z - qz;
                    float sum = slot.Radius + qr;
                    if (dx * dx + dy * dy + dz * dz >= sum * sum)
                    {
                        continue;
                    }

                    int t = slot.Index;
                    if (t == q)
                    {
                        continue;
                    }

                    // Both want each other: the lower index reports it, from its own query.
                    if (t < q && (bodies[t].Mask & qCategory) != 0)
                    {
                        continue;
                    }

                    if (found == _found.Length)
                    {
                        Array.Resize(ref _found, found * 2);
                    }

                    _found[found++] = t;
                }
            }

            if (found == 0)
            {
                continue;
            }

            Span<int> targets = _found.AsSpan(0, found);
            if (found > 1)
            {
                targets.Sort();
            }

            for (int k = 0; k < found; k++)
            {
                pairs.Add(new TriggerPair(q, targets[k]));
            }
        }
    }

    private int ChooseCellsPerAxis(float maxTargetRadius, int targetCount)
    {
        float extent = 2f * _fieldRadius;
        float cell = CellSizeOverride > 0f ? CellSizeOverride : maxTargetRadius * CellPerTargetRadius;
        long maxCells = Math.Max(MinCells, (long)targetCount * CellsPerTarget);
        int maxPerAxis = (int)Math.Clamp(Math.Sqrt(maxCells), 1, MaxCellsPerAxis);
        if (!(cell > 0f))
        {
            return maxPerAxis;
        }

        double perAxis = Math.Ceiling(extent / cell);
        return (int)Math.Clamp(perAxis, 1, maxPerAxis);
    }

    private void BuildGrid(ReadOnlySpan<TriggerBody> bodies, uint wanted, int perAxis, float invCell, int cellCount)
    {
        if (_cellStart.Length < cellCount + 1)
        {
            _cellStart = new int[Math.Max(cellCount + 1, _cellStart.Length * 2)];
        }

        int[] cellStart = _cellStart;
        int[] cellOf = _cellOf;
        Array.Clear(cellStart, 0, cellCount + 1);

        int count = bodies.Length;
        for (int i = 0; i < count; i++)
        {
            ref readonly TriggerBody body = ref bodies[i];
            if ((body.Category & wanted) == 0)
            {
                cellOf[i] = -1;
                continue;
            }

            int cell = CellCoordinate(body.Position.Z, invCell, perAxis) * perAxis
                + CellCoordinate(body.Position.X, invCell, perAxis);
            cellOf[i] = cell;
            cellStart[cell]++;
        }

        // Running totals give each cell's end; filling backwards leaves each cell's start and keeps
        // every cell in ascending body order.
        int total = 0;
        for (int c = 0; c < cellCount; c++)
        {
            total += cellStart[c];
            cellStart[c] = total;
        }

        cellStart[cellCount] = total;

        Slot[] slots = _slots;
        for (int i = count - 1; i >= 0; i--)
        {
            int cell = cellOf[i];
            if (cell < 0)
            {
                continue;
            }

            ref readonly TriggerBody body = ref bodies[i];
            ref Slot slot = ref slots[--cellStart[cell]];
            slot.X = body.Position.X;
            slot.Y = body.Position.Y;
            slot.Z = body.Position.Z;
            slot.Radius = body.Radius;
            slot.Category = body.Category;
            slot.Index = i;
        }
    }

    // Grid column (or row) for a coordinate, clamped into the grid; NaN lands in cell 0 rather than
    // indexing outside the arrays.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float CellFloat(float v, float invCell) => (v + _fieldRadius) * invCell;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellCoordinate(float v, float invCell, int perAxis)
    {
        float f = CellFloat(v, invCell);
        if (!(f > 0f))
        {
            return 0;
        }

        int last = perAxis - 1;
        return f >= last ? last : (int)f;
    }

    private void EnsureBodyCapacity(int count)
    {
        if (_cellOf.Length >= count)
        {
            return;
        }

        int capacity = Math.Max(count, _cellOf.Length * 2);
        _cellOf = new int[capacity];
        _queriers = new int[capacity];
        _slots = new Slot[capacity];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Slot
    {
        public float X;
        public float Z;
        public float Y;
        public float Radius;
        public uint Category;
        public int Index;
    }
}
