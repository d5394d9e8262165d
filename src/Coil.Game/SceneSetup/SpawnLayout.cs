using System.Numerics;

namespace Coil.Game.SceneSetup;

/// <summary>Where snakes appear: AI points on three rings spread over the field, and player points
/// near the middle, where the view is busy but not crowded.</summary>
public static class SpawnLayout
{
    // No point sits exactly on the origin: a zero start position means "pick one at random".
    public static readonly Vector3[] PlayerSpawnPoints =
    [
        new(0, 0, 40),
        new(250, 0, 150),
        new(-250, 0, -150),
        new(-200, 0, 250),
        new(200, 0, -250),
    ];

    public static readonly Vector3[] AISpawnPoints = BuildRings();

    private static Vector3[] BuildRings()
    {
        var points = new List<Vector3>();
        AddRing(points, 500f, 8, 0f);
        AddRing(points, 950f, 12, 0.13f);
        AddRing(points, 1350f, 16, 0.07f);
        return points.ToArray();
    }

    private static void AddRing(List<Vector3> points, float radius, int count, float phase)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (i / (float)count + phase) * MathF.Tau;
            points.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }
    }
}
