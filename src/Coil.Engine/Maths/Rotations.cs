using System.Numerics;

namespace Coil.Engine.Maths;

/// <summary>Rotations with forward along +Z and up along +Y.</summary>
public static class Rotations
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>The rotation whose +Z axis points along <paramref name="forward"/> and whose +Y axis is as
    /// close to <paramref name="up"/> as possible. A zero or NaN direction gives NaN components.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: any right axis will do.
            r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitX, f) : Vector3.Cross(Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Columns of the basis are right, up, forward.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Spherical interpolation along the shorter arc; for nearly equal rotations (dot of 0.9995
    /// or more) a normalised linear interpolation, which avoids dividing by a vanishing sine.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        float dot = Quaternion.Dot(from, to);
        if (dot < 0f)
        {
            to = Quaternion.Negate(to);
            dot = -dot;
        }
        if (dot < 0.9995f)
        {
            float angle = MathF.Acos(dot);
            float sin = MathF.Sin(angle);
            float wFrom = MathF.Sin((1f - t) * angle) / sin;
            float wTo = MathF.Sin(t * angle) / sin;
            return new Quaternion(
                from.X * wFrom + to.X * wTo,
                from.Y * wFrom + to.Y * wTo,
                from.Z * wFrom + to.Z * wTo,
                from.W * wFrom + to.W * wTo);
        }
        var lerp = new Quaternion(
            from.X + (to.X - from.X) * t,
            from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t,
            from.W + (to.W - from.W) * t);
        return Quaternion.Normalize(lerp);
    }

    /// <summary>The rotation applied to +Z.</summary>
    public static Vector3 ForwardOf(Quaternion q) => Vector3.Transform(Forward, q);

    public static bool IsNaN(Quaternion q) => float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W);
}
