/*
 * Checks the dispatcher that a scene owns: posted callbacks wait until the scene ticks, then run
 * by due time and, among equals, in posting order. Each test posts callbacks that write to a
 * collection, advances game time by calling Tick itself, and compares what was written. No real
 * time passes, so the results depend on tick lengths alone. xUnit creates a new instance per test,
 * so the scene and the list start fresh.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;

namespace Coil.Engine.Tests.Services;

public class DispatcherTests
{
    readonly GameScene scene = new();
    readonly List<string> ran = new();

    MainThreadDispatcher Dispatcher => scene.Dispatcher;

    [Fact]
    public void Callbacks_run_only_inside_Tick_in_the_order_they_were_posted()
    {
        Dispatcher.Post(() => ran.Add("a"));
        Dispatcher.Post(() => ran.Add("b"));
        Dispatcher.Post(() => ran.Add("c"));
        Assert.Empty(ran);
        Assert.Equal(3, Dispatcher.PendingCount);

        scene.Tick(0.02f);
        Assert.Equal(new[] { "a", "b", "c" }, ran);
        Assert.Equal(0, Dispatcher.PendingCount);
        scene.Tick(0.02f);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void A_delayed_callback_waits_for_its_game_time_and_ties_keep_their_posting_order()
    {
        // Moves the clock to 0.1 first, which shows that delays count from the moment of posting:
        // 0.15 falls due at 0.25 and runs in the tick to 0.3, and 0.3 falls due at 0.4.
        scene.Tick(0.1f);
        Dispatcher.Post(() => ran.Add("late"), 0.3);
        Dispatcher.Post(() => ran.Add("early"), 0.15);
        Dispatcher.Post(() => ran.Add("early too"), 0.15);
        Dispatcher.Post(() => ran.Add("now"));

        var byFrame = new List<string>();
        for (int frame = 0; frame < 5; frame++)
        {
            ran.Clear();
            scene.Tick(0.1f);
            byFrame.Add(string.Join(",", ran));
        }

        Assert.Equal(new[] { "now", "early,early too", "late", "", "" }, byFrame);
    }

    [Fact]
    public void Many_callbacks_due_together_keep_their_posting_order()
    {
        var order = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            // A for loop has one shared variable, so capturing i itself would make each callback
            // add 200.
            int n = i;
            // The delays cycle through 0, 0.01 and 0.02, all within the single tick below.
            Dispatcher.Post(() => order.Add(n), (i * 7 % 3) * 0.01);
        }
        scene.Tick(0.1f);

        // OrderBy is stable, so this gives 0, 3, 6 and so on, then 1, 4, 7, then 2, 5, 8.
        var expected = Enumerable.Range(0, 200).OrderBy(i => i * 7 % 3).ToList();
        Assert.Equal(expected, order);
    }

    [Fact]
    public void A_callback_posted_by_a_callback_runs_in_the_next_frame()
    {
        Dispatcher.Post(() =>
        {
            ran.Add("first");
            Dispatcher.Post(() => ran.Add("second"));
        });
        scene.Tick(0.02f);
        Assert.Equal(new[] { "first" }, ran);
        scene.Tick(0.02f);
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void Callbacks_posted_from_other_threads_all_run_on_the_frame_loop()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        // HashSet has no locking, so this relies on the callbacks sharing one thread.
        var threads = new HashSet<int>();
        var posters = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
                Dispatcher.Post(() => threads.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        posters.ForEach(t => t.Start());
        // Joining first makes the count exact: 4 threads times 250 posts.
        posters.ForEach(t => t.Join());

        Assert.Equal(1000, Dispatcher.PendingCount);
        scene.Tick(0.02f);
        Assert.Equal(new[] { loopThread }, threads);
        Assert.Equal(0, Dispatcher.PendingCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_neither_stops_the_others_nor_runs_again()
    {
        // A unique message lets the log search find this failure alone.
        string id = Guid.NewGuid().ToString("N");
        using var capture = Log.Capture();
        Dispatcher.Post(() => ran.Add("before"));
        Dispatcher.Post(() => throw new InvalidOperationException(id));
        Dispatcher.Post(() => ran.Add("after"));

        scene.Tick(0.02f);
        // A second tick would log the error twice if the failed callback had stayed queued.
        scene.Tick(0.02f);

        Assert.Equal(new[] { "before", "after" }, ran);
        Assert.Single(capture.Find(LogLevel.Error, id));
    }
}
