using Coil.Engine.Physics;

namespace Coil.Bench.Triggers;

/// <summary>
/// The textbook baseline: a uniform grid per category bit, rebuilt every frame as linked lists of the
/// bodies in each cell (a head per cell, a next per body), over the box the bodies cover. Each body
/// with a mask visits, in the grid of every bit it wants, the cells within its radius plus that grid's
/// largest radius, and tests each body there exactly (squared 3-D distance below the squared sum of
/// the radii, single precision). A pair both sides want is reported by the lower index. Bodies are
/// filed under their category's lowest bit, since the game's categories have one bit each. It finds
/// the same pairs as <see cref="TriggerBroadphase"/> (the bench checks it), in no particular order.
/// </summary>
internal sealed class PlainGrid
{
    private const int Bits = 32;

    private readonly float _cellSize;
    private int[][] _heads = new int[Bits][];
    private int[] _next = [];
    private readonly float[] _maxRadius = new float[Bits];
    private readonly bool[] _used = new bool[Bits];
    private float _minX, _minZ;
    private int _perX, _perZ;

    public PlainGrid(float cellSize) => _cellSize = cellSize;

    public void FindPairs(ReadOnlySpan<TriggerBody> bodies, List<TriggerPair> pairs)
    {
        pairs.Clear();
        if (bodies.Length < 2)
        {
            return;
        }

        Build(bodies);
        for (int q = 0; q < bodies.Length; q++)
        {
            ref readonly TriggerBody querier = ref bodies[q];
            if (querier.Mask == 0)
            {
                continue;
            }

            for (int bit = 0; bit < Bits; bit++)
            {
                if (!_used[bit] || (querier.Mask & (1u << bit)) == 0)
                {
                    continue;
                }

                float reach = querier.Radius + _maxRadius[bit];
                int x0 = Cell(querier.Position.X - reach, _minX, _perX), x1 = Cell(querier.Position.X + reach, _minX, _perX);
                int z0 = Cell(querier.Position.Z - reach, _minZ, _perZ), z1 = Cell(querier.Position.Z + reach, _minZ, _perZ);
                int[] heads = _heads[bit];
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        for (int t = heads[z * _perX + x]; t >= 0; t = _next[t])
                        {
                            Test(bodies, q, t, pairs);
                        }
                    }
                }
            }
        }
    }

    private static void Test(ReadOnlySpan<TriggerBody> bodies, int q, int t, List<TriggerPair> pairs)
    {
        if (t == q)
        {
            return;
        }

        ref readonly TriggerBody a = ref bodies[q];
        ref readonly TriggerBody b = ref bodies[t];
        uint wanted = a.Mask & b.Category;
        if (wanted == 0 || (t < q && (b.Mask & a.Category) != 0))
        {
            return;
        }

        float dx = b.Position.X - a.Position.X, dy = b.Position.Y - a.Position.Y, dz = b.Position.Z - a.Position.Z;
        float sum = a.Radius + b.Radius;
        if (dx * dx + dy * dy + dz * dz < sum * sum)
        {
            pairs.Add(new TriggerPair(q, t));
        }
    }

    private void Build(ReadOnlySpan<TriggerBody> bodies)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (ref readonly TriggerBody body in bodies)
        {
            minX = Math.Min(minX, body.Position.X);
            maxX = Math.Max(maxX, body.Position.X);
            minZ = Math.Min(minZ, body.Position.Z);
            maxZ = Math.Max(maxZ, body.Position.Z);
        }

        _minX = minX;
        _minZ = minZ;
        _perX = Math.Clamp((int)((maxX - minX) / _cellSize) + 1, 1, 4096);
        _perZ = Math.Clamp((int)((maxZ - minZ) / _cellSize) + 1, 1, 4096);
        int cells = _perX * _perZ;
        if (_next.Length < bodies.Length)
        {
            _next = new int[bodies.Length * 2];
        }

        Array.Clear(_used);
        Array.Clear(_maxRadius);
        for (int i = bodies.Length - 1; i >= 0; i--)
        {
            ref readonly TriggerBody body = ref bodies[i];
            if (body.Category == 0)
            {
                continue;
            }

            // One list per category bit, as the game's bodies have one bit each.
            int bit = System.Numerics.BitOperations.TrailingZeroCount(body.Category);
            if (!_used[bit])
            {
                _used[bit] = true;
                if (_heads[bit] is null || _heads[bit].Length < cells)
                {
                    _heads[bit] = new int[cells * 2];
                }

                Array.Fill(_heads[bit], -1, 0, cells);
            }

            _maxRadius[bit] = Math.Max(_maxRadius[bit], body.Radius);
            int cell = Cell(body.Position.Z, _minZ, _perZ) * _perX + Cell(body.Position.X, _minX, _perX);
            _next[i] = _heads[bit][cell];
            _heads[bit][cell] = i;
        }
    }

    private int Cell(float v, float min, int cells) => Math.Clamp((int)((v - min) / _cellSize), 0, cells - 1);
}
