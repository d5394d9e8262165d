namespace Coil.Engine.Entities;

/// <summary>How many elements a buffer of this element type keeps in its inline block.</summary>
[AttributeUsage(AttributeTargets.Struct)]
public sealed class InternalBufferCapacityAttribute(int capacity) : Attribute
{
    public int Capacity { get; } = capacity;
}
