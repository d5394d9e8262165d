namespace Coil.Engine.Entities;

internal static class ComponentTypeCounter
{
    private static int _next;
    internal static int Next() => Interlocked.Increment(ref _next) - 1;
}

/// <summary>A process-wide small integer per record type, used to index a world's stores.</summary>
internal static class ComponentType<T>
{
    internal static readonly int Id = ComponentTypeCounter.Next();
}
