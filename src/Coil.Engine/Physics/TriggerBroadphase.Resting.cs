using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Coil.Engine.Physics;

/// <summary>The broadphase beside a grid of resting bodies: the moving bodies are sorted each call as
/// usual and every querier also walks the resting grid. Pairs come out under keys, not span indices:
/// the moving bodies' keys are given with them and a resting body's is looked up when it is found, so
/// where the keys follow the order the bodies would have had in one span, the pairs and their order
/// are those of one call on all of them.</summary>
public sealed partial class TriggerBroadphase
{
    private int[] _keys = [];

    // Type arguments for the scans: each specialises, so the plain call pays nothing for keys.
    private struct ByIndex;

    private struct ByKey;

    /// <summary>Clears <paramref name="groups"/>, then fills it with the pairs among
    /// <paramref name="bodies"/> and between them and <paramref name="resting"/>, each side named by
    /// its key. <paramref name="keys"/>[i] is body i's key, ascending with i; every key is below
    /// <paramref name="keyCount"/>. Resting bodies never query (their masks are zero).</summary>
    internal void FindPairs(ReadOnlySpan<TriggerBody> bodies, int[] keys, int keyCount, TriggerRestingGrid resting, TriggerPairGroups groups)
    {
        groups.Clear();
        _gridsUsed = 0;
        if (bodies.Length == 0)
        {
            return;
        }

        EnsureBodyCapacity(bodies.Length);
        if (_hitBits.Length < (keyCount + 63) / 64)
        {
            _hitBits = new ulong[Math.Max((keyCount + 63) / 64, _hitBits.Length * 2)];
        }

        FitLayout(bodies.Length);
        int querierCount;
        while ((querierCount = CountCells(bodies, out int newBit)) < 0)
        {
            _gridOfBit[newBit] = _gridCount;
            _bitOfGrid[_gridCount++] = newBit;
            EnsureCellCapacity();
        }

        if (querierCount == 0)
        {
            return;
        }

        Scatter(bodies);
        uint movingBits = 0;
        for (uint used = _gridsUsed; used != 0; used &= used - 1)
        {
            movingBits |= 1u << _bitOfGrid[BitOperations.TrailingZeroCount(used)];
        }

        _keys = keys;
        int[] queriers = _queriers;
        for (int qi = 0; qi < querierCount; qi++)
        {
            QueryBoth(bodies, queriers[qi], movingBits, resting, groups);
        }
    }

    private void QueryBoth(ReadOnlySpan<TriggerBody> bodies, int q, uint movingBits, TriggerRestingGrid resting, TriggerPairGroups groups)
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
        int querierBit = TriggerPairGroups.BitOf(probe.Category);
        for (uint bits = movingBits | resting.BitsUsed; bits != 0; bits &= bits - 1)
        {
            int bit = BitOperations.TrailingZeroCount(bits);
            int grid = _gridOfBit[bit];
            if (grid >= 0 && (_gridsUsed & (1u << grid)) != 0 && (_gridCategories[grid] & probe.Mask) != 0)
            {
                ScanMoving(bodies, in probe, grid, vectors);
            }

            int restingGrid = resting.GridOfBit[bit];
            if (restingGrid >= 0 && (resting.GridCategories[restingGrid] & probe.Mask) != 0)
            {
                ScanResting(resting, in probe, restingGrid, vectors);
            }

            if (_hitCount > 0)
            {
                EmitHits(_keys[q], groups.Append(TriggerPairGroups.KeyOf(querierBit, bit), _hitCount));
            }
        }
    }

    private void ScanMoving(ReadOnlySpan<TriggerBody> bodies, in Probe probe, int grid, bool vectors)
    {
        float reach = probe.Radius + _gridRadius[grid];
        if (!(reach >= 0f))
        {
            return;
        }

        reach += (reach + MathF.Abs(probe.X) + MathF.Abs(probe.Z)) * 1e-5f;
        int x0 = Coordinate(probe.X - reach, _offsetX, _perX);
        int x1 = Coordinate(probe.X + reach, _offsetX, _perX);
        int z0 = Coordinate(probe.Z - reach, _offsetZ, _perZ);
        int z1 = Coordinate(probe.Z + reach, _offsetZ, _perZ);
        int cellBase = grid * _gridStride;
        int[] cellStart = _cellStart;
        for (int z = z0; z <= z1; z++)
        {
            int row = cellBase + z * _perX;
            int from = cellStart[row + x0];
            int to = cellStart[row + x1 + 1];
            if (from >= to)
            {
                continue;
            }

            if (vectors)
            {
                ScanVector<ByKey>(bodies, in probe, from, to);
            }
            else
            {
                ScanScalar<ByKey>(bodies, in probe, from, to);
            }
        }
    }

    // The same tests as for the moving bodies, in the same single-precision steps, so a resting body
    // pairs exactly when it would have among the moving ones.
    private void ScanResting(TriggerRestingGrid resting, in Probe probe, int grid, bool vectors)
    {
        float reach = probe.Radius + resting.GridRadius[grid];
        if (!(reach >= 0f))
        {
            return;
        }

        reach += (reach + MathF.Abs(probe.X) + MathF.Abs(probe.Z)) * 1e-5f;
        int x0 = resting.Coordinate(probe.X - reach, resting.OffsetX, resting.PerX);
        int x1 = resting.Coordinate(probe.X + reach, resting.OffsetX, resting.PerX);
        int z0 = resting.Coordinate(probe.Z - reach, resting.OffsetZ, resting.PerZ);
        int z1 = resting.Coordinate(probe.Z + reach, resting.OffsetZ, resting.PerZ);
        int cellBase = grid * resting.GridStride;
        int[] cellStart = resting.CellStart;
        float[] sorted = resting.Sorted;
        int stride = resting.Stride;
        for (int z = z0; z <= z1; z++)
        {
            int row = cellBase + z * resting.PerX;
            int from = cellStart[row + x0];
            int to = cellStart[row + x1 + 1];
            if (from >= to)
            {
                continue;
            }

            if (vectors)
            {
                ref float xs = ref MemoryMarshal.GetArrayDataReference(sorted);
                ref float zs = ref Unsafe.Add(ref xs, stride);
                ref float radii = ref Unsafe.Add(ref zs, stride);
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
                        AcceptResting(resting, in probe, k + BitOperations.TrailingZeroCount(hits));
                        hits &= hits - 1;
                    }
                }
            }
            else
            {
                for (int k = from; k < to; k++)
                {
                    float dx = sorted[k] - probe.X;
                    float dz = sorted[stride + k] - probe.Z;
                    float sum = sorted[2 * stride + k] + probe.Radius;
                    if (dx * dx + dz * dz < sum * sum)
                    {
                        AcceptResting(resting, in probe, k);
                    }
                }
            }
        }
    }

    private void AcceptResting(TriggerRestingGrid resting, in Probe probe, int entry)
    {
        if ((resting.Categories[entry] & probe.Mask) == 0)
        {
            return;
        }

        int stride = resting.Stride;
        float dx = resting.Sorted[entry] - probe.X;
        float dy = resting.Heights[entry] - probe.Y;
        float dz = resting.Sorted[stride + entry] - probe.Z;
        float sum = resting.Sorted[2 * stride + entry] + probe.Radius;
        if (!(dx * dx + dy * dy + dz * dz < sum * sum))
        {
            return;
        }

        int key = resting.Resolve(entry);
        if (key >= 0)
        {
            MarkHit(key);
        }
    }
}
