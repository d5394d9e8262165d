using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Food;

/// <summary>Marks food that comes close to a food detector, starting its pull.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class FoodDetectCollisionSystem : SystemBase
{
    private TriggerStage _triggers = null!;

    public override void OnCreate() => _triggers = scene.Schedule!.Get<TriggerStage>();

    public override void OnUpdate()
    {
        var world = World;
        // Pairs are this frame's and nothing is destroyed before the contact rules have run, so a
        // slot found in a store is the paired entity's own.
        var foods = world.Column<FoodData>();
        var detectors = world.Column<FoodDetectData>();
        var positions = world.Column<Position>();
        var scales = world.Column<Scale>();
        // Detectors query for food, so the detector is the pair's first side.
        foreach (var pair in _triggers.PairsOf(ColliderCategories.Detector, ColliderCategories.Food))
        {
            int foodAt = foods.DenseIndexOf(pair.B.Index);
            int detectorAt = detectors.DenseIndexOf(pair.A.Index);
            if (foodAt < 0 || detectorAt < 0)
                continue;
            ref var data = ref foods.AtDense(foodAt);
            if (data.absorbed)
                continue;
            ref readonly var detect = ref detectors.AtDense(detectorAt);
            // The head is a handle kept in a record: it may be gone, so it is checked in full.
            if (!world.Has<Scale>(detect.headTargetData))
                continue;
            float bound = scales.Get(pair.B.Index).Value.X * 0.5f + world.Get<Scale>(detect.headTargetData).Value.X * 0.5f;
            if (System.Numerics.Vector3.Distance(positions.Get(pair.B.Index).Value, positions.Get(pair.A.Index).Value) < bound)
            {
                data.absorbed = true;
                data.positionToMove = detect.currentPos;
            }
        }
    }
}
