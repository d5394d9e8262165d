namespace Coil.Engine.Entities;

/// <summary>Implemented by records that hold handles to other entities, so that copying a group of
/// entities can point the copies at each other instead of at the originals.</summary>
public interface IEntityReferences
{
    void RemapEntities(in EntityRemap remap);
}

/// <summary>Old-to-new handle pairs of one instantiation; handles outside the copied group stay as they are.</summary>
public readonly ref struct EntityRemap
{
    private readonly ReadOnlySpan<Entity> _from;
    private readonly ReadOnlySpan<Entity> _to;

    public EntityRemap(ReadOnlySpan<Entity> from, ReadOnlySpan<Entity> to)
    {
        _from = from;
        _to = to;
    }

    public Entity Map(Entity e)
    {
        if (e.IsNull)
            return e;
        for (int i = 0; i < _from.Length; i++)
        {
            if (_from[i] == e)
                return _to[i];
        }
        return e;
    }
}
