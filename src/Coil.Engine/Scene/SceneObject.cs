/*
 * Nodes form the scene tree and hold the components that carry behaviour. A node is active only
 * while it and its ancestors are all switched on; SetActive passes a change of that state down the
 * tree as OnEnable or OnDisable calls on enabled components. AddComponent also registers the
 * component with the GameScene, whose frame loop then drives it.
 */
using System.Numerics;

namespace Coil.Engine.Scene;

/// <summary>A named node of the scene: shown or hidden, with children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<SceneComponent> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(GameScene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        this.name = name;
        this.parent = parent;
    }

    public GameScene Scene { get; }

    /// <summary>World position; scene objects do not inherit their parent's transform.</summary>
    public Vector3 position;

    /// <summary>World rotation; forward is +Z.</summary>
    public Quaternion rotation = Quaternion.Identity;

    public string name { get; set; }
    public SceneObject? parent { get; private set; }
    public IReadOnlyList<SceneObject> children => _children;
    public IReadOnlyList<SceneComponent> components => _components;

    /// <summary>Raised when this object is shown or hidden, or moved among its siblings.</summary>
    public event Action<SceneObject>? Changed;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && (parent is null || parent.activeInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        // Under a hidden parent the effective state stays false before and after, so no component
        // is called, yet Changed is still raised.
        bool wasActive = activeInHierarchy;
        _activeSelf = active;
        if (wasActive != activeInHierarchy)
            NotifyHierarchyActive(activeInHierarchy);
        Changed?.Invoke(this);
    }

    public SceneObject AddChild(string childName)
    {
        var child = new SceneObject(Scene, childName, this);
        _children.Add(child);
        return child;
    }

    /// <summary>
    /// A root object gives 0 whatever its place in the scene's list.
    /// </summary>
    public int GetSiblingIndex() => parent is null ? 0 : parent._children.IndexOf(this);

    /// <summary>Moves this object among its siblings; later siblings draw over earlier ones.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        var siblings = parent._children;
        siblings.Remove(this);
        // Count is taken after the removal, so index is the final position: with three siblings, 5
        // clamps to 2 and puts this object last.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        foreach (var sibling in siblings)
            sibling.Changed?.Invoke(sibling);
    }

    public T AddComponent<T>(T component) where T : SceneComponent
    {
        // Listed before Register, which runs Awake at once, so Awake can already find the
        // component through GetComponent.
        _components.Add(component);
        Scene.Register(component, this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    /// <summary>
    /// Searches direct children only, in sibling order; the first match wins.
    /// </summary>
    public SceneObject? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.name == childName)
                return child;
        }
        return null;
    }

    private void NotifyHierarchyActive(bool active)
    {
        foreach (var c in _components)
        {
            if (c.enabled)
                c.NotifyActiveChanged(active);
        }
        foreach (var child in _children)
        {
            // A child switched off itself was inactive before and stays so, so its whole branch is
            // skipped.
            if (child._activeSelf)
                child.NotifyHierarchyActive(active);
        }
    }

    public override string ToString() => name;
}
