using Coil.Engine.Diagnostics;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Food;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Food;

/// <summary>Idle food rests in the trigger stage's own grid; played for real (food laid, eaten,
/// pulled, bodies turned to food, a new game on another layout), the stage finds the pairs a stage
/// gathering every collider finds, in the same order, and nothing moves resting food behind its back.</summary>
public class FoodRestingTests
{
    private static readonly uint[] Categories =
    [
        ColliderCategories.Head, ColliderCategories.Piece, ColliderCategories.Food,
        ColliderCategories.Sensor, ColliderCategories.Detector,
    ];

    // Runs right after the stage, in the frame: a stage gathering every collider, compared group by
    // group. A failure inside the schedule is only logged, so the first one is kept for the test.
    private sealed class FullGatherProbe : SystemBase
    {
        public readonly TriggerStage Reference = new() { KeepsRestingBodies = false };
        public TriggerStage Stage = null!;
        public string? Mismatch;
        public long Resting;
        public long Colliders;
        public int Frames;

        public override void OnCreate() => Reference.scene = scene;

        public override void OnUpdate()
        {
            Reference.OnUpdate();
            Frames++;
            Resting += Stage.BodyCount - Stage.MovingCount;
            Colliders += Stage.BodyCount;
            if (Mismatch is not null)
                return;
            if (Reference.PairCount != Stage.PairCount)
                Mismatch = $"frame {Frames}: {Reference.PairCount} pairs expected, {Stage.PairCount} found";
            foreach (uint querier in Categories)
            {
                uint all = 0;
                foreach (uint target in Categories)
                {
                    all |= target;
                    if (!Reference.PairsOf(querier, target).SequenceEqual(Stage.PairsOf(querier, target)))
                        Mismatch ??= $"frame {Frames}: pairs of {querier} and {target} differ";
                }
                if (!Reference.PairsOf(querier, all).SequenceEqual(Stage.PairsOf(querier, all)))
                    Mismatch ??= $"frame {Frames}: pairs of {querier} and all differ";
            }
        }
    }

    private static FullGatherProbe Probe(ArenaScene arena)
    {
        var stage = arena.Scene.Schedule!.Get<TriggerStage>();
        stage.VerifiesResting = true;
        var probe = new FullGatherProbe { Stage = stage };
        var systems = arena.Scene.Schedule.Systems.ToList();
        systems.Insert(systems.IndexOf(stage) + 1, probe);
        arena.Scene.SetSchedule(new SystemSchedule(systems));
        return probe;
    }

    [Fact]
    public void A_played_arcade_game_then_new_games_on_other_layouts_find_the_pairs_of_a_full_gather()
    {
        using var log = Log.Capture();
        var arena = FlowFixture.Build(seed: 5);
        var probe = Probe(arena);
        FlowFixture.StartArcade(arena);
        arena.RunFrames(900);
        Assert.Null(probe.Mismatch);
        Assert.True(probe.Resting * 3 > probe.Colliders, $"{probe.Resting} of {probe.Colliders} colliders rested");

        // New games: every item goes and a batch on the other layout is laid, then back.
        FoodSpawner.Instance.SwitchToDuelModeAndReset();
        arena.RunFrames(120);
        FoodSpawner.Instance.SwitchToNormalModeAndReset();
        arena.RunFrames(300);
        Assert.Null(probe.Mismatch);
        // Nothing moved resting food behind the stage's back (it throws, and the schedule logs it).
        Assert.DoesNotContain(log.Lines, line => line.Contains("TriggerStage failed"));
    }
}
