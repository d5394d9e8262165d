using System.Numerics;

namespace Coil.Engine.Maths;

/// <summary>The one seeded source of randomness of the simulation (xoshiro128**). An integer draw
/// between a and b yields a..b-1; a float draw between a and b may yield either end.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;
    private uint[]? _replay;
    private int _replayIndex;

    /// <summary>The source the game draws from; reseeded whenever a scene is built.</summary>
    public static RandomSource Shared { get; private set; } = new(12345);

    public RandomSource(int seed) => Reseed(seed);

    public static void SeedShared(int seed) => Shared = new RandomSource(seed);

    /// <summary>Tests: a source that returns the given raw words over and over.</summary>
    internal static RandomSource Replay(params uint[] words) => new(0) { _replay = words };

    internal static void SetShared(RandomSource source) => Shared = source;

    /// <summary>Makes <paramref name="source"/> the shared source until the scope is disposed, so that a
    /// stretch of game code (a custom match's spawns) draws from a stream of its own. Only outside
    /// the systems, which read the shared source as they run.</summary>
    public static SharedScope Borrow(RandomSource source)
    {
        var previous = Shared;
        Shared = source;
        return new SharedScope(previous);
    }

    /// <summary>Gives the shared source back when disposed.</summary>
    public readonly struct SharedScope(RandomSource previous) : IDisposable
    {
        public void Dispose() => Shared = previous;
    }

    public void Reseed(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state.
        uint x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        if (_replay is { Length: > 0 })
            return _replay[_replayIndex++ % _replay.Length];
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1;
    /// <paramref name="minInclusive"/> itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => RangeFromBits(NextUInt(), min, max);

    /// <summary>The float a draw of <paramref name="bits"/> maps to: the top 24 bits over 2^24 − 1 steps,
    /// so all zeros give <paramref name="min"/> and all ones give <paramref name="max"/>.</summary>
    internal static float RangeFromBits(uint bits, float min, float max)
    {
        float t = (bits >> 8) / 16777215f;
        // min + (max - min) rounds, and can land just past max: return the ends themselves and clamp between.
        if (t >= 1f)
            return max;
        float v = min + (max - min) * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point uniformly inside the unit disc, as (x, y).</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            if (x * x + y * y <= 1f)
                return new Vector2(x, y);
        }
    }

    /// <summary>A point uniformly inside the unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }
}
