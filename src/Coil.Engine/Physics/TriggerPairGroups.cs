using System.Numerics;

namespace Coil.Engine.Physics;

/// <summary>
/// One frame's trigger pairs, grouped by the querier's category and the target's, so that a rule
/// about one kind of contact walks only its own pairs. A body counts under the lowest bit of its
/// category (a body without a category under <see cref="NoCategory"/>). Within a group the pairs
/// keep the broadphase's order: by <see cref="TriggerPair.A"/>, then <see cref="TriggerPair.B"/>.
/// </summary>
/// <remarks>Each group's array only grows, and never below the room <see cref="Reserve"/> asked for,
/// so a steady arena allocates nothing.</remarks>
public sealed class TriggerPairGroups
{
    /// <summary>The querier row of bodies whose category is zero.</summary>
    public const int NoCategory = 32;

    private const int Bits = 32;

    private readonly TriggerPair[]?[] _pairs = new TriggerPair[]?[(Bits + 1) * Bits];
    private readonly int[] _counts = new int[(Bits + 1) * Bits];
    private readonly int[] _used = new int[(Bits + 1) * Bits];
    private int _usedCount;
    private int _reserve = 1024;

    /// <summary>Pairs in all groups.</summary>
    public int Count { get; private set; }

    /// <summary>The groups that hold pairs, as keys for <see cref="KeyParts"/> and <see cref="OfKey"/>.</summary>
    public ReadOnlySpan<int> UsedKeys => _used.AsSpan(0, _usedCount);

    /// <summary>The row of a category: its lowest bit, or <see cref="NoCategory"/>.</summary>
    public static int BitOf(uint category) => category == 0 ? NoCategory : BitOperations.TrailingZeroCount(category);

    public static int KeyOf(int querierBit, int targetBit) => querierBit * Bits + targetBit;

    public static (int QuerierBit, int TargetBit) KeyParts(int key) => (key / Bits, key % Bits);

    /// <summary>The pairs whose querier's lowest category bit is <paramref name="querierBit"/> and
    /// whose target's is <paramref name="targetBit"/>.</summary>
    public ReadOnlySpan<TriggerPair> Of(int querierBit, int targetBit) => OfKey(KeyOf(querierBit, targetBit));

    public ReadOnlySpan<TriggerPair> OfKey(int key) =>
        (uint)key < (uint)_counts.Length && _pairs[key] is { } pairs ? pairs.AsSpan(0, _counts[key]) : default;

    /// <summary>Gives every group room for this many pairs before it first has to grow.</summary>
    public void Reserve(int pairs)
    {
        if (pairs <= _reserve)
            return;
        _reserve = pairs;
        // Groups already made grow now, not in the middle of a frame.
        for (int key = 0; key < _pairs.Length; key++)
        {
            if (_pairs[key] is { } group && group.Length < pairs)
                Grow(key, pairs);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _usedCount; i++)
            _counts[_used[i]] = 0;
        _usedCount = 0;
        Count = 0;
    }

    /// <summary>Room for <paramref name="count"/> more pairs at the end of a group, counted as filled.</summary>
    internal Span<TriggerPair> Append(int key, int count)
    {
        int start = _counts[key];
        if (start == 0)
            _used[_usedCount++] = key;
        var pairs = _pairs[key];
        if (pairs is null || pairs.Length < start + count)
            pairs = Grow(key, start + count);
        _counts[key] = start + count;
        Count += count;
        return pairs.AsSpan(start, count);
    }

    private TriggerPair[] Grow(int key, int needed)
    {
        var old = _pairs[key];
        int size = Math.Max(Math.Max(needed, _reserve), (old?.Length ?? 0) * 2);
        var pairs = new TriggerPair[size];
        old?.AsSpan(0, _counts[key]).CopyTo(pairs);
        _pairs[key] = pairs;
        return pairs;
    }
}
