/*
 * Checks that an exception thrown by a component callback or a system neither ends the frame nor
 * floods the log. One scene holds a throwing component and a throwing system, each placed ahead of
 * a counting one, so the counters advance only if the frame carries on past the failure. The log
 * is captured before the first tick so that the first failure is seen.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;

namespace Coil.Engine.Tests.Scene;

public class FailingCallbackTests
{
    private sealed class Broken : SceneComponent
    {
        public override void Update() => throw new InvalidOperationException("broken update");
    }

    private sealed class Counter : SceneComponent
    {
        public int Updates, LateUpdates;
        public override void Update() => Updates++;
        public override void LateUpdate() => LateUpdates++;
    }

    private sealed class BrokenSystem : SystemBase
    {
        public override void OnUpdate() => throw new InvalidOperationException("broken system");
    }

    private sealed class CountingSystem : SystemBase
    {
        public int Runs;
        public override void OnUpdate() => Runs++;
    }

    [Fact]
    public void A_throwing_callback_or_system_is_logged_once_and_the_rest_of_every_frame_runs()
    {
        var scene = new GameScene();
        var obj = scene.CreateObject("o");
        obj.AddComponent(new Broken());
        var counter = obj.AddComponent(new Counter());
        var counting = new CountingSystem();
        scene.SetSchedule(new SystemSchedule([new BrokenSystem(), counting]));
        using var log = Log.Capture();
        for (int i = 0; i < 5; i++)
            scene.Tick(1f / 60f);
        Assert.Equal(5, counter.Updates);
        Assert.Equal(5, counter.LateUpdates);
        Assert.Equal(5, counting.Runs);
        // Five frames throw five times, yet exactly one line may match, so repeats of the same
        // failure must stay silent.
        Assert.Single(log.Lines, l => l.Contains("Broken.Update failed", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Contains("BrokenSystem failed", StringComparison.Ordinal));
    }
}
