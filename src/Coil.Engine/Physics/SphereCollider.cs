namespace Coil.Engine.Physics;

/// <summary>A sphere trigger collider around the entity's position. Two colliders pair when they
/// overlap and one's mask wants the other's category.</summary>
public struct SphereCollider
{
    public float radius;
    public uint category;
    public uint mask;
}
