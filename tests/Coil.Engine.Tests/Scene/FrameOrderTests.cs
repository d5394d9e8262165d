/*
 * Pins down the order in which a scene tick calls components, sequences and systems, and when
 * enabling, hiding or pausing holds those calls back. Recorder components, logging systems and
 * sequence callbacks write into one shared list, which Frame() clears, fills with a single tick
 * and returns for comparison. The expected lists rest on a physics step of 0.02 seconds. xUnit
 * builds a new instance for each test, so the scene and the list start empty.
 */
using Coil.Engine.Scene;

namespace Coil.Engine.Tests.Scene;

public class FrameOrderTests
{
    readonly GameScene scene = new();
    readonly List<string> log = new();

    /// <summary>
    /// Both sequences run up to their first wait inside StartSequence and log nothing there, so
    /// after this call the list holds only Awake and OnEnable.
    /// </summary>
    Recorder AddRecorder(SceneObject obj, string tag)
    {
        var r = obj.AddComponent(new Recorder(log, tag));
        r.StartSequence(Sequences.Every(Wait.PhysicsStep, () => log.Add($"{tag}.stepSequence")));
        r.StartSequence(Sequences.Every(Wait.NextFrame, () => log.Add($"{tag}.frameSequence")));
        return r;
    }

    /// <summary>
    /// Drops whatever was logged before the tick and returns a copy, since the next call clears the
    /// shared list.
    /// </summary>
    List<string> Frame(float dt)
    {
        log.Clear();
        scene.Tick(dt);
        return log.ToList();
    }

    [Fact]
    public void One_frame_runs_start_steps_update_frame_sequences_systems_then_late_update()
    {
        AddRecorder(scene.CreateObject("a"), "a");
        scene.SetSchedule(new SystemSchedule(new SystemBase[] { new LoggingSystemA(log), new LoggingSystemB(log) }));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);

        Assert.Equal(new[]
        {
            "a.Start",
            "a.FixedUpdate", "a.stepSequence",
            "a.Update", "a.frameSequence",
            "SystemA", "SystemB",
            "a.LateUpdate",
        }, Frame(0.02f));

        // 0.04 seconds holds two steps, so the FixedUpdate and step sequence pair repeats, while
        // Start does not come again.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "a.stepSequence",
            "a.FixedUpdate", "a.stepSequence",
            "a.Update", "a.frameSequence",
            "SystemA", "SystemB",
            "a.LateUpdate",
        }, Frame(0.04f));

        // A frame too short for a step still runs everything else.
        Assert.Equal(new[] { "a.Update", "a.frameSequence", "SystemA", "SystemB", "a.LateUpdate" }, Frame(0.01f));
    }

    [Fact]
    public void A_disabled_component_gets_no_callbacks_but_its_sequences_run()
    {
        var r = AddRecorder(scene.CreateObject("a"), "a");
        r.enabled = false;
        scene.Tick(0.02f);
        Assert.Equal(new[] { "a.stepSequence", "a.frameSequence" }, Frame(0.02f));

        // Enabling late still gives Start before the first frame callbacks.
        log.Clear();
        // OnEnable is raised inside the setter, but Start waits for the next tick.
        r.enabled = true;
        Assert.Equal(new[] { "a.OnEnable" }, log);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.stepSequence", "a.Update", "a.frameSequence", "a.LateUpdate" }, Frame(0.02f));
    }

    [Fact]
    public void Components_of_an_inactive_object_or_under_an_inactive_parent_get_no_callbacks()
    {
        var parent = scene.CreateObject("parent");
        var child = parent.AddChild("child");
        parent.AddComponent(new Recorder(log, "p"));
        child.AddComponent(new Recorder(log, "c"));
        scene.Tick(0.02f);

        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        // Only the parent was switched off; the child is inactive through its ancestor.
        Assert.False(child.activeInHierarchy);
        Assert.Empty(Frame(0.02f));

        // A hidden child stays quiet when its parent comes back.
        child.SetActive(false);
        log.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable" }, log);
        Assert.DoesNotContain(Frame(0.02f), l => l.StartsWith("c.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The seven changes give four entries: the repeated false changes nothing, and while the
    /// object is inactive or the component disabled, flipping the other flag leaves the component
    /// just as inactive.
    /// </summary>
    [Fact]
    public void Toggling_enabled_raises_OnEnable_and_OnDisable_once_per_change()
    {
        var r = scene.CreateObject("a").AddComponent(new Recorder(log, "a"));
        log.Clear();

        r.enabled = false;
        r.enabled = false;
        r.enabled = true;
        r.sceneObject.SetActive(false);
        r.enabled = false;
        r.sceneObject.SetActive(true);
        r.enabled = true;

        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, log);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_one()
    {
        var obj = scene.CreateObject("a");
        obj.AddComponent(new Recorder(log, "a"));
        var host = obj.AddComponent(new Host());
        host.StartSequence(AddLater());
        IEnumerator<Wait> AddLater()
        {
            // The sequence resumes after Update in the first frame, so the new component gets
            // Awake and OnEnable at once but misses that frame's LateUpdate because it has not
            // started.
            yield return Wait.NextFrame;
            obj.AddComponent(new Recorder(log, "late"));
        }

        var first = Frame(0.01f);
        Assert.Equal(new[] { "a.Start", "a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate" }, first);
        // The two frames add up to 0.015 seconds, less than one step, so no FixedUpdate appears in
        // either list.
        Assert.Equal(new[] { "late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate" }, Frame(0.005f));
    }

    [Fact]
    public void A_paused_scene_advances_nothing()
    {
        AddRecorder(scene.CreateObject("a"), "a");
        int posted = 0;
        scene.Dispatcher.Post(() => posted++);
        scene.Paused = true;

        Assert.Empty(Frame(0.02f));
        Assert.Equal(0, scene.Time.frameCount);
        Assert.Equal(0, scene.Time.fixedStepCount);
        Assert.Equal(0d, scene.Time.time);
        Assert.Equal(0, posted);

        // Work posted during the pause is kept, not dropped: it runs once in the first unpaused
        // tick, which also counts as frame 1.
        scene.Paused = false;
        Assert.Contains("a.Start", Frame(0.02f));
        Assert.Equal(1, posted);
        Assert.Equal(1, scene.Time.frameCount);
    }
}
