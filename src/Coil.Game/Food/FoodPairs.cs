using Coil.Engine.Entities;
using Coil.Engine.Physics;

namespace Coil.Game.Food;

/// <summary>Trigger pairs reach the food systems in no useful order: tell the food from the other side.</summary>
internal static class FoodPairs
{
    public static bool TrySplit(EntityWorld world, EntityPair pair, out Entity food, out Entity other)
    {
        if (world.Has<FoodData>(pair.A))
        {
            (food, other) = (pair.A, pair.B);
            return true;
        }
        if (world.Has<FoodData>(pair.B))
        {
            (food, other) = (pair.B, pair.A);
            return true;
        }
        food = other = Entity.Null;
        return false;
    }
}
