using System.Buffers;
using System.Runtime.CompilerServices;

namespace Coil.Engine.Entities;

/// <summary>A growable list of elements owned by one entity. It starts with room for its inline
/// capacity and spills into a larger pooled array when it grows past it.</summary>
public sealed class EntityBuffer<T> where T : struct
{
    private T[] _items;
    private int _count;
    private readonly int _inlineCapacity;

    internal EntityBuffer(int inlineCapacity)
    {
        _inlineCapacity = Math.Max(1, inlineCapacity);
        _items = new T[_inlineCapacity];
    }

    public int Length => _count;

    public int Capacity => _items.Length;

    /// <summary>True while the elements live outside the inline block.</summary>
    public bool HasSpilled => _items.Length > _inlineCapacity;

    public ref T this[int i]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)i >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(i), i, $"buffer length is {_count}");
            return ref _items[i];
        }
    }

    public Span<T> AsSpan() => _items.AsSpan(0, _count);

    public void Add(in T item)
    {
        if (_count == _items.Length)
            Grow(_count + 1);
        _items[_count++] = item;
    }

    public void RemoveLast()
    {
        if (_count == 0)
            throw new InvalidOperationException("buffer is empty");
        _items[--_count] = default;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    internal void CopyFrom(EntityBuffer<T> other)
    {
        Clear();
        if (other._count > _items.Length)
            Grow(other._count);
        other.AsSpan().CopyTo(_items);
        _count = other._count;
    }

    /// <summary>Back to the inline block, ready for reuse by another entity.</summary>
    internal void Reset()
    {
        Clear();
        if (HasSpilled)
        {
            ArrayPool<T>.Shared.Return(_items);
            _items = new T[_inlineCapacity];
        }
    }

    private void Grow(int needed)
    {
        int size = Math.Max(needed, _items.Length * 2);
        var bigger = ArrayPool<T>.Shared.Rent(size);
        _items.AsSpan(0, _count).CopyTo(bigger);
        if (HasSpilled)
            ArrayPool<T>.Shared.Return(_items, clearArray: RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _items = bigger;
    }
}

/// <summary>The record that attaches a buffer to its entity.</summary>
internal struct BufferRef<T> where T : struct
{
    public EntityBuffer<T> buffer;
}

/// <summary>Stores buffers and recycles them, so creating and destroying entities with buffers
/// allocates nothing once the pool is warm.</summary>
internal sealed class BufferStore<T> : ComponentStore<BufferRef<T>>, IComponentStore where T : struct
{
    private readonly Stack<EntityBuffer<T>> _pool = new();
    private readonly int _inlineCapacity;

    public BufferStore(int inlineCapacity) => _inlineCapacity = inlineCapacity;

    public EntityBuffer<T> AddTo(int index)
    {
        if (Has(index))
            return Get(index).buffer;
        var buffer = _pool.Count > 0 ? _pool.Pop() : new EntityBuffer<T>(_inlineCapacity);
        Set(index, new BufferRef<T> { buffer = buffer });
        return buffer;
    }

    protected override void OnRemoved(int index, in BufferRef<T> old)
    {
        old.buffer.Reset();
        _pool.Push(old.buffer);
    }

    void IComponentStore.CopyOnto(int src, int dst)
    {
        if (!Has(src))
            return;
        var source = Get(src).buffer;
        AddTo(dst).CopyFrom(source);
    }
}
