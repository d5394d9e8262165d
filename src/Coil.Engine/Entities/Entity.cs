namespace Coil.Engine.Entities;

/// <summary>A handle to an entity: a slot index and the version the slot had when the handle was made.
/// A handle stops resolving once its entity is destroyed, even after the slot is reused.</summary>
public readonly record struct Entity(int Index, int Version)
{
    public static readonly Entity Null;

    public bool IsNull => Version == 0;

    public override string ToString() => IsNull ? "Entity(null)" : $"Entity({Index}v{Version})";
}
