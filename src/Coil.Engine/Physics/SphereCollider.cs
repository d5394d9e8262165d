namespace Coil.Engine.Physics;

/// <summary>A sphere trigger collider around the entity's position. Two colliders pair when they
/// overlap and one's mask wants the other's category.</summary>
public struct SphereCollider
{
    public float radius;
    public uint category;
    public uint mask;

    // Set by the trigger stage's resting grid: the slot + 1 and version of the entity whose body it
    // holds (0 for none). Read beside the record, so the per-frame gather passes a resting body
    // without a lookup of its own; a copy of the record carries it to another entity, where it does
    // not match, and a new record clears it.
    internal int restingSlot;
    internal int restingVersion;
}
