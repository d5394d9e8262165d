using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Coil.Engine.Entities;

/// <summary>The entity store: versioned handles, dense per-type records, per-entity buffers, shared
/// group records with their index, templates and linked children. Structural changes take effect at
/// once. Single-threaded: create and destroy only on the game thread.</summary>
public sealed class EntityWorld
{
    private int[] _versions = new int[64];
    private bool[] _alive = new bool[64];
    private bool[] _prefab = new bool[64];
    // The template slots, for counting a store's template records without walking the store.
    private readonly List<int> _templateSlots = new();
    private List<Entity>?[] _linked = new List<Entity>?[64];
    private const int LinkListCapacity = 8;
    private readonly Stack<List<Entity>> _spareLinkLists = new();
    // Free slots as a stack threaded through the slots themselves (last freed, first reused), so
    // freeing never grows a container: only a new peak of slots does.
    private int[] _nextFree = new int[64];
    private int _freeTop = -1;
    private int _nextIndex;
    private IComponentStore?[] _stores = new IComponentStore?[64];
    private readonly List<IComponentStore> _storeList = new();

    private readonly Predicate<Entity> _isDead;

    // Scratch for Instantiate; reused so copying allocates nothing when warm.
    private readonly List<Entity> _sourceScratch = new();
    private readonly List<Entity> _copyScratch = new();
    private readonly List<Entity> _destroyScratch = new();

    public EntityWorld() => _isDead = e => !Exists(e);

    /// <summary>Seconds of game time since the world started; set by the frame loop.</summary>
    public double ElapsedTime { get; set; }

    /// <summary>Live entities, templates included.</summary>
    public int EntityCount { get; private set; }

    public Entity Create()
    {
        int index;
        if (_freeTop >= 0)
        {
            index = _freeTop;
            _freeTop = _nextFree[index];
        }
        else
        {
            index = _nextIndex++;
            if (index >= _versions.Length)
                GrowSlots(index + 1);
            _versions[index] = 0;
        }
        _versions[index]++;
        _alive[index] = true;
        _prefab[index] = false;
        EntityCount++;
        return new Entity(index, _versions[index]);
    }

    public bool Exists(Entity e) =>
        e.Version != 0 && (uint)e.Index < (uint)_nextIndex && _alive[e.Index] && _versions[e.Index] == e.Version;

    public bool IsPrefab(Entity e) => Exists(e) && _prefab[e.Index];

    internal bool IsPrefabSlot(int index) => _prefab[index];

    internal Entity HandleOf(int index) => new(index, _versions[index]);

    internal int VersionAt(int index) => _versions[index];

    /// <summary>Slots the world has room for before it grows them (every slot index is below it).</summary>
    internal int SlotCapacity => _versions.Length;

    /// <summary>Whether a slot (from <see cref="ComponentStore{T}.SlotAt"/>) holds a template: a pass
    /// over <see cref="ComponentStore{T}.Records"/> skips these as queries do.</summary>
    public bool IsTemplateSlot(int slot) => (uint)slot < (uint)_nextIndex && _prefab[slot];

    /// <summary>The live entity in a slot (from <see cref="ComponentStore{T}.SlotAt"/>), or
    /// <see cref="Entity.Null"/> for a free slot or a template's.</summary>
    public Entity LiveEntityAt(int slot) =>
        (uint)slot < (uint)_nextIndex && _alive[slot] && !_prefab[slot] ? new Entity(slot, _versions[slot]) : Entity.Null;

    /// <summary>Destroys the entity and every child linked to it. Unknown or stale handles are ignored.</summary>
    public void Destroy(Entity e)
    {
        if (!Exists(e))
            return;
        var children = _linked[e.Index];
        if (children is not null && children.Count > 0)
        {
            // Children may be destroyed while we walk, so walk a copy.
            int start = _destroyScratch.Count;
            _destroyScratch.AddRange(children);
            for (int i = start; i < _destroyScratch.Count; i++)
                DestroyOne(_destroyScratch[i]);
            _destroyScratch.RemoveRange(start, _destroyScratch.Count - start);
        }
        DestroyOne(e);
    }

    private void DestroyOne(Entity e)
    {
        if (!Exists(e))
            return;
        int index = e.Index;
        foreach (var store in _storeList)
            store.Remove(index);
        if (_linked[index] is { } list)
        {
            list.Clear();
            _spareLinkLists.Push(list);
            _linked[index] = null;
        }
        _alive[index] = false;
        if (_prefab[index])
            _templateSlots.Remove(index);
        _prefab[index] = false;
        _nextFree[index] = _freeTop;
        _freeTop = index;
        EntityCount--;
    }

    // ---- records ----

    public void Add<T>(Entity e, in T value) where T : struct => Set(e, value);

    public void Set<T>(Entity e, in T value) where T : struct
    {
        RequireAlive(e);
        Store<T>().Set(e.Index, value);
    }

    public ref T Get<T>(Entity e) where T : struct
    {
        RequireAlive(e);
        return ref Store<T>().Get(e.Index);
    }

    public bool Has<T>(Entity e) where T : struct => Exists(e) && Store<T>().Has(e.Index);

    public bool TryGet<T>(Entity e, out T value) where T : struct
    {
        if (Has<T>(e))
        {
            value = Store<T>().Get(e.Index);
            return true;
        }
        value = default;
        return false;
    }

    public void Remove<T>(Entity e) where T : struct
    {
        if (Exists(e))
            Store<T>().Remove(e.Index);
    }

    /// <summary>Number of entities (templates included) carrying the record.</summary>
    public int Count<T>() where T : struct => Store<T>().Count;

    // ---- buffers ----

    public EntityBuffer<T> AddBuffer<T>(Entity e) where T : struct
    {
        RequireAlive(e);
        return BufferStoreOf<T>().AddTo(e.Index);
    }

    public EntityBuffer<T> GetBuffer<T>(Entity e) where T : struct
    {
        RequireAlive(e);
        return BufferStoreOf<T>().Get(e.Index).buffer;
    }

    public bool HasBuffer<T>(Entity e) where T : struct => Exists(e) && BufferStoreOf<T>().Has(e.Index);

    /// <summary>The entity's buffer, or null when it has none or does not exist: one lookup where
    /// <see cref="HasBuffer{T}"/> then <see cref="GetBuffer{T}"/> take two.</summary>
    public EntityBuffer<T>? BufferOrNull<T>(Entity e) where T : struct
    {
        if (!Exists(e))
            return null;
        var store = BufferStoreOf<T>();
        int d = store.DenseIndexOf(e.Index);
        return d < 0 ? null : store.AtDense(d).buffer;
    }

    // ---- shared groups ----

    /// <summary>The entities whose shared record <typeparamref name="T"/> has the key, in the order they joined.</summary>
    public ReadOnlySpan<Entity> GroupMembers<T>(int key) where T : struct, ISharedKey =>
        ((SharedComponentStore<T>)Store<T>()).Members(key);

    /// <summary>Gives the member list of each group of <typeparamref name="T"/> room for
    /// <paramref name="members"/> from the start, so groups of up to that size never grow theirs.</summary>
    public void ReserveGroupSize<T>(int members) where T : struct, ISharedKey =>
        ((SharedComponentStore<T>)Store<T>()).Reserve(members);

    /// <summary>Keeps child lists ready for this many roots with children, so a session's largest
    /// arena does not grow the pool of lists in the middle of play.</summary>
    public void ReserveLinkedRoots(int roots)
    {
        int inUse = 0;
        for (int i = 0; i < _nextIndex; i++)
        {
            if (_linked[i] is not null)
                inUse++;
        }
        _spareLinkLists.EnsureCapacity(roots);
        for (int n = inUse + _spareLinkLists.Count; n < roots; n++)
            _spareLinkLists.Push(new List<Entity>(LinkListCapacity));
    }

    /// <summary>Sizes the slots and every record store made so far (and <typeparamref name="T"/>'s,
    /// which may not exist yet) for <paramref name="entities"/> entities, so an arena that stays
    /// below it never grows a container in the middle of play: growing one copies it whole.</summary>
    public void ReserveEntities<T>(int entities) where T : struct
    {
        _ = Store<T>();
        ReserveEntities(entities);
    }

    /// <inheritdoc cref="ReserveEntities{T}(int)"/>
    public void ReserveEntities(int entities)
    {
        if (entities > _versions.Length)
            GrowSlots(entities);
        foreach (var store in _storeList)
            store.Reserve(entities, entities);
    }

    // ---- linked children and templates ----

    /// <summary>Links a child to a root: the child is copied by <see cref="Instantiate"/> and destroyed by <see cref="Destroy"/> with it.</summary>
    public void LinkChild(Entity root, Entity child)
    {
        RequireAlive(root);
        RequireAlive(child);
        var list = _linked[root.Index];
        if (list is null)
        {
            // Lists are recycled between roots with few and many children: room for eight from the
            // start, so a recycled list seldom has to grow.
            list = _spareLinkLists.Count > 0 ? _spareLinkLists.Pop() : new List<Entity>(LinkListCapacity);
            _linked[root.Index] = list;
        }
        list.Add(child);
    }

    /// <summary>The live children linked to <paramref name="root"/>, in the order they were linked.</summary>
    public ReadOnlySpan<Entity> LinkedChildren(Entity root)
    {
        if (!Exists(root) || _linked[root.Index] is not { } list)
            return default;
        // A child destroyed on its own leaves a stale handle whose slot may now hold an unrelated entity.
        list.RemoveAll(_isDead);
        return CollectionsMarshal.AsSpan(list);
    }

    /// <summary>Turns an entity and its linked children into a template that queries never see.</summary>
    public void MarkPrefab(Entity root)
    {
        RequireAlive(root);
        MarkTemplateSlot(root.Index);
        foreach (var child in LinkedChildren(root))
            MarkTemplateSlot(child.Index);
    }

    private void MarkTemplateSlot(int index)
    {
        if (_prefab[index])
            return;
        _prefab[index] = true;
        _templateSlots.Add(index);
    }

    /// <summary>How many templates carry <typeparamref name="T"/>: with <see cref="Count{T}"/>, the
    /// number of live records a pass over <see cref="ComponentStore{T}.Records"/> would act on.</summary>
    public int CountTemplatesWith<T>() where T : struct
    {
        var store = Store<T>();
        int n = 0;
        foreach (int slot in _templateSlots)
        {
            if (store.Has(slot))
                n++;
        }
        return n;
    }

    /// <summary>Copies an entity (template or live) with its linked children. References between the
    /// copied entities are pointed at the copies; the copies are live entities, never templates.</summary>
    public Entity Instantiate(Entity source)
    {
        RequireAlive(source);
        _sourceScratch.Clear();
        _copyScratch.Clear();
        _sourceScratch.Add(source);
        foreach (var child in LinkedChildren(source))
            _sourceScratch.Add(child);

        for (int i = 0; i < _sourceScratch.Count; i++)
            _copyScratch.Add(Create());

        for (int i = 0; i < _sourceScratch.Count; i++)
        {
            int src = _sourceScratch[i].Index;
            int dst = _copyScratch[i].Index;
            foreach (var store in _storeList)
                store.CopyOnto(src, dst);
        }

        var remap = new EntityRemap(CollectionsMarshal.AsSpan(_sourceScratch), CollectionsMarshal.AsSpan(_copyScratch));
        for (int i = 0; i < _copyScratch.Count; i++)
        {
            int dst = _copyScratch[i].Index;
            foreach (var store in _storeList)
                store.Remap(dst, remap);
        }

        var root = _copyScratch[0];
        for (int i = 1; i < _copyScratch.Count; i++)
            LinkChild(root, _copyScratch[i]);
        return root;
    }

    // ---- queries ----

    public Query<T1> Query<T1>() where T1 : struct => new(this, Store<T1>());

    public Query<T1, T2> Query<T1, T2>() where T1 : struct where T2 : struct => new(this, Store<T1>(), Store<T2>());

    public Query<T1, T2, T3> Query<T1, T2, T3>() where T1 : struct where T2 : struct where T3 : struct =>
        new(this, Store<T1>(), Store<T2>(), Store<T3>());

    /// <summary>Fills <paramref name="into"/> with the live, non-template entities carrying <typeparamref name="T1"/>.
    /// For passes that create or destroy entities while they walk.</summary>
    public void Collect<T1>(List<Entity> into) where T1 : struct
    {
        into.Clear();
        foreach (var e in Query<T1>())
            into.Add(e);
    }

    public void Collect<T1, T2>(List<Entity> into) where T1 : struct where T2 : struct
    {
        into.Clear();
        foreach (var e in Query<T1, T2>())
            into.Add(e);
    }

    // ---- stores ----

    /// <summary>The packed column of every <typeparamref name="T"/> record, for systems that touch
    /// each record every frame and cannot afford a lookup per field. Take it once per frame, then
    /// <see cref="ComponentStore{T}.DenseIndexOf"/> of an entity's index gives its record's position
    /// and <see cref="ComponentStore{T}.AtDense"/> the record.
    /// <para>Validity: the column lives as long as the world, but a position (and a ref taken from
    /// it) is good only until a <typeparamref name="T"/> record is next added or removed anywhere,
    /// which includes instantiating or destroying an entity that has one: removal moves the last
    /// record into the gap, adding may move them all, and so does <see cref="ComponentStore{T}.Reorder"/>. Look positions up after such changes,
    /// never across them.</para></summary>
    public ComponentStore<T> Column<T>() where T : struct => Store<T>();

    internal ComponentStore<T> Store<T>() where T : struct
    {
        int id = ComponentType<T>.Id;
        var stores = _stores;
        // Every record lookup comes through here: the slot of T only ever holds T's store, so a
        // filled slot needs no type test (the stores derive, so the test would walk the hierarchy).
        if ((uint)id < (uint)stores.Length && stores[id] is { } known)
            return Unsafe.As<ComponentStore<T>>(known);
        return AddStore<T>(id);
    }

    private ComponentStore<T> AddStore<T>(int id) where T : struct
    {
        if (id >= _stores.Length)
            Array.Resize(ref _stores, Math.Max(id + 1, _stores.Length * 2));
        var created = CreateStore<T>();
        _stores[id] = created;
        _storeList.Add(created);
        return created;
    }

    private ComponentStore<T> CreateStore<T>() where T : struct
    {
        if (typeof(ISharedKey).IsAssignableFrom(typeof(T)))
        {
            var type = typeof(SharedComponentStore<>).MakeGenericType(typeof(T));
            return (ComponentStore<T>)Activator.CreateInstance(type, BindingFlags.Public | BindingFlags.Instance, null, [this], null)!;
        }
        return new ComponentStore<T>();
    }

    private BufferStore<T> BufferStoreOf<T>() where T : struct
    {
        int id = ComponentType<BufferRef<T>>.Id;
        if (id >= _stores.Length)
            Array.Resize(ref _stores, Math.Max(id + 1, _stores.Length * 2));
        if (_stores[id] is BufferStore<T> store)
            return store;
        int capacity = typeof(T).GetCustomAttribute<InternalBufferCapacityAttribute>()?.Capacity ?? 8;
        var created = new BufferStore<T>(capacity);
        _stores[id] = created;
        _storeList.Add(created);
        return created;
    }

    private void RequireAlive(Entity e)
    {
        if (!Exists(e))
            throw new InvalidOperationException($"{e} does not exist.");
    }

    private void GrowSlots(int needed)
    {
        int size = _versions.Length;
        while (size < needed)
            size *= 2;
        Array.Resize(ref _versions, size);
        Array.Resize(ref _alive, size);
        Array.Resize(ref _prefab, size);
        Array.Resize(ref _linked, size);
        Array.Resize(ref _nextFree, size);
    }
}
