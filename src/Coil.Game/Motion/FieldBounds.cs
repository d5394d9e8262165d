using System.Numerics;
using Coil.Engine.Scene;
using Coil.Game.Flow;
using Coil.Game.Food;

namespace Coil.Game.Motion;

/// <summary>Where heads may roam: the disc of radius 1500 about the origin, or in the duel the
/// rectangle the fixed duel camera shows. Heads outside are steered back toward the origin.</summary>
public static class FieldBounds
{
    /// <summary>The disc's radius: <see cref="GameConstants.FIELD_SCALE"/>, larger only in a bench's scaled arena.</summary>
    public static float Radius { get; internal set; } = GameConstants.FIELD_SCALE;

    /// <summary>The duel corner for a scene without a food spawner; the food spawner also copies its
    /// measured corner here.</summary>
    public static Vector3 DuelCorner;

    /// <summary>The world point under the bottom-right corner of the duel screen (x positive, z negative):
    /// the food spawner's <c>duelModeSpawnSize</c> when the scene has one.</summary>
    public static Vector3 DuelCornerOf(FoodSpawner? food) => food?.duelModeSpawnSize ?? DuelCorner;

    /// <inheritdoc cref="DuelCornerOf(FoodSpawner?)"/>
    public static Vector3 DuelCornerOf(GameScene scene) => DuelCornerOf(scene.FindComponent<FoodSpawner>());

    /// <summary>Farther than the radius from the origin, measured over all three coordinates.</summary>
    public static bool IsOutsideDisc(Vector3 position) => position.Length() > Radius;

    /// <summary>Outside the duel rectangle spanned by <paramref name="corner"/> and its mirror.</summary>
    public static bool IsOutsideDuel(Vector3 position, Vector3 corner) =>
        position.X > corner.X || position.X < -corner.X || position.Z < corner.Z || position.Z > -corner.Z;
}
