using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Coil.Engine.Physics;

/// <summary>
/// Finds every overlapping pair of trigger spheres whose categories want each other, once per frame.
/// </summary>
/// <remarks>
/// Bodies go into uniform grids over the X-Z plane, one per category bit (a body sits in the grid of
/// its category's lowest bit), rebuilt on every call by one counting sort. Only bodies with a nonzero
/// mask query: each walks only the grids of what it wants, and reaches into each only as far as that
/// grid's largest radius, so a food detector never walks snake pieces. The grids cover the square
/// around the field, or, once bodies have spread past it, the box they spread over (up to eight field
/// radii each way); bodies outside land in the border cells, so any position works, only more slowly.
/// Cells are stored row by row, so one row of a query is one contiguous run, tested eight bodies at a
/// time where vectors are available.
/// <para>
/// A pair (i, j) is reported once when the spheres overlap (squared 3-D distance strictly below the
/// squared sum of radii, in single precision) and (Mask_i &amp; Category_j) != 0 or
/// (Mask_j &amp; Category_i) != 0. Output order is a pure function of the input and does not depend on
/// the grid: by <see cref="TriggerPair.A"/> ascending, then <see cref="TriggerPair.B"/> ascending.
/// </para>
/// <para>
/// Buffers are kept between calls and only grow, so a steady frame allocates nothing (the caller's
/// list grows only when the pair count exceeds its capacity). Not thread-safe.
/// </para>
/// </remarks>
public sealed partial class TriggerBroadphase
{
    public const float DefaultFieldRadius = 1500f;

    /// <summary>
    /// Measured best for the game's arena (radii 2 to 60). Wide cells make long rows, and a row costs
    /// little once started, so a few extra bodies per row beat more rows.
    /// </summary>
    public const float DefaultCellSize = 128f;

    private const int MaxCellsPerAxis = 1024;
    private const int Bits = 32;

    // Sorted arrays are padded so a vector load at the last body stays inside them.
    private const int Pad = 8;

    // A grid may grow past the field to this many field radii each way; bodies beyond it stay in
    // the border cells.
    private const float MaxReach = 8f;

    private readonly float _fieldRadius;
    private readonly int _fieldPerAxis;

    // The layout in use: cells along X and Z, and cell coordinate = position * _invCell + offset.
    // It starts as the square around the field and grows to where the bodies were last call.
    private int _perX;
    private int _perZ;
    private int _cellsPerGrid;
    private int _gridStride;
    private float _invCell;
    private float _offsetX;
    private float _offsetZ;
    private float _minX;
    private float _maxX;
    private float _minZ;
    private float _maxZ;

    // The X-Z extent of the bodies in the last call, in lanes 0 and 2.
    private Vector128<float> _seenLow;
    private Vector128<float> _seenHigh;

    // Grids are numbered in the order their bits first turn up, so memory follows the bits in use.
    private readonly int[] _gridOfBit = new int[Bits];
    private readonly int[] _bitOfGrid = new int[Bits];
    private int _gridCount;

    // Per grid, for the last call: the categories in it, its largest radius, its bodies; and which
    // grids have any.
    private readonly uint[] _gridCategories = new uint[Bits];
    private readonly float[] _gridRadius = new float[Bits];
    private readonly int[] _gridBodies = new int[Bits];
    private uint _gridsUsed;

    private int[] _queriers = [];
    private int[] _cellOf = [];

    // Each grid's cell starts, then its end, at grid * _gridStride.
    private int[] _cellStart = [];

    // Bodies sorted by (grid, cell, index): X, Z and radius in three sections of _sorted, each
    // _stride long, and their indices. Height and category are read from the body only for the few
    // that pass the flat test.
    private float[] _sorted = [];
    private int[] _sortedIndex = [];
    private int _stride;

    // One query's finds, as bits over body indices plus the words they touch, so they come out in
    // index order without sorting.
    private ulong[] _hitBits = [];
    private int[] _hitWords = new int[64];
    private int _hitWordCount;
    private int _hitCount;

    /// <param name="fieldRadius">Half the edge of the square the grids cover, centred on the origin.</param>
    /// <param name="cellSize">Cell edge; grown if the field would need more than 1024 cells a side.</param>
    public TriggerBroadphase(float fieldRadius = DefaultFieldRadius, float cellSize = DefaultCellSize)
    {
        if (!(fieldRadius > 0f) || float.IsInfinity(fieldRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(fieldRadius), fieldRadius, "The field radius must be positive and finite.");
        }

        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive and finite.");
        }

        _fieldRadius = fieldRadius;
        _fieldPerAxis = (int)Math.Clamp(Math.Ceiling(2.0 * fieldRadius / cellSize), 1, MaxCellsPerAxis);
        LayOutField();
        Array.Fill(_gridOfBit, -1);
    }

    public float FieldRadius => _fieldRadius;

    /// <summary>Cell edge in use (the field's edge over the cells per axis, until bodies spread past the field).</summary>
    public float CellSize => 1f / _invCell;

    /// <summary>Cells along X in use: across the field, or more once bodies spread past it.</summary>
    public int CellsPerAxis => _perX;

    /// <summary>Cells along Z in use.</summary>
    internal int CellsAlongZ => _perZ;

    /// <summary>Test bodies one at a time even where vectors are available (to check both ways agree).</summary>
    internal bool ForceScalar { get; set; }

    /// <summary>The grids the last call filled, for diagnostics.</summary>
    internal IEnumerable<(int Bit, uint Categories, int Bodies, float MaxRadius)> Grids()
    {
        for (int grid = 0; grid < _gridCount; grid++)
        {
            if ((_gridsUsed & (1u << grid)) != 0)
            {
                yield return (_bitOfGrid[grid], _gridCategories[grid], _gridBodies[grid], _gridRadius[grid]);
            }
        }
    }

    /// <summary>Clears <paramref name="pairs"/>, then fills it with the wanted overlapping pairs of <paramref name="bodies"/>.</summary>
    public void FindPairs(ReadOnlySpan<TriggerBody> bodies, List<TriggerPair> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        pairs.Clear();
        Find(bodies, pairs, null);
    }

    /// <summary>Clears <paramref name="groups"/>, then fills it with the same pairs as the list form,
    /// grouped by the categories of their two sides.</summary>
    public void FindPairs(ReadOnlySpan<TriggerBody> bodies, TriggerPairGroups groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        groups.Clear();
        Find(bodies, null, groups);
    }

    private void Find(ReadOnlySpan<TriggerBody> bodies, List<TriggerPair>? pairs, TriggerPairGroups? groups)
    {
        _gridsUsed = 0;
        if (bodies.Length < 2)
        {
            return;
        }

        EnsureBodyCapacity(bodies.Length);
        FitLayout(bodies.Length);
        int querierCount;
        while ((querierCount = CountCells(bodies, out int newBit)) < 0)
        {
            _gridOfBit[newBit] = _gridCount;
            _bitOfGrid[_gridCount++] = newBit;
            EnsureCellCapacity();
        }

        if (querierCount == 0 || _gridsUsed == 0)
        {
            return;
        }

        Scatter(bodies);

        int[] queriers = _queriers;
        for (int qi = 0; qi < querierCount; qi++)
        {
            int q = queriers[qi];
            if (groups is null)
            {
                Query(bodies, q, null);
                if (_hitCount > 0)
                {
                    EmitHits(q, pairs!);
                }
            }
            else
            {
                Query(bodies, q, groups);
            }
        }
    }

    // Pass 1 of the counting sort: each body's cell and each cell's size, and who queries. Returns
    // the queriers, or -1 and the bit when a category bit has no grid yet (then the caller adds one
    // and starts over). No calls in the loop: a call would push the loop's state out to the stack.
    private int CountCells(ReadOnlySpan<TriggerBody> bodies, out int newBit)
    {
        ref TriggerBody body0 = ref MemoryMarshal.GetReference(bodies);
        int count = bodies.Length;
        int perX = _perX;

        // X and Z to cell coordinates together: (v * inverse cell + offset), clamped into the grid
        // (NaN goes to 0), then truncated; the same as Coordinate below, lane by lane.
        Vector128<float> scale = Vector128.Create(_invCell, 0f, _invCell, 0f);
        Vector128<float> offset = Vector128.Create(_offsetX, 0f, _offsetZ, 0f);
        Vector128<float> last = Vector128.Create(_perX - 1, 0f, _perZ - 1, 0f);
        // The extent for the next call's layout. The native min and max keep the running value when
        // the position is NaN (on x86; elsewhere a NaN only leaves the layout as it is).
        Vector128<float> low = Vector128.Create(float.MaxValue);
        Vector128<float> high = Vector128.Create(float.MinValue);
        ref int cellOf = ref MemoryMarshal.GetArrayDataReference(_cellOf);
        ref int cellStart = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        ref int queriers = ref MemoryMarshal.GetArrayDataReference(_queriers);
        uint used = 0;
        int querierCount = 0;
        uint cachedCategory = 0;
        int cellBase = 0;
        int runCell = -1;
        int run = 0;
        for (int i = 0; i < count; i++)
        {
            ref TriggerBody body = ref Unsafe.Add(ref body0, i);
            if (body.Mask != 0)
            {
                Unsafe.Add(ref queriers, querierCount++) = i;
            }

            uint category = body.Category;
            if (category == 0)
            {
                Unsafe.Add(ref cellOf, i) = -1;
                continue;
            }

            if (category != cachedCategory)
            {
                int grid = _gridOfBit[BitOperations.TrailingZeroCount(category)];
                if (grid < 0)
                {
                    newBit = BitOperations.TrailingZeroCount(category);
                    return -1;
                }

                cellBase = grid * _gridStride;
                if ((used & (1u << grid)) == 0)
                {
                    used |= 1u << grid;
                    _gridCategories[grid] = 0;
                    for (int c = 0; c < _cellsPerGrid; c++)
                    {
                        Unsafe.Add(ref cellStart, cellBase + c) = 0;
                    }
                }

                _gridCategories[grid] |= category;
                cachedCategory = category;
            }

            Vector128<float> position = Vector128.LoadUnsafe(ref Unsafe.As<TriggerBody, float>(ref body));
            low = Vector128.MinNative(position, low);
            high = Vector128.MaxNative(position, high);
            Vector128<float> at = position * scale + offset;
            Vector128<int> xz = Vector128.ConvertToInt32Native(Vector128.MinNative(Vector128.MaxNative(at, Vector128<float>.Zero), last));
            int cell = cellBase + xz.GetElement(2) * perX + xz.GetElement(0);
            Unsafe.Add(ref cellOf, i) = cell;

            // Neighbouring bodies (a snake's pieces) tend to share a cell, so runs are counted in
            // registers rather than by a chain of increments through memory.
            if (cell == runCell)
            {
                run++;
                continue;
            }

            if (runCell >= 0)
            {
                Unsafe.Add(ref cellStart, runCell) += run;
            }

            runCell = cell;
            run = 1;
        }

        if (runCell >= 0)
        {
            Unsafe.Add(ref cellStart, runCell) += run;
        }

        _gridsUsed = used;
        _seenLow = low;
        _seenHigh = high;
        newBit = 0;
        return querierCount;
    }

    // Pass 2: running totals per grid give each cell's end; filling backwards leaves each cell's start
    // and keeps every cell in ascending body order.
    private void Scatter(ReadOnlySpan<TriggerBody> bodies)
    {
        ref int cellStart = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        int total = 0;
        for (uint used = _gridsUsed; used != 0; used &= used - 1)
        {
            int cellBase = BitOperations.TrailingZeroCount(used) * _gridStride;
            for (int c = 0; c < _cellsPerGrid; c++)
            {
                total += Unsafe.Add(ref cellStart, cellBase + c);
                Unsafe.Add(ref cellStart, cellBase + c) = total;
            }

            Unsafe.Add(ref cellStart, cellBase + _cellsPerGrid) = total;
        }

        ref TriggerBody body0 = ref MemoryMarshal.GetReference(bodies);
        ref int cellOf = ref MemoryMarshal.GetArrayDataReference(_cellOf);
        ref float sorted = ref MemoryMarshal.GetArrayDataReference(_sorted);
        ref int indices = ref MemoryMarshal.GetArrayDataReference(_sortedIndex);
        nint stride = _stride;
        int cursorCell = -1;
        int cursor = 0;
        for (int i = bodies.Length - 1; i >= 0; i--)
        {
            int cell = Unsafe.Add(ref cellOf, i);
            if (cell < 0)
            {
                continue;
            }

            if (cell != cursorCell)
            {
                if (cursorCell >= 0)
                {
                    Unsafe.Add(ref cellStart, cursorCell) = cursor;
                }

                cursorCell = cell;
                cursor = Unsafe.Add(ref cellStart, cell);
            }

            nint p = --cursor;
            ref TriggerBody body = ref Unsafe.Add(ref body0, i);
            ref float at = ref Unsafe.Add(ref sorted, p);
            at = body.Position.X;
            Unsafe.Add(ref at, stride) = body.Position.Z;
            Unsafe.Add(ref at, 2 * stride) = body.Radius;
            Unsafe.Add(ref indices, p) = i;
        }

        if (cursorCell >= 0)
        {
            Unsafe.Add(ref cellStart, cursorCell) = cursor;
        }

        // Each grid's bodies are contiguous now: its largest radius is how far its queries reach.
        for (uint used = _gridsUsed; used != 0; used &= used - 1)
        {
            int grid = BitOperations.TrailingZeroCount(used);
            int from = _cellStart[grid * _gridStride];
            int to = _cellStart[grid * _gridStride + _cellsPerGrid];
            _gridBodies[grid] = to - from;
            _gridRadius[grid] = MaxOf(_sorted.AsSpan(2 * _stride + from, to - from));
        }
    }

    private static float MaxOf(ReadOnlySpan<float> values)
    {
        float max = 0f;
        int i = 0;
        if (Vector256.IsHardwareAccelerated && values.Length >= Vector256<float>.Count)
        {
            Vector256<float> wide = Vector256<float>.Zero;
            for (; i <= values.Length - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                wide = Vector256.Max(wide, Vector256.Create(values.Slice(i, Vector256<float>.Count)));
            }

            for (int lane = 0; lane < Vector256<float>.Count; lane++)
            {
                max = Math.Max(max, wide[lane]);
            }
        }

        for (; i < values.Length; i++)
        {
            if (values[i] > max)
            {
                max = values[i];
            }
        }

        return max;
    }

    // Marks everything querier q wants and overlaps in _hitBits; with groups, each grid's finds go
    // to the group of the querier and that grid's bit as soon as the grid is done.
    private void Query(ReadOnlySpan<TriggerBody> bodies, int q, TriggerPairGroups? groups)
    {
        ref readonly TriggerBody querier = ref bodies[q];
        var probe = new Probe
        {
            X = querier.Position.X,
            Y = querier.Position.Y,
            Z = querier.Position.Z,
            Radius = querier.Radius,
            Mask = querier.Mask,
            Category = querier.Category,
            Index = q,
        };

        bool vectors = Vector256.IsHardwareAccelerated && !ForceScalar;
        int[] cellStart = _cellStart;
        int perX = _perX;
        for (uint used = _gridsUsed; used != 0; used &= used - 1)
        {
            int grid = BitOperations.TrailingZeroCount(used);
            if ((_gridCategories[grid] & probe.Mask) == 0)
            {
                continue;
            }

            float reach = probe.Radius + _gridRadius[grid];
            if (!(reach >= 0f))
            {
                continue;
            }

            // A little slack so rounding in the bounds never drops a pair the distance test keeps.
            reach += (reach + MathF.Abs(probe.X) + MathF.Abs(probe.Z)) * 1e-5f;
            int x0 = Coordinate(probe.X - reach, _offsetX, _perX);
            int x1 = Coordinate(probe.X + reach, _offsetX, _perX);
            int z0 = Coordinate(probe.Z - reach, _offsetZ, _perZ);
            int z1 = Coordinate(probe.Z + reach, _offsetZ, _perZ);
            int cellBase = grid * _gridStride;
            for (int z = z0; z <= z1; z++)
            {
                int row = cellBase + z * perX;
                int from = cellStart[row + x0];
                int to = cellStart[row + x1 + 1];
                if (from >= to)
                {
                    continue;
                }

                if (vectors)
                {
                    ScanVector<ByIndex>(bodies, in probe, from, to);
                }
                else
                {
                    ScanScalar<ByIndex>(bodies, in probe, from, to);
                }
            }

            if (groups is not null && _hitCount > 0)
            {
                int key = TriggerPairGroups.KeyOf(TriggerPairGroups.BitOf(probe.Category), _bitOfGrid[grid]);
                EmitHits(q, groups.Append(key, _hitCount));
            }
        }
    }

    // The flat test here only narrows: adding the height term can only grow the rounded sum, so
    // nothing the full test in Accept keeps is lost.
    private void ScanScalar<TKey>(ReadOnlySpan<TriggerBody> bodies, in Probe probe, int from, int to)
        where TKey : struct
    {
        float[] sorted = _sorted;
        int stride = _stride;
        for (int k = from; k < to; k++)
        {
            float dx = sorted[k] - probe.X;
            float dz = sorted[stride + k] - probe.Z;
            float sum = sorted[2 * stride + k] + probe.Radius;
            if (dx * dx + dz * dz < sum * sum)
            {
                Accept<TKey>(bodies, in probe, _sortedIndex[k]);
            }
        }
    }

    private void ScanVector<TKey>(ReadOnlySpan<TriggerBody> bodies, in Probe probe, int from, int to)
        where TKey : struct
    {
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_sorted);
        ref float zs = ref Unsafe.Add(ref xs, _stride);
        ref float radii = ref Unsafe.Add(ref zs, _stride);
        Vector256<float> qx = Vector256.Create(probe.X);
        Vector256<float> qz = Vector256.Create(probe.Z);
        Vector256<float> qr = Vector256.Create(probe.Radius);
        for (int k = from; k < to; k += Vector256<float>.Count)
        {
            nuint at = (nuint)k;
            Vector256<float> dx = Vector256.LoadUnsafe(ref xs, at) - qx;
            Vector256<float> dz = Vector256.LoadUnsafe(ref zs, at) - qz;
            Vector256<float> sum = Vector256.LoadUnsafe(ref radii, at) + qr;
            uint hits = Vector256.LessThan(dx * dx + dz * dz, sum * sum).ExtractMostSignificantBits();
            int left = to - k;
            if (left < Vector256<float>.Count)
            {
                hits &= (1u << left) - 1;
            }

            while (hits != 0)
            {
                Accept<TKey>(bodies, in probe, _sortedIndex[k + BitOperations.TrailingZeroCount(hits)]);
                hits &= hits - 1;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Accept<TKey>(ReadOnlySpan<TriggerBody> bodies, in Probe probe, int t)
        where TKey : struct
    {
        ref readonly TriggerBody target = ref bodies[t];
        if (t == probe.Index || (target.Category & probe.Mask) == 0)
        {
            return;
        }

        float dx = target.Position.X - probe.X;
        float dy = target.Position.Y - probe.Y;
        float dz = target.Position.Z - probe.Z;
        float sum = target.Radius + probe.Radius;
        if (!(dx * dx + dy * dy + dz * dz < sum * sum))
        {
            return;
        }

        // Both want each other: the lower index reports it, from its own query.
        if (t < probe.Index && (target.Mask & probe.Category) != 0)
        {
            return;
        }

        // Bodies gathered beside resting ones are found under their keys, so both kinds come out
        // in one order.
        MarkHit(typeof(TKey) == typeof(ByKey) ? _keys[t] : t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkHit(int t)
    {
        int word = t >> 6;
        ref ulong bits = ref _hitBits[word];
        if (bits == 0)
        {
            if (_hitWordCount == _hitWords.Length)
            {
                Array.Resize(ref _hitWords, _hitWordCount * 2);
            }

            _hitWords[_hitWordCount++] = word;
        }

        bits |= 1UL << t;
        _hitCount++;
    }

    // Appends the query's hits in ascending target order and clears them for the next query.
    private void EmitHits(int q, List<TriggerPair> pairs)
    {
        int start = pairs.Count;
        CollectionsMarshal.SetCount(pairs, start + _hitCount);
        EmitHits(q, CollectionsMarshal.AsSpan(pairs)[start..]);
    }

    private void EmitHits(int q, Span<TriggerPair> output)
    {
        Span<int> words = _hitWords.AsSpan(0, _hitWordCount);
        for (int i = 1; i < words.Length; i++)
        {
            int word = words[i];
            int j = i - 1;
            while (j >= 0 && words[j] > word)
            {
                words[j + 1] = words[j];
                j--;
            }

            words[j + 1] = word;
        }

        int n = 0;
        foreach (int word in words)
        {
            ulong bits = _hitBits[word];
            _hitBits[word] = 0;
            while (bits != 0)
            {
                output[n++] = new TriggerPair(q, (word << 6) + BitOperations.TrailingZeroCount(bits));
                bits &= bits - 1;
            }
        }

        _hitWordCount = 0;
        _hitCount = 0;
    }

    // Grid column (or row) of a coordinate, clamped into the grid; the same sum as the counting pass,
    // so a query's bounds and the bodies' cells agree. The conversion saturates and takes NaN to zero,
    // so no position can index outside the arrays.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Coordinate(float v, float offset, int cells)
    {
        int c = (int)(v * _invCell + offset);
        return Math.Min(Math.Max(c, 0), cells - 1);
    }

    // The square around the field, as given to the constructor.
    private void LayOutField()
    {
        _invCell = _fieldPerAxis / (2f * _fieldRadius);
        SetLayout(_fieldPerAxis, _fieldPerAxis, _fieldRadius * _invCell, _fieldRadius * _invCell, -_fieldRadius, _fieldRadius, -_fieldRadius, _fieldRadius);
    }

    private void SetLayout(int perX, int perZ, float offsetX, float offsetZ, float minX, float maxX, float minZ, float maxZ)
    {
        _perX = perX;
        _perZ = perZ;
        _offsetX = offsetX;
        _offsetZ = offsetZ;
        _minX = minX;
        _maxX = maxX;
        _minZ = minZ;
        _maxZ = maxZ;
        _cellsPerGrid = perX * perZ;
        _gridStride = _cellsPerGrid + 1;
        EnsureCellCapacity();
    }

    // Bodies past the field's edge would crowd its border cells, where every query near the edge walks
    // them all: when the last call saw bodies more than a cell past the field, the grids cover them
    // (up to MaxReach field radii), with a margin so slow drift does not lay them out again each call.
    // Cells keep the field's size until there would be more of them than bodies. The layout only
    // moves cell borders: the pairs and their order do not depend on it.
    private void FitLayout(int bodyCount)
    {
        float fieldCell = 2f * _fieldRadius / _fieldPerAxis;
        float limit = _fieldRadius * MaxReach;
        float minX = Math.Clamp(_seenLow.GetElement(0), -limit, -_fieldRadius);
        float maxX = Math.Clamp(_seenHigh.GetElement(0), _fieldRadius, limit);
        float minZ = Math.Clamp(_seenLow.GetElement(2), -limit, -_fieldRadius);
        float maxZ = Math.Clamp(_seenHigh.GetElement(2), _fieldRadius, limit);
        if (!(minX <= maxX && minZ <= maxZ))
        {
            return;
        }

        float edge = _fieldRadius + fieldCell;
        bool pastField = minX < -edge || maxX > edge || minZ < -edge || maxZ > edge;
        bool isField = _minX == -_fieldRadius && _maxX == _fieldRadius && _minZ == -_fieldRadius && _maxZ == _fieldRadius;
        if (!pastField)
        {
            if (!isField)
            {
                LayOutField();
            }

            return;
        }

        bool covered = minX >= _minX && maxX <= _maxX && minZ >= _minZ && maxZ <= _maxZ;
        float area = (maxX - minX) * (maxZ - minZ);
        if (covered && (_maxX - _minX) * (_maxZ - _minZ) <= 2.25f * area)
        {
            return;
        }

        float marginX = (maxX - minX) / 16f;
        float marginZ = (maxZ - minZ) / 16f;
        minX -= marginX;
        maxX += marginX;
        minZ -= marginZ;
        maxZ += marginZ;
        float cell = fieldCell;
        long budget = Math.Max((long)_fieldPerAxis * _fieldPerAxis, bodyCount);
        double cells = Math.Ceiling((maxX - minX) / cell) * Math.Ceiling((maxZ - minZ) / cell);
        if (cells > budget)
        {
            cell *= (float)Math.Sqrt(cells / budget);
        }

        int perX = (int)Math.Clamp(Math.Ceiling((maxX - minX) / cell), 1, MaxCellsPerAxis);
        int perZ = (int)Math.Clamp(Math.Ceiling((maxZ - minZ) / cell), 1, MaxCellsPerAxis);
        cell = Math.Max(cell, Math.Max((maxX - minX) / perX, (maxZ - minZ) / perZ));
        _invCell = 1f / cell;
        SetLayout(perX, perZ, -minX * _invCell, -minZ * _invCell, minX, minX + perX * cell, minZ, minZ + perZ * cell);
    }

    private void EnsureCellCapacity()
    {
        int needed = _gridCount * _gridStride;
        if (_cellStart.Length < needed)
        {
            Array.Resize(ref _cellStart, Math.Max(needed, _cellStart.Length + _cellStart.Length / 4));
        }
    }

    private void EnsureBodyCapacity(int count)
    {
        if (_cellOf.Length >= count)
        {
            return;
        }

        int capacity = Math.Max(count, _cellOf.Length * 2);
        _queriers = new int[capacity];
        _cellOf = new int[capacity];
        _stride = capacity + Pad;
        _sorted = new float[3 * _stride];
        _sortedIndex = new int[_stride];
        _hitBits = new ulong[Math.Max((capacity + 63) / 64, _hitBits.Length)];
    }

    private struct Probe
    {
        public float X;
        public float Y;
        public float Z;
        public float Radius;
        public uint Mask;
        public uint Category;
        public int Index;
    }
}
