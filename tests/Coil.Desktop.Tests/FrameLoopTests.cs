using System.Numerics;
using Coil.Desktop.Input;
using Coil.Desktop.Session;

namespace Coil.Desktop.Tests;

/// <summary>The window's loop: wall time into 60 Hz steps, and each frame's input into those steps.</summary>
public sealed class FrameLoopTests
{
    private static TimeSpan Ms(double ms) => TimeSpan.FromTicks((long)Math.Round(ms * TimeSpan.TicksPerMillisecond));

    [Theory]
    [InlineData(60.0)]
    [InlineData(120.0)]
    [InlineData(144.0)]
    [InlineData(59.94)]
    [InlineData(37.0)]
    public void Over_a_long_run_the_steps_are_the_wall_times_whole_sixtieths_whatever_the_draw_rate(double drawRate)
    {
        // Frames jitter around the rate, as a loaded desktop's do; the count must neither drift nor lose a step.
        var clock = new StepClock();
        var jitter = new Random(7);
        long totalTicks = 0;
        long steps = clock.Advance(TimeSpan.Zero);
        for (var frame = 0; frame < 20_000; frame++)
        {
            var ticks = (long)(TimeSpan.TicksPerSecond / drawRate * (0.8 + 0.4 * jitter.NextDouble()));
            totalTicks += ticks;
            var run = clock.Advance(TimeSpan.FromTicks(ticks));
            Assert.InRange(run, 0, 2);
            steps += run;
            Assert.InRange(clock.Alpha, 0f, 1f);
            Assert.True(clock.Alpha < 1f);
        }

        // The first frame's step, then one per whole sixtieth of a second.
        Assert.Equal(1 + totalTicks * 60 / TimeSpan.TicksPerSecond, steps);
        Assert.Equal(steps, clock.Steps);
    }

    [Fact]
    public void The_first_frame_runs_a_step_so_the_scene_has_started_before_it_is_drawn()
    {
        var clock = new StepClock();
        Assert.Equal(1, clock.Advance(TimeSpan.Zero));
        Assert.Equal(0f, clock.Alpha);
        Assert.Equal(0, clock.Advance(Ms(8)));
        Assert.Equal(0.48f, clock.Alpha, 3);
    }

    [Theory]
    [InlineData(200.0, StepClock.MaxStepsPerFrame, 0.0)]
    [InlineData(5000.0, StepClock.MaxStepsPerFrame, 0.0)]
    [InlineData(58.0, 3, 0.48)]
    [InlineData(-3.0, 0, 0.0)]
    public void A_long_frame_runs_at_most_the_cap_and_drops_the_rest_keeping_the_phase(double frameMs, int expectedSteps, double expectedAlpha)
    {
        var clock = new StepClock();
        clock.Advance(TimeSpan.Zero);
        Assert.Equal(expectedSteps, clock.Advance(Ms(frameMs)));
        Assert.Equal((float)expectedAlpha, clock.Alpha, 2);
        // Back to normal frames at once: one step a sixtieth, no backlog run off later.
        Assert.Equal(1, clock.Advance(Ms(1000.0 / 60)));
    }

    private static InputSnapshot Held(bool start = false, bool moved = false) =>
        new(new Vector2(1f, 0f), Vector2.Zero, BoostHeld: true, LeftButton: false, new Vector2(10f, 20f), start, moved);

    [Fact]
    public void A_press_in_a_frame_that_runs_no_step_reaches_the_next_step_and_only_that_one()
    {
        var input = new StepInput();
        input.Offer(Held(start: true, moved: true));
        // No step this frame; the next frame brings no press of its own.
        input.Offer(Held());
        var first = input.Take();
        var second = input.Take();

        Assert.True(first.StartPressed);
        Assert.True(first.PointerMoved);
        Assert.False(second.StartPressed);
        Assert.False(second.PointerMoved);
        // Held state reaches every step.
        Assert.Equal(new Vector2(1f, 0f), second.KeyDirection);
        Assert.True(second.BoostHeld);
        Assert.Equal(new Vector2(10f, 20f), second.MousePixel);
    }

    [Fact]
    public void A_release_between_steps_is_seen_by_the_next_step()
    {
        var input = new StepInput();
        input.Offer(Held());
        Assert.True(input.Take().BoostHeld);
        input.Offer(InputSnapshot.Idle);
        var next = input.Take();
        Assert.False(next.BoostHeld);
        Assert.Equal(Vector2.Zero, next.KeyDirection);
    }
}
