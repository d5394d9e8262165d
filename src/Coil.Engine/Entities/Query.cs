/*
 * Lets a foreach loop visit the entities that have one, two or three given component types. The
 * world builds a query from its component stores, and each GetEnumerator call starts a separate
 * pass with its own position. MoveNext advances an index through one store, takes the world slot
 * found there and stops when that slot passes the tests; Current then turns the slot into an
 * entity handle. Nothing is gathered beforehand, so the loop reads the stores as they are at each
 * step.
 */
namespace Coil.Engine.Entities;

// Queries walk the smallest of their stores and test the others. They skip templates.
// Do not create or destroy entities of the walked stores while a query runs: use Collect.

public readonly struct Query<T1> where T1 : struct
{
    private readonly EntityWorld _world;
    private readonly ComponentStore<T1> _s1;

    internal Query(EntityWorld world, ComponentStore<T1> s1)
    {
        _world = world;
        _s1 = s1;
    }

    public Enumerator GetEnumerator() => new(_world, _s1);

    public struct Enumerator
    {
        private readonly EntityWorld _world;
        private readonly ComponentStore<T1> _s1;
        private int _i;

        internal Enumerator(EntityWorld world, ComponentStore<T1> s1)
        {
            _world = world;
            _s1 = s1;
            _i = -1;
        }

        /// <summary>
        /// Looks the slot up again on each read, so it is meaningful only after MoveNext has
        /// returned true.
        /// </summary>
        public readonly Entity Current => _world.HandleOf(_s1.SlotAt(_i));

        public bool MoveNext()
        {
            // The index starts at -1, so the first increment lands on element 0; an empty store
            // ends the loop at once.
            while (++_i < _s1.Count)
            {
                if (!_world.IsPrefabSlot(_s1.SlotAt(_i)))
                    return true;
            }
            return false;
        }
    }
}

public readonly struct Query<T1, T2> where T1 : struct where T2 : struct
{
    private readonly EntityWorld _world;
    private readonly ComponentStore<T1> _s1;
    private readonly ComponentStore<T2> _s2;

    internal Query(EntityWorld world, ComponentStore<T1> s1, ComponentStore<T2> s2)
    {
        _world = world;
        _s1 = s1;
        _s2 = s2;
    }

    public Enumerator GetEnumerator() => new(_world, _s1, _s2);

    public struct Enumerator
    {
        private readonly EntityWorld _world;
        private readonly ComponentStore<T1> _s1;
        private readonly ComponentStore<T2> _s2;
        /// <summary>
        /// Fixed for the whole pass, because _i is a position in the chosen store and means nothing
        /// in the other.
        /// </summary>
        private readonly bool _leadFirst;
        private int _i;
        private int _slot;

        internal Enumerator(EntityWorld world, ComponentStore<T1> s1, ComponentStore<T2> s2)
        {
            _world = world;
            _s1 = s1;
            _s2 = s2;
            // With 3 entities in the first store and 50 in the second, the pass visits 3 slots
            // instead of 50. A tie walks the first.
            _leadFirst = s1.Count <= s2.Count;
            _i = -1;
            _slot = -1;
        }

        /// <summary>
        /// Uses the slot MoveNext saved, so it need not know which store is being walked.
        /// </summary>
        public readonly Entity Current => _world.HandleOf(_slot);

        public bool MoveNext()
        {
            if (_leadFirst)
            {
                while (++_i < _s1.Count)
                {
                    _slot = _s1.SlotAt(_i);
                    if (!_world.IsPrefabSlot(_slot) && _s2.Has(_slot))
                        return true;
                }
                return false;
            }
            // Mirror of the loop above: positions come from the second store and membership is
            // tested in the first.
            while (++_i < _s2.Count)
            {
                _slot = _s2.SlotAt(_i);
                if (!_world.IsPrefabSlot(_slot) && _s1.Has(_slot))
                    return true;
            }
            return false;
        }
    }
}

public readonly struct Query<T1, T2, T3> where T1 : struct where T2 : struct where T3 : struct
{
    private readonly EntityWorld _world;
    private readonly ComponentStore<T1> _s1;
    private readonly ComponentStore<T2> _s2;
    private readonly ComponentStore<T3> _s3;

    internal Query(EntityWorld world, ComponentStore<T1> s1, ComponentStore<T2> s2, ComponentStore<T3> s3)
    {
        _world = world;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    public Enumerator GetEnumerator() => new(_world, _s1, _s2, _s3);

    public struct Enumerator
    {
        private readonly EntityWorld _world;
        private readonly ComponentStore<T1> _s1;
        private readonly ComponentStore<T2> _s2;
        private readonly ComponentStore<T3> _s3;
        private int _i;
        private int _slot;

        internal Enumerator(EntityWorld world, ComponentStore<T1> s1, ComponentStore<T2> s2, ComponentStore<T3> s3)
        {
            _world = world;
            _s1 = s1;
            _s2 = s2;
            _s3 = s3;
            _i = -1;
            _slot = -1;
        }

        public readonly Entity Current => _world.HandleOf(_slot);

        public bool MoveNext()
        {
            // The walk is over the first store whatever the counts, so the order of the type
            // arguments decides how many slots are visited.
            while (++_i < _s1.Count)
            {
                _slot = _s1.SlotAt(_i);
                // The slot is shared by all three stores, so one number serves each test; the
                // third store is asked only when the second has it.
                if (!_world.IsPrefabSlot(_slot) && _s2.Has(_slot) && _s3.Has(_slot))
                    return true;
            }
            return false;
        }
    }
}
