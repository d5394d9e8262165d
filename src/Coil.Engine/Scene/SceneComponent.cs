using Coil.Engine.Entities;
using Coil.Engine.Time;

namespace Coil.Engine.Scene;

/// <summary>Behaviour attached to a scene object. Override the callbacks you need; the frame loop
/// calls them in a fixed order (see <see cref="GameScene.Tick"/>).</summary>
public abstract class SceneComponent
{
    private bool _enabled = true;

    /// <summary>The object this component lives on; set when it is added.</summary>
    public SceneObject sceneObject { get; internal set; } = null!;

    public GameScene scene => sceneObject.Scene;
    public GameTime Time => sceneObject.Scene.Time;
    public EntityWorld World => sceneObject.Scene.World;

    internal bool Started { get; set; }

    /// <summary>Whether the component gets its frame callbacks. Its sequences run either way.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (sceneObject is null || !sceneObject.activeInHierarchy)
                return;
            if (value)
                OnEnable();
            else
                OnDisable();
        }
    }

    public bool isActiveAndEnabled => _enabled && sceneObject.activeInHierarchy;

    internal void NotifyActiveChanged(bool active)
    {
        if (active)
            OnEnable();
        else
            OnDisable();
    }

    /// <summary>When the component is added to the scene.</summary>
    public virtual void Awake() { }

    public virtual void OnEnable() { }

    public virtual void OnDisable() { }

    /// <summary>Before the component's first frame.</summary>
    public virtual void Start() { }

    /// <summary>Each physics step.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>Each frame, before the systems.</summary>
    public virtual void Update() { }

    /// <summary>Each frame, after the systems.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Starts a timed sequence on this component. It runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> body, string? name = null) =>
        scene.Sequences.Start(this, name ?? string.Empty, body);

    /// <summary>Starts a timed sequence no caller keeps a handle to: its record is reused after it
    /// ends, so frequent short timers allocate nothing for the engine. Stop it by name.</summary>
    public void RunSequence(IEnumerator<Wait> body, string name) =>
        scene.Sequences.Run(this, name, body);

    /// <summary>Whether a sequence of this component started under <paramref name="name"/> is still going.</summary>
    public bool IsSequenceRunning(string name) => scene.Sequences.IsRunning(this, name);

    /// <summary>Stops the running sequences of this component started under <paramref name="name"/>.</summary>
    public void StopSequence(string name) => scene.Sequences.Stop(this, name);

    public void StopSequence(Sequence sequence) => scene.Sequences.Stop(sequence);

    public void StopAllSequences() => scene.Sequences.StopAll(this);
}
