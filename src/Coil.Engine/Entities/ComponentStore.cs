using System.Runtime.CompilerServices;

namespace Coil.Engine.Entities;

internal interface IComponentStore
{
    int Count { get; }
    /// <summary>Grows the arrays so that <paramref name="records"/> records on slots below <paramref name="slots"/> fit without growing again.</summary>
    void Reserve(int records, int slots);
    bool Has(int index);
    void Remove(int index);
    /// <summary>Copies the record of <paramref name="src"/> onto <paramref name="dst"/>, if it has one.</summary>
    void CopyOnto(int src, int dst);
    void Remap(int index, in EntityRemap remap);
}

/// <summary>Dense storage of one record type: a sparse index from entity slot to a packed array,
/// so iteration walks contiguous memory and removal is a swap with the last element.</summary>
public class ComponentStore<T> : IComponentStore where T : struct
{
    private static readonly bool HoldsReferences = typeof(IEntityReferences).IsAssignableFrom(typeof(T));

    private int[] _sparse = new int[64];      // slot -> dense index + 1 (0 = absent)
    private int[] _denseSlots = new int[16];  // dense index -> slot
    private T[] _dense = new T[16];
    private int _count;
    // The arrays Reorder fills, swapped with the live ones; made on the first reorder.
    private T[] _spareDense = [];
    private int[] _spareSlots = [];

    public int Count => _count;

    /// <summary>The slot of the entity stored at a dense position (<see cref="EntityWorld.LiveEntityAt"/> gives its handle).</summary>
    public int SlotAt(int dense) => _denseSlots[dense];

    /// <summary>The slot of every record in dense order: beside <see cref="Records"/>, for a pass
    /// that expects records where it left them and looks up by slot only those that moved.</summary>
    public ReadOnlySpan<int> Slots => _denseSlots.AsSpan(0, _count);

    /// <summary>Every record in dense order, templates' included, for a pass that reads them all
    /// and acts on a few; valid until a record of this type is next added or removed.</summary>
    public Span<T> Records => _dense.AsSpan(0, _count);

    /// <summary>The record at dense position <paramref name="dense"/> (from <see cref="DenseIndexOf"/>);
    /// valid until a record of this type is next added or removed (see <see cref="EntityWorld.Column{T}"/>).</summary>
    public ref T AtDense(int dense) => ref _dense[dense];

    /// <summary>The dense position of the slot's record, or -1: one lookup where Has then Get take two.
    /// Valid until a record of this type is next added or removed (see <see cref="EntityWorld.Column{T}"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int DenseIndexOf(int index) => ((uint)index < (uint)_sparse.Length ? _sparse[index] : 0) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int index) => (uint)index < (uint)_sparse.Length && _sparse[index] != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(int index)
    {
        int d = (uint)index < (uint)_sparse.Length ? _sparse[index] : 0;
        if (d == 0)
            ThrowMissing(index);
        return ref _dense[d - 1];
    }

    public void Set(int index, in T value)
    {
        if (Has(index))
        {
            ref T slot = ref _dense[_sparse[index] - 1];
            T old = slot;
            slot = value;
            OnChanged(index, old, value);
            return;
        }
        EnsureSparse(index);
        if (_count == _dense.Length)
        {
            Array.Resize(ref _dense, _count * 2);
            Array.Resize(ref _denseSlots, _count * 2);
        }
        _dense[_count] = value;
        _denseSlots[_count] = index;
        _count++;
        _sparse[index] = _count;
        OnAdded(index, value);
    }

    public void Reserve(int records, int slots)
    {
        if (slots > 0)
            EnsureSparse(slots - 1);
        if (_dense.Length < records)
        {
            Array.Resize(ref _dense, records);
            Array.Resize(ref _denseSlots, records);
        }
    }

    /// <summary>Puts the records of <paramref name="slotsFirst"/> first, in that order (slots without a
    /// record, and repeats, are passed over), and every other record after them in the order it had.
    /// Dense positions change as on removal: look them up again after it. Only for stores whose
    /// order no pass depends on; the first call, and the first after the store grew, allocates
    /// its spare arrays.</summary>
    public void Reorder(ReadOnlySpan<int> slotsFirst)
    {
        if (_spareDense.Length < _dense.Length)
        {
            _spareDense = new T[_dense.Length];
            _spareSlots = new int[_dense.Length];
        }
        var dense = _dense;
        var slots = _denseSlots;
        var sparse = _sparse;
        var toDense = _spareDense;
        var toSlots = _spareSlots;
        int n = 0;
        foreach (int slot in slotsFirst)
        {
            int d = ((uint)slot < (uint)sparse.Length ? sparse[slot] : 0) - 1;
            if (d < 0)
                continue;
            toDense[n] = dense[d];
            toSlots[n] = slot;
            n++;
            // Marks the record as taken, for the pass below and for repeats.
            sparse[slot] = 0;
        }
        for (int d = 0; d < _count; d++)
        {
            int slot = slots[d];
            if (sparse[slot] == 0)
                continue;
            toDense[n] = dense[d];
            toSlots[n] = slot;
            n++;
        }
        for (int i = 0; i < n; i++)
            sparse[toSlots[i]] = i + 1;
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
            Array.Clear(dense, 0, _count);
        _dense = toDense;
        _denseSlots = toSlots;
        _spareDense = dense;
        _spareSlots = slots;
    }

    public void Remove(int index)
    {
        if (!Has(index))
            return;
        int d = _sparse[index] - 1;
        T old = _dense[d];
        int last = _count - 1;
        if (d != last)
        {
            _dense[d] = _dense[last];
            _denseSlots[d] = _denseSlots[last];
            _sparse[_denseSlots[d]] = d + 1;
        }
        _dense[last] = default;
        _sparse[index] = 0;
        _count--;
        OnRemoved(index, old);
    }

    public void CopyOnto(int src, int dst)
    {
        if (Has(src))
            Set(dst, _dense[_sparse[src] - 1]);
    }

    public void Remap(int index, in EntityRemap remap)
    {
        if (!HoldsReferences || !Has(index))
            return;
        ref T value = ref _dense[_sparse[index] - 1];
        // Constrained call through a generic helper avoids boxing the record.
        RemapHelper.Remap(ref value, remap);
    }

    protected virtual void OnAdded(int index, in T value) { }
    protected virtual void OnRemoved(int index, in T old) { }
    protected virtual void OnChanged(int index, in T old, in T value) { }

    private void EnsureSparse(int index)
    {
        if (index < _sparse.Length)
            return;
        int size = _sparse.Length;
        while (size <= index)
            size *= 2;
        Array.Resize(ref _sparse, size);
    }

    private static void ThrowMissing(int index) =>
        throw new InvalidOperationException($"Entity slot {index} has no {typeof(T).Name}.");
}

internal delegate void RemapFn<T>(ref T value, in EntityRemap remap);

internal static class RemapHelper
{
    public static void Remap<T>(ref T value, in EntityRemap remap) where T : struct =>
        RemapCache<T>.Fn?.Invoke(ref value, remap);
}

/// <summary>A constrained call per record type, so remapping never boxes the record.</summary>
internal static class RemapCache<T> where T : struct
{
    internal static readonly RemapFn<T>? Fn = Create();

    private static RemapFn<T>? Create()
    {
        if (!typeof(IEntityReferences).IsAssignableFrom(typeof(T)))
            return null;
        var method = typeof(RemapImpl<>).MakeGenericType(typeof(T)).GetMethod(nameof(RemapImpl<Dummy>.Remap))!;
        return (RemapFn<T>)Delegate.CreateDelegate(typeof(RemapFn<T>), method);
    }

    private struct Dummy : IEntityReferences
    {
        public void RemapEntities(in EntityRemap remap) { }
    }
}

internal static class RemapImpl<T> where T : struct, IEntityReferences
{
    public static void Remap(ref T value, in EntityRemap remap) => value.RemapEntities(remap);
}
