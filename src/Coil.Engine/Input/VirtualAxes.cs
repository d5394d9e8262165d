namespace Coil.Engine.Input;

/// <summary>A named input value from −1 to 1 that a control writes and the game reads.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => this.name = name;

    public string name { get; }
    public float value { get; private set; }

    public void Update(float newValue) => value = Math.Clamp(float.IsFinite(newValue) ? newValue : 0f, -1f, 1f);
}

/// <summary>The input manager of the steering controls: axes are registered by the control that
/// feeds them; reading an unregistered axis gives 0.</summary>
public sealed class VirtualAxes
{
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);

    public bool IsRegistered(string name) => _axes.ContainsKey(name);

    public void Register(VirtualAxis axis) => _axes[axis.name] = axis;

    public void Unregister(VirtualAxis axis)
    {
        if (_axes.TryGetValue(axis.name, out var current) && current == axis)
            _axes.Remove(axis.name);
    }

    public float GetAxis(string name) => _axes.TryGetValue(name, out var axis) ? axis.value : 0f;
}
