using Coil.Engine.Entities;

namespace Coil.Engine.Tests.Entities;

struct Health
{
    public int hp;
}

struct Speed
{
    public float value;
}

struct Label
{
    public int id;
}

/// <summary>A record pointing at another entity, to check how copying a group rewires it.</summary>
struct Link : IEntityReferences
{
    public Entity target;

    public void RemapEntities(in EntityRemap remap) => target = remap.Map(target);
}

struct Team : ISharedKey
{
    public int team;

    public readonly int Key => team;
}

[InternalBufferCapacity(4)]
struct Waypoint
{
    public int step;
}

struct Sample
{
    public int value;
}
