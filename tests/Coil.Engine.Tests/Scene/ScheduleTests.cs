/*
 * Checks how a system schedule validates its order, creates and runs its systems, and measures
 * their time. The small systems carry the constraints Steer before Move and Move before Collide,
 * and the constructor must refuse a list that breaks them. A valid schedule is handed to a scene
 * with SetSchedule and then driven by Tick, after which the tests read the systems' counters and
 * the schedule's timings.
 */
using System.Diagnostics;
using Coil.Engine.Scene;

namespace Coil.Engine.Tests.Scene;

public class ScheduleTests
{
    sealed class Move : SystemBase
    {
        public int created, updates;
        public override void OnCreate() => created++;
        public override void OnUpdate() => updates++;
    }

    [UpdateAfter(typeof(Move))]
    sealed class Collide : SystemBase
    {
        public override void OnUpdate() { }
    }

    [UpdateBefore(typeof(Move))]
    sealed class Steer : SystemBase
    {
        public override void OnUpdate() { }
    }

    /// <summary>Spends at least one timer tick, so its time cannot read as zero.</summary>
    sealed class Busy : SystemBase
    {
        public override void OnUpdate()
        {
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetTimestamp() == start)
            {
            }
        }
    }

    /// <summary>
    /// The first row breaks UpdateAfter on Collide, the second breaks UpdateBefore on Steer, so
    /// both attributes are covered. The systems are built by reflection and need a parameterless
    /// constructor.
    /// </summary>
    [Theory]
    [InlineData(typeof(Collide), typeof(Move), "Collide", "Move")]
    [InlineData(typeof(Move), typeof(Steer), "Steer", "Move")]
    public void A_broken_constraint_throws_naming_both_systems(Type first, Type second, string a, string b)
    {
        var systems = new[] { (SystemBase)Activator.CreateInstance(first)!, (SystemBase)Activator.CreateInstance(second)! };
        var ex = Assert.Throws<InvalidOperationException>(() => new SystemSchedule(systems));
        Assert.Contains(a, ex.Message, StringComparison.Ordinal);
        Assert.Contains(b, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_system_listed_twice_is_refused()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new SystemSchedule(new SystemBase[] { new Move(), new Steer(), new Move() }));
        Assert.Contains("Move", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_valid_order_builds_creates_each_system_once_and_runs_them_each_frame()
    {
        var move = new Move();
        var schedule = new SystemSchedule(new SystemBase[] { new Steer(), move, new Collide() });
        // A constraint on a system that is not scheduled does not matter.
        _ = new SystemSchedule(new SystemBase[] { new Collide() });

        var scene = new GameScene();
        scene.SetSchedule(schedule);
        scene.Tick(0.02f);
        scene.Tick(0.02f);

        Assert.Same(scene, move.scene);
        Assert.Equal(1, move.created);
        Assert.Equal(2, move.updates);
        Assert.Same(move, schedule.Get<Move>());
        // Asking for a system that is not scheduled throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => schedule.Get<Busy>());
    }

    [Fact]
    public void Timings_accumulate_per_system_reset_and_stop_when_measuring_is_off()
    {
        var schedule = new SystemSchedule(new SystemBase[] { new Move(), new Busy() });
        var scene = new GameScene();
        scene.SetSchedule(schedule);

        scene.Tick(0.02f);
        // Index 1 is Busy, by its place in the list. The value is read before the second tick
        // because LastTicks holds the latest frame only, while TotalTicks must equal the sum of
        // both.
        long first = schedule.LastTicks(1);
        scene.Tick(0.02f);
        Assert.True(first > 0);
        Assert.Equal(first + schedule.LastTicks(1), schedule.TotalTicks(1));

        schedule.ResetTimes();
        Assert.Equal(0, schedule.TotalTicks(1));
        schedule.MeasureTimes = false;
        scene.Tick(0.02f);
        Assert.Equal(0, schedule.TotalTicks(1));
        // Switching measuring off stops the clock, not the systems: Move has still run in all
        // three ticks.
        Assert.Equal(3, schedule.Get<Move>().updates);
    }
}
