using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Transforms;

namespace Coil.Engine.Physics;

/// <summary>
/// The bodies the game has said will stay put (<see cref="TriggerStage.Rest"/>), in a grid of their
/// own that is laid out again only once enough have come or gone, so the stage's per-frame gather and
/// sort see only what moves. A body asked to rest joins at the next rebuild and is gathered with the
/// moving ones until then; a woken body leaves at once.
/// </summary>
/// <remarks>
/// A body in the grid carries a mark on its collider record (<see cref="SphereCollider.restingSlot"/>),
/// set and cleared with its entry, which the gather reads beside the record to pass it by. Entries
/// hold the entity's slot and version and are checked against the world and the mark when a query
/// finds them, so a resting body destroyed without being woken, its slot reused, its record written
/// anew or copied to another entity, is handled by the gather or by nobody, never by both. What the
/// grid cannot see is a write into a resting body's position or collider fields: the game wakes a
/// body before it moves it (<see cref="Verify"/> checks that in tests).
/// </remarks>
internal sealed class TriggerRestingGrid
{
    private const int Bits = 32;
    private const int Pad = 8;
    private const int MaxCellsPerAxis = 1024;

    // Rebuild once the requests and departures since the last one pass this share of the grid: each
    // waiting body costs the gather a little every frame, each rebuild one sort of the resting bodies.
    private const int RebuildShare = 16;
    private const int RebuildFloor = 64;

    private readonly float _cellSize;

    // Per slot: the version asked to rest (0 for none), and that body's entry + 1 (0 for none). At
    // most one live entry per slot, and it is the one _entryOf names.
    private int[] _wanted = new int[64];
    private int[] _entryOf = new int[64];
    private int[] _seen = new int[64];
    private int _stamp;

    private Entity[] _pending = new Entity[256];
    private int _pendingCount;
    private int _departed;

    // The world the entries are checked against, and where a found body's entity goes, by key.
    private EntityWorld _world = null!;
    private ComponentStore<SphereCollider> _colliders = null!;
    private ComponentStore<Position> _positions = null!;
    private Entity[] _entities = [];

    // The layout of the last rebuild: one grid per category bit, cells row by row.
    internal int PerX = 1;
    internal int PerZ = 1;
    internal int CellsPerGrid = 1;
    internal int GridStride = 2;
    internal float InvCell = 1f;
    internal float OffsetX;
    internal float OffsetZ;
    internal uint BitsUsed;
    internal readonly int[] GridOfBit = new int[Bits];
    internal readonly uint[] GridCategories = new uint[Bits];
    internal readonly float[] GridRadius = new float[Bits];
    internal int[] CellStart = new int[2];

    // Entries sorted by (grid, cell): X, Z and radius in three sections of Sorted, each Stride long
    // (a woken entry's X is NaN, so no test passes); then height, category, slot and version.
    internal float[] Sorted = new float[3 * Pad];
    internal int Stride = Pad;
    internal float[] Heights = [];
    internal uint[] Categories = [];
    internal int[] Slots = [];
    internal int[] Versions = [];
    internal int Count;

    // Rebuild scratch.
    private TriggerBody[] _takenBodies = [];
    private int[] _takenSlots = [];
    private int[] _takenVersions = [];
    private int[] _takenCells = [];

    public TriggerRestingGrid(float cellSize)
    {
        _cellSize = cellSize;
        Array.Fill(GridOfBit, -1);
    }

    /// <summary>Bodies in the grid, woken ones included until the next rebuild.</summary>
    public int EntryCount => Count;

    /// <summary>Bodies in the grid not woken since it was built (one destroyed without waking counts
    /// until the next rebuild).</summary>
    public int RestingCount => Count - _departed;

    /// <summary>Requests not yet in the grid (some may have woken or gone since).</summary>
    public int PendingCount => _pendingCount;

    public void Rest(EntityWorld world, Entity e)
    {
        if (!world.Exists(e))
            return;
        EnsureSlots(world.SlotCapacity);
        int slot = e.Index;
        int entry = _entryOf[slot] - 1;
        if (entry >= 0)
        {
            if (Versions[entry] == e.Version && _wanted[slot] == e.Version)
                return;
            // The slot's last occupant, destroyed without being woken.
            Depart(slot, entry);
        }
        if (_wanted[slot] == e.Version)
            return;
        _wanted[slot] = e.Version;
        if (_pendingCount == _pending.Length)
            Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = e;
    }

    public void Wake(Entity e)
    {
        int slot = e.Index;
        if ((uint)slot >= (uint)_wanted.Length || _wanted[slot] != e.Version)
            return;
        _wanted[slot] = 0;
        int entry = _entryOf[slot] - 1;
        if (entry >= 0 && Versions[entry] == e.Version)
            Depart(slot, entry);
    }

    private void Depart(int slot, int entry)
    {
        Sorted[entry] = float.NaN;
        _entryOf[slot] = 0;
        Unmark(slot, Versions[entry]);
        _departed++;
    }


    /// <summary>Points the grid at this frame's world and the stage's table of entities by key.</summary>
    public void Bind(EntityWorld world, ComponentStore<SphereCollider> colliders, ComponentStore<Position> positions, Entity[] entities)
    {
        _world = world;
        _colliders = colliders;
        _positions = positions;
        _entities = entities;
        EnsureSlots(world.SlotCapacity);
    }

    /// <summary>The key (collider dense index) of a found entry, with its entity recorded for the
    /// stage, or -1 when the body has gone, lost a record or its mark, or became a template: then
    /// the gather has it, or nobody should.</summary>
    internal int Resolve(int entry)
    {
        int slot = Slots[entry];
        var e = new Entity(slot, Versions[entry]);
        if (!_world.Exists(e) || _world.IsPrefabSlot(slot) || !_positions.Has(slot))
            return -1;
        int key = _colliders.DenseIndexOf(slot);
        if (key < 0 || !IsMarked(in _colliders.AtDense(key), e))
            return -1;
        _entities[key] = e;
        return key;
    }

    // The body leaves the grid: its collider, if the same entity still has one, loses the mark.
    private void Unmark(int slot, int version)
    {
        if (!_world.Exists(new Entity(slot, version)))
            return;
        int c = _colliders.DenseIndexOf(slot);
        if (c >= 0 && IsMarked(in _colliders.AtDense(c), new Entity(slot, version)))
        {
            _colliders.AtDense(c).restingSlot = 0;
            _colliders.AtDense(c).restingVersion = 0;
        }
    }

    /// <summary>Whether the record bears the grid's mark for <paramref name="e"/>.</summary>
    internal static bool IsMarked(in SphereCollider collider, Entity e) =>
        collider.restingSlot == e.Index + 1 && collider.restingVersion == e.Version;

    public bool NeedsRebuild =>
        _pendingCount > 0 && (_pendingCount + _departed) * RebuildShare > Count + RebuildFloor * RebuildShare;

    /// <summary>Lays the grid out again over the bodies still resting and those asked since.</summary>
    public void Rebuild()
    {
        var world = _world;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        EnsureTaken(Count + _pendingCount);
        int taken = 0;
        for (int entry = 0; entry < Count; entry++)
        {
            if (float.IsNaN(Sorted[entry]))
                continue;
            int slot = Slots[entry];
            _entryOf[slot] = 0;
            Keep(world, entry, ref taken);
        }
        for (int i = 0; i < _pendingCount; i++)
            Take(world, _pending[i].Index, _pending[i].Version, ref taken);
        _pendingCount = 0;
        _departed = 0;
        Sort(taken);
    }

    // A body already in the grid stays, with the values it was taken with (a resting body does not
    // change), while its entity lives: one look at the world, and the records are not read again,
    // so a rebuild costs little more than its sort. (A live entry always still wants rest: waking
    // takes it out.) Whether the body kept its records and mark is checked when a query finds it.
    private void Keep(EntityWorld world, int entry, ref int taken)
    {
        int slot = Slots[entry];
        int version = Versions[entry];
        if (!world.Exists(new Entity(slot, version)))
            return;
        var position = new Vector3(Sorted[entry], Heights[entry], Sorted[Stride + entry]);
        _takenBodies[taken] = new TriggerBody(position, Sorted[2 * Stride + entry], Categories[entry], 0);
        _takenSlots[taken] = slot;
        _takenVersions[taken] = version;
        taken++;
    }

    // A body joins when it still wants rest, lives, has both records, queries nothing and is found
    // by something; anything else stays with the moving bodies, where it is handled as before.
    private void Take(EntityWorld world, int slot, int version, ref int taken)
    {
        if (_seen[slot] == _stamp || _wanted[slot] != version)
            return;
        _seen[slot] = _stamp;
        if (!world.Exists(new Entity(slot, version)) || world.IsPrefabSlot(slot))
            return;
        int p = _positions.DenseIndexOf(slot);
        int c = _colliders.DenseIndexOf(slot);
        if (p < 0 || c < 0)
            return;
        ref readonly var collider = ref _colliders.AtDense(c);
        var position = _positions.AtDense(p).Value;
        bool finite = float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) && float.IsFinite(collider.radius);
        if (collider.mask != 0 || collider.category == 0 || !finite)
            return;
        // From here the gather passes it: the mark and the entry come and go together.
        _colliders.AtDense(c).restingSlot = slot + 1;
        _colliders.AtDense(c).restingVersion = version;
        _takenBodies[taken] = new TriggerBody(position, collider.radius, collider.category, 0);
        _takenSlots[taken] = slot;
        _takenVersions[taken] = version;
        taken++;
    }

    // A counting sort by (grid, cell) over the extent of the bodies taken, as the broadphase does.
    private void Sort(int count)
    {
        Array.Fill(GridOfBit, -1);
        BitsUsed = 0;
        int grids = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref readonly var body = ref _takenBodies[i];
            int bit = BitOperations.TrailingZeroCount(body.Category);
            if (GridOfBit[bit] < 0)
            {
                GridOfBit[bit] = grids++;
                BitsUsed |= 1u << bit;
            }
            minX = MathF.Min(minX, body.Position.X);
            maxX = MathF.Max(maxX, body.Position.X);
            minZ = MathF.Min(minZ, body.Position.Z);
            maxZ = MathF.Max(maxZ, body.Position.Z);
        }
        if (count == 0)
            minX = maxX = minZ = maxZ = 0f;

        float cell = _cellSize;
        double cells = Math.Ceiling((maxX - minX) / cell + 1e-3) * Math.Ceiling((maxZ - minZ) / cell + 1e-3);
        long budget = Math.Max(4096L, 2L * count);
        if (cells > budget)
            cell *= (float)Math.Sqrt(cells / budget);
        PerX = (int)Math.Clamp(Math.Ceiling((maxX - minX) / cell + 1e-3), 1, MaxCellsPerAxis);
        PerZ = (int)Math.Clamp(Math.Ceiling((maxZ - minZ) / cell + 1e-3), 1, MaxCellsPerAxis);
        InvCell = 1f / cell;
        OffsetX = -minX * InvCell;
        OffsetZ = -minZ * InvCell;
        CellsPerGrid = PerX * PerZ;
        GridStride = CellsPerGrid + 1;
        if (CellStart.Length < grids * GridStride)
            CellStart = new int[Math.Max(grids * GridStride, CellStart.Length * 2)];
        CellStart.AsSpan(0, grids * GridStride).Clear();
        EnsureEntries(count);

        for (int i = 0; i < count; i++)
        {
            ref readonly var body = ref _takenBodies[i];
            int grid = GridOfBit[BitOperations.TrailingZeroCount(body.Category)];
            int at = grid * GridStride + Coordinate(body.Position.Z, OffsetZ, PerZ) * PerX + Coordinate(body.Position.X, OffsetX, PerX);
            _takenCells[i] = at;
            CellStart[at]++;
        }

        int total = 0;
        for (int grid = 0; grid < grids; grid++)
        {
            int cellBase = grid * GridStride;
            for (int c = 0; c < CellsPerGrid; c++)
            {
                total += CellStart[cellBase + c];
                CellStart[cellBase + c] = total;
            }
            CellStart[cellBase + CellsPerGrid] = total;
            GridCategories[grid] = 0;
            GridRadius[grid] = 0f;
        }

        for (int i = count - 1; i >= 0; i--)
        {
            int p = --CellStart[_takenCells[i]];
            ref readonly var body = ref _takenBodies[i];
            Sorted[p] = body.Position.X;
            Sorted[Stride + p] = body.Position.Z;
            Sorted[2 * Stride + p] = body.Radius;
            Heights[p] = body.Position.Y;
            Categories[p] = body.Category;
            Slots[p] = _takenSlots[i];
            Versions[p] = _takenVersions[i];
            _entryOf[_takenSlots[i]] = p + 1;
            int grid = GridOfBit[BitOperations.TrailingZeroCount(body.Category)];
            GridCategories[grid] |= body.Category;
            GridRadius[grid] = MathF.Max(GridRadius[grid], body.Radius);
        }
        Count = count;
    }

    /// <summary>Column (or row) of a coordinate in this grid, clamped; queries and bodies use the same.</summary>
    internal int Coordinate(float v, float offset, int cells)
    {
        int c = (int)(v * InvCell + offset);
        return Math.Min(Math.Max(c, 0), cells - 1);
    }

    /// <summary>Throws when a body in the grid no longer matches its records: something moved,
    /// resized or re-categorised it without waking it first.</summary>
    public void Verify()
    {
        for (int entry = 0; entry < Count; entry++)
        {
            if (float.IsNaN(Sorted[entry]))
                continue;
            int slot = Slots[entry];
            var e = new Entity(slot, Versions[entry]);
            if (!_world.Exists(e) || _world.IsPrefabSlot(slot))
                continue;
            int p = _positions.DenseIndexOf(slot);
            int c = _colliders.DenseIndexOf(slot);
            // A body that lost a record or its mark drops out by itself.
            if (p < 0 || c < 0 || !IsMarked(in _colliders.AtDense(c), e))
                continue;
            var position = _positions.AtDense(p).Value;
            ref readonly var collider = ref _colliders.AtDense(c);
            bool same = position.X == Sorted[entry] && position.Z == Sorted[Stride + entry] && position.Y == Heights[entry];
            if (!same || collider.radius != Sorted[2 * Stride + entry] || collider.category != Categories[entry] || collider.mask != 0)
                throw new InvalidOperationException($"Resting trigger body {e} moved or changed its collider without being woken.");
        }
    }

    private void EnsureSlots(int slots)
    {
        if (_wanted.Length >= slots)
            return;
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)slots);
        Array.Resize(ref _wanted, size);
        Array.Resize(ref _entryOf, size);
        Array.Resize(ref _seen, size);
    }

    private void EnsureTaken(int count)
    {
        if (_takenBodies.Length >= count)
            return;
        int size = Math.Max(count, _takenBodies.Length * 2);
        _takenBodies = new TriggerBody[size];
        _takenSlots = new int[size];
        _takenVersions = new int[size];
        _takenCells = new int[size];
    }

    private void EnsureEntries(int count)
    {
        if (Heights.Length >= count)
            return;
        int size = Math.Max(count, Heights.Length * 2);
        Stride = size + Pad;
        Sorted = new float[3 * Stride];
        Heights = new float[size];
        Categories = new uint[size];
        Slots = new int[size];
        Versions = new int[size];
    }
}
