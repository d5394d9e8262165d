namespace Coil.Engine.Ui;

/// <summary>A button: a click runs its actions in the order they were added, while it is usable and shown.</summary>
public sealed class UiButton(string name, string label = "") : UiElement(name)
{
    private readonly List<Action> _actions = new();
    private bool _interactable = true;
    private string _label = label;

    public bool interactable
    {
        get => _interactable;
        set => SetField(ref _interactable, value);
    }

    public string label
    {
        get => _label;
        set
        {
            value ??= string.Empty;
            if (_label == value)
                return;
            _label = value;
            NotifyChanged();
        }
    }

    public int ActionCount => _actions.Count;

    public void AddListener(Action action) => _actions.Add(action);

    public void RemoveAllListeners() => _actions.Clear();

    /// <summary>The player's click. Returns whether anything ran.</summary>
    public bool Click()
    {
        if (!_interactable || !visible || _actions.Count == 0)
            return false;
        // Actions may add or remove actions of this button while they run.
        foreach (var action in _actions.ToArray())
            action();
        return true;
    }
}
