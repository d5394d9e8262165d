/*
 * Checks when sequences, iterators that yield Wait values, resume and how they end. The
 * constructor puts a Host component in a new scene; tests start sequences on it, advance frames
 * with Run or Tick, and compare the frame or step numbers noted at each resume. A sequence runs
 * inside the starting call up to its first wait, and later resumes come from the scene's ticks.
 * The last two tests use RunSequence, where records of ended sequences are reused.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;

namespace Coil.Engine.Tests.Scene;

public class SequenceTimingTests
{
    readonly GameScene scene = new();
    readonly Host host;

    public SequenceTimingTests() => host = scene.CreateObject("host").AddComponent(new Host());

    /// <summary>
    /// Waits a single time and notes the frame of the resume, so a list with more than one entry
    /// would reveal a double resume.
    /// </summary>
    IEnumerator<Wait> Once(Wait wait, List<long> resumedAt)
    {
        yield return wait;
        resumedAt.Add(scene.Time.frameCount);
    }

    /// <summary>
    /// Half a second at 60 frames per second is 30 frames, so with 7 frames run before, the resume
    /// falls in frame 37. As a float, 1f / 50 is slightly below 0.02, so rounding must not push the
    /// 25-frame row to frame 26.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 30)]
    [InlineData(60, 7, 30)]
    [InlineData(30, 3, 15)]
    [InlineData(50, 0, 25)]
    [InlineData(10, 2, 5)]
    public void ForSeconds_resumes_in_the_first_frame_the_time_has_passed(int fps, int framesBefore, int framesToWait)
    {
        float dt = 1f / fps;
        scene.Run(framesBefore, dt);
        var resumedAt = new List<long>();
        host.StartSequence(Once(Wait.ForSeconds(0.5), resumedAt));

        scene.Run(framesToWait - 1, dt);
        Assert.Empty(resumedAt);
        // Runs two frames past the expected one, to show that the sequence does not resume again.
        scene.Run(3, dt);
        Assert.Equal(new long[] { framesBefore + framesToWait }, resumedAt);
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_then_resumes_each_next_frame()
    {
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("start");
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.NextFrame;
                log.Add($"frame {scene.Time.frameCount}");
            }
        }

        var sequence = host.StartSequence(Body());
        Assert.Equal(new[] { "start" }, log);
        // Five frames are run for three waits; the spare ones show that the finished body stays
        // finished.
        scene.Run(5, 1f / 60);

        Assert.Equal(new[] { "start", "frame 1", "frame 2", "frame 3" }, log);
        Assert.False(sequence.IsRunning);
    }

    /// <summary>
    /// Starts the sequence from Update, which runs before the same frame's sequence pass, so a
    /// NextFrame wait could wrongly be met in that pass.
    /// </summary>
    sealed class StartsInUpdate(Func<IEnumerator<Wait>> body, long atFrame) : SceneComponent
    {
        public override void Update()
        {
            if (Time.frameCount == atFrame)
                StartSequence(body());
        }
    }

    [Fact]
    public void NextFrame_waited_for_in_Update_or_in_a_sequence_resumes_in_the_following_frame()
    {
        var resumedAt = new List<long>();
        scene.CreateObject("starter").AddComponent(new StartsInUpdate(() => Once(Wait.NextFrame, resumedAt), 2));
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            host.StartSequence(Once(Wait.NextFrame, resumedAt));
        }
        host.StartSequence(Outer());

        scene.Run(4, 1f / 60);
        // Outer resumes in frame 1 and its inner wait ends in frame 2; the one started by Update
        // in frame 2 ends in frame 3.
        Assert.Equal(new long[] { 2, 3 }, resumedAt);
    }

    [Fact]
    public void PhysicsStep_resumes_once_per_step_five_steps_in_six_frames_at_sixty_fps()
    {
        var steps = new List<long>();
        host.StartSequence(Sequences.Every(Wait.PhysicsStep, () => steps.Add(scene.Time.fixedStepCount)));

        // Six frames of 1/60 second make 0.1 seconds, or five steps of 0.02. A hundred windows in
        // a row show that rounding error does not build up and shift a step into a neighbouring
        // window.
        var perWindow = new List<int>();
        for (int window = 0; window < 100; window++)
        {
            int before = steps.Count;
            scene.Run(6, 1f / 60);
            perWindow.Add(steps.Count - before);
        }

        Assert.All(perWindow, n => Assert.Equal(5, n));
        Assert.Equal(Enumerable.Range(1, 500).Select(i => (long)i), steps);
    }

    [Fact]
    public void A_long_frame_runs_several_steps_up_to_the_bound_and_drops_the_backlog()
    {
        var steps = new List<long>();
        host.StartSequence(Sequences.Every(Wait.PhysicsStep, () => steps.Add(scene.Time.frameCount)));

        scene.Tick(0.04f);
        Assert.Equal(new long[] { 1, 1 }, steps);

        // One second would need 50 steps, but the frame stops at maxStepsPerFrame. The next 0.02
        // second frame then adds exactly one step, which it could not if the remaining time had
        // been carried over.
        scene.Tick(1f);
        Assert.Equal(2 + scene.Time.maxStepsPerFrame, steps.Count);
        scene.Tick(0.02f);
        Assert.Equal(3 + scene.Time.maxStepsPerFrame, steps.Count);
        Assert.Equal(3, steps[^1]);
    }

    [Fact]
    public void Until_checks_its_condition_once_per_frame_and_resumes_in_the_first_frame_it_holds()
    {
        int checks = 0;
        var resumedAt = new List<long>();
        // The condition counts its own calls and turns true on the fifth. The count stays at 5
        // through frame 8 because a met condition is not asked again.
        host.StartSequence(Once(Wait.Until(() => ++checks == 5), resumedAt));
        Assert.Equal(0, checks);

        // Two physics steps a frame must not add checks.
        scene.Run(8, 0.04f);

        Assert.Equal(5, checks);
        Assert.Equal(new long[] { 5 }, resumedAt);
    }

    [Fact]
    public void StopAllSequences_stops_only_the_components_own()
    {
        var other = scene.CreateObject("other").AddComponent(new Host());
        int mine = 0, theirs = 0;
        host.StartSequence(Sequences.Every(Wait.NextFrame, () => mine++), "a");
        host.StartSequence(Sequences.Every(Wait.PhysicsStep, () => mine++));
        other.StartSequence(Sequences.Every(Wait.NextFrame, () => theirs++), "a");

        scene.Tick(0.02f);
        host.StopAllSequences();
        scene.Run(3, 0.02f);

        // The first tick gives one frame resume and one step resume, then both stop, named or not.
        // The other component goes on for all four ticks, although its sequence shares the name
        // "a".
        Assert.Equal(2, mine);
        Assert.Equal(4, theirs);
    }

    [Fact]
    public void StopSequence_by_name_stops_that_name_only_on_that_component()
    {
        var other = scene.CreateObject("other").AddComponent(new Host());
        var counts = new Dictionary<string, int> { ["host a1"] = 0, ["host a2"] = 0, ["host b"] = 0, ["other a"] = 0 };
        host.StartSequence(Sequences.Every(Wait.NextFrame, () => counts["host a1"]++), "a");
        // A second sequence under the same name runs beside the first and does not replace it;
        // stopping by name ends both.
        host.StartSequence(Sequences.Every(Wait.NextFrame, () => counts["host a2"]++), "a");
        var b = host.StartSequence(Sequences.Every(Wait.NextFrame, () => counts["host b"]++), "b");
        other.StartSequence(Sequences.Every(Wait.NextFrame, () => counts["other a"]++), "a");

        scene.Tick(0.02f);
        host.StopSequence("a");
        scene.Run(2, 0.02f);

        Assert.Equal(new Dictionary<string, int> { ["host a1"] = 1, ["host a2"] = 1, ["host b"] = 3, ["other a"] = 3 }, counts);
        host.StopSequence(b);
        scene.Tick(0.02f);
        Assert.Equal(3, counts["host b"]);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void A_sequence_may_stop_itself_mid_pass_without_disturbing_the_others()
    {
        int after = 0, other = 0;
        IEnumerator<Wait> Quitter()
        {
            yield return Wait.NextFrame;
            // Stopping only prevents later resumes: the body already running goes on to its next
            // yield, so the first increment happens and the second does not.
            host.StopSequence("quitter");
            after++;
            yield return Wait.NextFrame;
            after++;
        }
        host.StartSequence(Quitter(), "quitter");
        host.StartSequence(Sequences.Every(Wait.NextFrame, () => other++), "other");

        scene.Run(3, 0.02f);
        Assert.Equal(1, after);
        Assert.Equal(3, other);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_and_stops_only_that_sequence()
    {
        // A unique name lets Find pick out the error line of this very sequence.
        string name = "boom-" + Guid.NewGuid().ToString("N");
        int survivor = 0;
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad state");
        }
        using var capture = Log.Capture();
        var failing = host.StartSequence(Failing(), name);
        host.StartSequence(Sequences.Every(Wait.NextFrame, () => survivor++), "steady");

        scene.Run(3, 0.02f);

        Assert.False(failing.IsRunning);
        Assert.Equal(3, survivor);
        var lines = capture.Find(LogLevel.Error, name);
        Assert.Single(lines);
        Assert.Contains("bad state", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Run_sequences_started_and_stopped_inside_a_pass_each_step_once_per_frame()
    {
        // A record freed in a pass is still in that pass's snapshot: reusing it at once would step
        // the new sequence a second time in the same pass.
        var steps = new List<string>();
        IEnumerator<Wait> Counter(string tag)
        {
            while (true)
            {
                steps.Add($"{tag}@{scene.Time.frameCount}");
                yield return Wait.NextFrame;
            }
        }
        IEnumerator<Wait> Replacer()
        {
            yield return Wait.NextFrame;
            host.StopSequence("victim");
            host.RunSequence(Counter("new"), "new");
        }
        // The replacer must be started before the victim, so that in frame 1 it stops the victim
        // ahead of its turn. The new counter logs new@1 inside RunSequence and must not step again
        // until frame 2.
        host.RunSequence(Replacer(), "replacer");
        host.RunSequence(Counter("victim"), "victim");

        scene.Run(3, 0.02f);

        Assert.Equal(new[] { "victim@0", "new@1", "new@2", "new@3" }, steps);
    }

    [Fact]
    public void Run_sequences_reuse_ended_records_and_keep_their_own_timing()
    {
        var resumed = new List<long>();
        IEnumerator<Wait> Timer(double seconds)
        {
            yield return Wait.ForSeconds(seconds);
            resumed.Add(scene.Time.frameCount);
        }
        // Short timers end while longer ones started before and after them keep waiting.
        host.RunSequence(Timer(0.5), "t");
        for (int i = 0; i < 20; i++)
        {
            host.RunSequence(Timer(0.1), "t");
            scene.Run(10, 0.02f);
        }
        host.RunSequence(Timer(0.1), "t");
        scene.Run(5, 0.02f);

        // Each pass of the loop takes 10 frames and its 0.1 second timer ends after 5, giving 5,
        // 15, 25 and so on to 195. The 0.5 second timer ends in frame 25 too, and the last one,
        // started at frame 200, in frame 205.
        var expected = Enumerable.Range(0, 20).Select(i => (long)(i * 10 + 5)).ToList();
        expected.Insert(3, 25);
        expected.Add(205);
        Assert.Equal(expected, resumed);
        // All the timers have ended by now, so no record may still count as live.
        Assert.Equal(0, scene.Sequences.Count);
    }
}
