using System.Numerics;
using System.Runtime.InteropServices;

namespace Coil.Engine.Physics;

/// <summary>
/// A sphere trigger collider. A body with a nonzero <see cref="Mask"/> queries for the bodies whose
/// <see cref="Category"/> it wants; a body with a zero mask is only ever found by others.
/// </summary>
/// <remarks>Position and radius come first and in this order: the broadphase reads them as one vector.</remarks>
[StructLayout(LayoutKind.Sequential)]
public struct TriggerBody
{
    public Vector3 Position;
    public float Radius;
    public uint Category;
    public uint Mask;

    public TriggerBody(Vector3 position, float radius, uint category, uint mask)
    {
        Position = position;
        Radius = radius;
        Category = category;
        Mask = mask;
    }
}

/// <summary>
/// Two overlapping trigger bodies, as indices into the span given to <see cref="TriggerBroadphase.FindPairs"/>.
/// <see cref="A"/> is the querying body, whose mask wants <see cref="B"/>'s category; when both want
/// each other, <see cref="A"/> is the lower index. So A is not always below B.
/// </summary>
public readonly record struct TriggerPair(int A, int B);
