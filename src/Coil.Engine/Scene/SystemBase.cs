using Coil.Engine.Entities;

namespace Coil.Engine.Scene;

/// <summary>A per-frame pass over entities. Ordering constraints are declared with
/// <see cref="UpdateAfterAttribute"/> and <see cref="UpdateBeforeAttribute"/> and checked when the schedule is built.</summary>
public abstract class SystemBase
{
    public GameScene scene { get; internal set; } = null!;
    public EntityWorld World => scene.World;

    /// <summary>Once, when the schedule is built.</summary>
    public virtual void OnCreate() { }

    public abstract void OnUpdate();

    public string Name => GetType().Name;
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class UpdateAfterAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class UpdateBeforeAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}
