namespace Coil.Engine.Entities;

/// <summary>A record shared by a group of entities: the world keeps an index from <see cref="Key"/>
/// to the entities that carry it, so a pass over one group never scans the world.</summary>
public interface ISharedKey
{
    int Key { get; }
}
