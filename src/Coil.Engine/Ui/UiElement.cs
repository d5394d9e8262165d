namespace Coil.Engine.Ui;

/// <summary>A model of one interface widget: plain state the game writes and a view reads. A view
/// listens to <see cref="Changed"/>; panels are scene objects (shown or hidden, in sibling order).</summary>
public abstract class UiElement
{
    private bool _visible = true;

    protected UiElement(string name) => this.name = name;

    public string name { get; }

    public bool visible
    {
        get => _visible;
        set
        {
            if (_visible == value)
                return;
            _visible = value;
            NotifyChanged();
        }
    }

    public event Action<UiElement>? Changed;

    protected void NotifyChanged() => Changed?.Invoke(this);

    /// <summary>Stores a new value and tells the views, unless it is the value already there.</summary>
    protected bool SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return false;
        field = value;
        NotifyChanged();
        return true;
    }

    public override string ToString() => $"{GetType().Name} {name}";
}
