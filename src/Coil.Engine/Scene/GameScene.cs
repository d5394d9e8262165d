using Coil.Engine.Diagnostics;
using Coil.Engine.Entities;
using Coil.Engine.Input;
using Coil.Engine.Services;
using Coil.Engine.Time;

namespace Coil.Engine.Scene;

/// <summary>A scene: its objects and components, the entity world, timed sequences and the systems,
/// advanced one frame at a time by <see cref="Tick"/>.</summary>
public sealed class GameScene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneComponent> _components = new();
    private readonly List<SceneComponent> _toStart = new();
    private readonly List<SceneComponent> _startPass = new();

    /// <param name="dispatcher">Where services made before the scene post their callbacks; a new one when null.</param>
    public GameScene(MainThreadDispatcher? dispatcher = null)
    {
        Sequences = new SequenceRunner(Time);
        Dispatcher = dispatcher ?? new MainThreadDispatcher();
    }

    public EntityWorld World { get; } = new();
    public GameTime Time { get; } = new();
    public SequenceRunner Sequences { get; }

    /// <summary>Where outside services post their callbacks; run at the start of each frame.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The named steering axes the controls write and the game reads.</summary>
    public VirtualAxes Axes { get; } = new();
    public SystemSchedule? Schedule { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneComponent> Components => _components;

    /// <summary>Frames per second the game asks its host for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>While true, <see cref="Tick"/> advances nothing (the pause menu).</summary>
    public bool Paused { get; set; }

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name, null);
        _roots.Add(obj);
        return obj;
    }

    public void SetSchedule(SystemSchedule schedule)
    {
        Schedule = schedule;
        schedule.Create(this);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    internal void Register(SceneComponent component, SceneObject owner)
    {
        component.sceneObject = owner;
        _components.Add(component);
        _toStart.Add(component);
        component.Awake();
        if (component.isActiveAndEnabled)
            component.OnEnable();
    }

    /// <summary>Advances the scene by one frame of <paramref name="dt"/> seconds: the components' start,
    /// the physics steps the accumulated time allows (each with its callbacks and the sequences that
    /// wait for a step), the frame callbacks and the sequences that wait for frames, seconds or a
    /// condition, the systems, then the after-update callbacks.</summary>
    public void Tick(float dt)
    {
        if (Paused)
            return;
        Time.frameCount++;
        Time.deltaTime = dt;
        Time.time += dt;
        World.ElapsedTime = Time.time;

        RunStarts();
        Dispatcher.RunDue(Time.time);
        RunPhysicsSteps();

        for (int i = 0, n = _components.Count; i < n; i++)
        {
            var c = _components[i];
            if (!c.Started || !c.isActiveAndEnabled)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                ReportFailure(c, nameof(SceneComponent.Update), ex);
            }
        }
        Sequences.AfterFrameCallbacks();

        Schedule?.Update();

        for (int i = 0, n = _components.Count; i < n; i++)
        {
            var c = _components[i];
            if (!c.Started || !c.isActiveAndEnabled)
                continue;
            try
            {
                c.LateUpdate();
            }
            catch (Exception ex)
            {
                ReportFailure(c, nameof(SceneComponent.LateUpdate), ex);
            }
        }
    }

    /// <summary>A failing callback is logged once per component type and callback, and the frame
    /// goes on: one broken manager must not take the whole game down, nor flood the log.</summary>
    private void ReportFailure(SceneComponent c, string callback, Exception ex)
    {
        if (_reported.Add((c.GetType(), callback)))
            Log.Error($"{c.GetType().Name}.{callback} failed (further failures of it are not logged)", ex);
    }

    private readonly HashSet<(Type, string)> _reported = new();

    private void RunStarts()
    {
        if (_toStart.Count == 0)
            return;
        _startPass.Clear();
        foreach (var c in _toStart)
        {
            if (c.isActiveAndEnabled)
                _startPass.Add(c);
        }
        foreach (var c in _startPass)
        {
            _toStart.Remove(c);
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name}.Start failed", ex);
            }
        }
    }

    private void RunPhysicsSteps()
    {
        float step = Time.fixedDeltaTime;
        int steps = 0;
        while (Time.fixedTime + step <= Time.time + 1e-9)
        {
            if (steps == Time.maxStepsPerFrame)
            {
                // Drop the backlog rather than spiral: the game slows down instead of freezing.
                Time.fixedTime = Time.time;
                break;
            }
            Time.fixedTime += step;
            Time.fixedStepCount++;
            for (int i = 0, n = _components.Count; i < n; i++)
            {
                var c = _components[i];
                if (!c.Started || !c.isActiveAndEnabled)
                    continue;
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception ex)
                {
                    ReportFailure(c, nameof(SceneComponent.FixedUpdate), ex);
                }
            }
            Sequences.AfterPhysicsStep();
            steps++;
        }
    }
}
