/*
 * Pins down the conventions of Rotations: +Z is forward, +Y is up, and LookRotation and Slerp give
 * unit quaternions. Rotations are compared either by the angle between them, which ignores the
 * sign of a quaternion, or by turning an axis and comparing the resulting vectors. The slerp tests
 * mostly use turns about Y with known angles, so the expected angles can be worked out by hand.
 */
using System.Numerics;
using Coil.Engine.Maths;

namespace Coil.Engine.Tests.Maths;

public class RotationsTests
{
    const float Tolerance = 1e-5f;

    /// <summary>
    /// Positive angles turn +Z towards +X, so 90 degrees faces +X.
    /// </summary>
    static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The angle between two rotations in degrees; q and −q are the same rotation. Taken from
    /// the chord between the unit quaternions, which stays precise for tiny angles where acos does not.</summary>
    static float AngleBetween(Quaternion a, Quaternion b)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        // Without this flip, equal rotations stored with opposite signs would have a chord of 2
        // and measure 360 degrees apart.
        if (Quaternion.Dot(a, b) < 0)
            b = Quaternion.Negate(b);
        double dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z, dw = a.W - b.W;
        double chord = Math.Sqrt(dx * dx + dy * dy + dz * dz + dw * dw);
        // Rotations θ apart are unit quaternions θ/2 apart, so the chord is 2·sin(θ/4). For 90
        // degrees the chord is about 0.765, and 4·asin(0.383) gives 90 again.
        return (float)(4 * Math.Asin(Math.Min(1, chord / 2)) * 180 / Math.PI);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Right is up × forward: for forward +X, (0,1,0) × (1,0,0) = (0,0,-1). The last two forwards
    /// are not unit length, so LookRotation has to cope with that itself.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        // forward, where +X (the right) should end up
        { new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
        { new Vector3(0, 0, -1), new Vector3(-1, 0, 0) },
        { new Vector3(-2, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(3, 0, 3), Vector3.Normalize(new Vector3(1, 0, -1)) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_turns_plus_z_to_the_direction_and_keeps_up_up(Vector3 forward, Vector3 right)
    {
        var q = Rotations.LookRotation(forward);

        Assert.Equal(1f, q.Length(), 5);
        // Forward alone would leave the roll about it open; checking up and right as well fixes
        // the whole rotation.
        AssertNear(Vector3.Normalize(forward), Rotations.ForwardOf(q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        AssertNear(right, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void LookRotation_of_plus_z_is_the_identity() =>
        Assert.True(AngleBetween(Quaternion.Identity, Rotations.LookRotation(Vector3.UnitZ)) < 0.01f);

    [Fact]
    public void LookRotation_tilted_or_along_up_still_points_forward_and_stays_a_rotation()
    {
        // A forward along the up axis does not determine the roll, so only direction and length
        // are checked here.
        foreach (var forward in new[] { new Vector3(0, 1, 0), new Vector3(0, -1, 0), new Vector3(1, 2, 3) })
        {
            var q = Rotations.LookRotation(forward);
            Assert.False(Rotations.IsNaN(q));
            Assert.Equal(1f, q.Length(), 5);
            AssertNear(Vector3.Normalize(forward), Rotations.ForwardOf(q));
        }
        // A zero vector has no direction. The answer is a NaN quaternion, which callers can test
        // for with IsNaN.
        Assert.True(Rotations.IsNaN(Rotations.LookRotation(Vector3.Zero)));
    }

    [Fact]
    public void Slerp_at_its_ends_gives_the_ends()
    {
        var from = AboutY(10);
        var to = AboutY(100);
        Assert.True(AngleBetween(from, Rotations.Slerp(from, to, 0f)) < 0.01f);
        Assert.True(AngleBetween(to, Rotations.Slerp(from, to, 1f)) < 0.01f);
    }

    [Fact]
    public void Slerp_moves_at_constant_angular_speed()
    {
        var to = AboutY(90);
        foreach (float t in new[] { 0.25f, 0.5f, 0.8f })
            Assert.Equal(90f * t, AngleBetween(Quaternion.Identity, Rotations.Slerp(Quaternion.Identity, to, t)), 2);
    }

    [Fact]
    public void Slerp_takes_the_short_way_when_the_target_has_the_opposite_sign()
    {
        // The same 90 degree turn with its sign flipped. Without correcting the sign, the halfway
        // point would lie 135 degrees from the start instead of 45.
        var to = Quaternion.Negate(AboutY(90));
        Assert.True(Quaternion.Dot(Quaternion.Identity, to) < 0);

        var half = Rotations.Slerp(Quaternion.Identity, to, 0.5f);

        Assert.Equal(45f, AngleBetween(Quaternion.Identity, half), 2);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Rotations.ForwardOf(half));
        Assert.True(AngleBetween(to, Rotations.Slerp(Quaternion.Identity, to, 1f)) < 0.01f);
    }

    [Fact]
    public void Slerp_of_nearly_equal_rotations_is_finite_unit_and_between_them()
    {
        var from = AboutY(30f);
        var to = AboutY(30.05f);
        // Confirms that the inputs really are close. Here the sine of the angle between them is
        // almost zero, and dividing by it is fragile; for equal inputs it would be 0/0.
        Assert.True(Quaternion.Dot(from, to) >= 0.9995f);

        var mid = Rotations.Slerp(from, to, 0.5f);

        Assert.False(Rotations.IsNaN(mid));
        Assert.Equal(1f, mid.Length(), 5);
        Assert.True(AngleBetween(AboutY(30.025f), mid) < 0.01f);
        Assert.False(Rotations.IsNaN(Rotations.Slerp(from, from, 0.3f)));
    }

    [Fact]
    public void Repeated_slerp_by_a_fifth_converges_on_the_target()
    {
        var target = Rotations.LookRotation(new Vector3(-1, 0, -0.2f));
        var q = Quaternion.Identity;
        float last = AngleBetween(q, target);
        for (int i = 0; i < 80; i++)
        {
            // Each step leaves 0.8 of the remaining angle. From about 101 degrees, 80 steps leave
            // 101 · 0.8^80, roughly 0.000002 degrees.
            q = Rotations.Slerp(q, target, 0.2f);
            float now = AngleBetween(q, target);
            // Under 0.001 degrees rounding can outweigh the progress, so the angle need not keep
            // shrinking there.
            Assert.True(now < last || now < 0.001f, $"step {i}: {now} after {last}");
            last = now;
        }
        Assert.True(last < 0.001f);
        Assert.Equal(1f, q.Length(), 4);
    }
}
