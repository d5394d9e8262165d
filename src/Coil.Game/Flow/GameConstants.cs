using Coil.Engine.Maths;

namespace Coil.Game.Flow;

/// <summary>Tuning values shared by the whole game; some are drawn afresh on every read.</summary>
public static class GameConstants
{
    public const int TOTAL_SNAKES = 70;
    public const float MAXSNAKESCALE = 100000f;
    public const float SNAKE_HEAD_SCALE = 10f;
    public const float SNAKE_DIFF = 0.3f;
    public const float loadingMenuDelay = 1.5f;

    public const float VISION_SNAKE = 0.2f;
    public const float VISION_FOOD = 0.5f;
    public const float VIS_DIST = 4.0f;
    public const float VIS_ANGLE = 30.0f;
    /// <summary>Radius of the arena disc.</summary>
    public const float FIELD_SCALE = 1500.0f;
    public const float SPEED = 30.0f;
    public const float OFFSET_BODY_Y_POSITION = 0.02f;
    public const float ROTATION_IA = 1.0f;
    public const float OFFSET_FIELD = 10.0f;
    public const float TRANSLATION_OFFSET = 0.001f;

    /// <summary>Seconds of the searching overlay before a duel: 1.5 to 2.0, both ends possible.</summary>
    public static float searchiingMenuDelay => RandomSource.Shared.Range(1.5f, 2.0f);

    /// <summary>The population's start delay: 2, 3 or 4 seconds.</summary>
    public static float TIME_TO_SPAWN_SNAKE => RandomSource.Shared.Range(2, 5);

    public static float ROTATION_SPEED_IA => RandomSource.Shared.Range(40, 350);
}
