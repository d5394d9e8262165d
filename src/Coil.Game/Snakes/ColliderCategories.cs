namespace Coil.Game.Snakes;

/// <summary>Trigger categories: only heads, sensors and detectors look for others.</summary>
public static class ColliderCategories
{
    public const uint Head = 1;
    public const uint Piece = 2;
    public const uint Food = 4;
    public const uint Sensor = 8;
    public const uint Detector = 16;

    public const uint HeadMask = Piece | Food;
    public const uint SensorMask = Piece | Food;
    public const uint DetectorMask = Food;
}
