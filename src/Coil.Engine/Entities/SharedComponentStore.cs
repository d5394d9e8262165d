using System.Runtime.InteropServices;

namespace Coil.Engine.Entities;

/// <summary>A store for a shared record that also indexes its entities by key. Change a key through
/// <see cref="EntityWorld.Set{T}"/>, never through a ref from Get, or the index goes stale.</summary>
internal sealed class SharedComponentStore<T> : ComponentStore<T> where T : struct, ISharedKey
{
    private readonly Dictionary<int, List<Entity>> _members = new();
    private readonly Stack<List<Entity>> _spareLists = new();
    private readonly EntityWorld _world;

    // The largest member list so far. Lists go from emptied keys to new ones; a recycled list is
    // grown to this size at once, so once the biggest group has been seen no list has to double its
    // way up again for the next big group (a snake's pieces join one by one).
    private int _largestList;

    public SharedComponentStore(EntityWorld world) => _world = world;

    public ReadOnlySpan<Entity> Members(int key) =>
        _members.TryGetValue(key, out var list) ? CollectionsMarshal.AsSpan(list) : default;

    public int GroupCount => _members.Count;

    /// <summary>Member lists get room for at least this many members when a key takes them.</summary>
    public void Reserve(int members) => _largestList = Math.Max(_largestList, members);

    protected override void OnAdded(int index, in T value) => AddMember(index, value.Key);

    protected override void OnRemoved(int index, in T old) => RemoveMember(index, old.Key);

    protected override void OnChanged(int index, in T old, in T value)
    {
        if (old.Key == value.Key)
            return;
        RemoveMember(index, old.Key);
        AddMember(index, value.Key);
    }

    private void AddMember(int index, int key)
    {
        if (!_members.TryGetValue(key, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Entity>(_largestList);
            if (list.Capacity < _largestList)
                list.Capacity = _largestList;
            _members[key] = list;
        }
        list.Add(_world.HandleOf(index));
        if (list.Capacity > _largestList)
            _largestList = list.Capacity;
    }

    private void RemoveMember(int index, int key)
    {
        if (!_members.TryGetValue(key, out var list))
            return;
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Index != index)
                continue;
            // Keep the order of the remaining members, so per-group passes stay deterministic.
            list.RemoveAt(i);
            break;
        }
        if (list.Count == 0)
        {
            _members.Remove(key);
            _spareLists.Push(list);
        }
    }
}
