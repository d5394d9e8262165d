using System.Numerics;
using Coil.Engine.Physics;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Combat;

/// <summary>The contact rules read only the pair group of their categories, so each role's records
/// must come with its category: a piece that was not in the Piece category would be missed by the
/// kill rule without any test of the rule noticing.</summary>
public class ContactRolesTests
{
    [Fact]
    public void Every_collider_of_a_living_arena_has_the_category_of_its_role()
    {
        var f = new SystemsFixture(seed: 5);
        var world = f.World;
        f.Spawner.CreateNewSnake(250, "player", new Vector3(100, 0, 40), null, null, true, "", false);
        for (int i = 0; i < 30; i++)
            f.Spawner.CreateNewSnake(300 + 400 * i, "bot", Vector3.Zero, null, null, false, "", false);
        var stage = f.System<TriggerStage>();
        int headPieces = 0, headFood = 0, sensorPairs = 0, detectorFood = 0;

        for (int frame = 1; frame <= 900; frame++)
        {
            f.Arena.Tick(1f / 60f);
            headPieces += stage.PairsOf(ColliderCategories.Head, ColliderCategories.Piece).Length;
            headFood += stage.PairsOf(ColliderCategories.Head, ColliderCategories.Food).Length;
            sensorPairs += stage.PairsOf(ColliderCategories.Sensor, ColliderCategories.Piece | ColliderCategories.Food).Length;
            detectorFood += stage.PairsOf(ColliderCategories.Detector, ColliderCategories.Food).Length;
            if (frame % 150 != 0)
                continue;
            foreach (var e in world.Query<SphereCollider>())
            {
                var collider = world.Get<SphereCollider>(e);
                (uint category, uint mask) = RoleOf(world, e);
                Assert.True(collider.category == category && collider.mask == mask,
                    $"frame {frame}: {e} has category {collider.category} and mask {collider.mask}, its records say {category} and {mask}");
            }
        }

        // The run is busy enough that every rule had pairs to read.
        Assert.All(new[] { headPieces, headFood, sensorPairs, detectorFood }, n => Assert.True(n > 0));
    }

    private static (uint Category, uint Mask) RoleOf(Coil.Engine.Entities.EntityWorld world, Coil.Engine.Entities.Entity e)
    {
        int roles = 0;
        (uint, uint) role = (0, 0);
        if (world.Has<SnakeHeadData>(e)) { roles++; role = (ColliderCategories.Head, ColliderCategories.HeadMask); }
        if (world.Has<PieceData>(e)) { roles++; role = (ColliderCategories.Piece, 0); }
        if (world.Has<FoodData>(e)) { roles++; role = (ColliderCategories.Food, 0); }
        if (world.Has<AIData>(e)) { roles++; role = (ColliderCategories.Sensor, ColliderCategories.SensorMask); }
        if (world.Has<FoodDetectData>(e)) { roles++; role = (ColliderCategories.Detector, ColliderCategories.DetectorMask); }
        Assert.True(roles == 1, $"{e} has {roles} roles");
        return role;
    }
}
