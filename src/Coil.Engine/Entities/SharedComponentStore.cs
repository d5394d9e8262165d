using System.Runtime.InteropServices;

namespace Coil.Engine.Entities;

/// <summary>A store for a shared record that also indexes its entities by key. Change a key through
/// <see cref="EntityWorld.Set{T}"/>, never through a ref from Get, or the index goes stale.</summary>
internal sealed class SharedComponentStore<T> : ComponentStore<T> where T : struct, ISharedKey
{
    private readonly Dictionary<int, List<Entity>> _members = new();
    private readonly Stack<List<Entity>> _spareLists = new();
    private readonly EntityWorld _world;

    public SharedComponentStore(EntityWorld world) => _world = world;

    public ReadOnlySpan<Entity> Members(int key) =>
        _members.TryGetValue(key, out var list) ? CollectionsMarshal.AsSpan(list) : default;

    public int GroupCount => _members.Count;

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
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Entity>();
            _members[key] = list;
        }
        list.Add(_world.HandleOf(index));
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
