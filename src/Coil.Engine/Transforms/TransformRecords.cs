using System.Numerics;
using Coil.Engine.Entities;

namespace Coil.Engine.Transforms;

/// <summary>World position of an entity.</summary>
public struct Position
{
    public Vector3 Value;
}

/// <summary>World rotation of an entity; forward is +Z.</summary>
public struct Rotation
{
    public Quaternion Value;
}

/// <summary>Per-axis scale of an entity; x doubles as its diameter in distance tests.</summary>
public struct Scale
{
    public Vector3 Value;
}

/// <summary>A display child placed relative to its parent's position; it is drawn, never simulated.</summary>
public struct LocalTransform : IEntityReferences
{
    public Entity parent;
    /// <summary>Offset from the parent in the parent's frame, in units of the parent's scale; y orders drawing.</summary>
    public Vector3 localPosition;
    /// <summary>Size relative to the parent's scale.</summary>
    public float localScale;

    public void RemapEntities(in EntityRemap remap) => parent = remap.Map(parent);
}
