namespace Coil.Engine.Ui;

/// <summary>A slider from <see cref="minValue"/> to <see cref="maxValue"/>; with
/// <see cref="wholeNumbers"/> it stops only at whole numbers, like a switch for 0 to 1.</summary>
public sealed class UiSlider(string name, float min = 0f, float max = 1f, bool wholeNumbers = false) : UiElement(name)
{
    private float _value = min;
    private bool _interactable = true;

    public float minValue { get; } = min;
    public float maxValue { get; } = max;

    public bool wholeNumbers { get; } = wholeNumbers;

    public float value => _value;

    public bool interactable
    {
        get => _interactable;
        set => SetField(ref _interactable, value);
    }

    /// <summary>Raised when the player moves the slider (not when the game sets it).</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The game shows a value; no event.</summary>
    public void SetValueWithoutNotify(float v)
    {
        v = Clamp(v);
        if (_value == v)
            return;
        _value = v;
        NotifyChanged();
    }

    /// <summary>The player moves the slider.</summary>
    public void Move(float v)
    {
        if (!_interactable)
            return;
        SetValueWithoutNotify(v);
        ValueChanged?.Invoke(_value);
    }

    private float Clamp(float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : minValue, minValue, maxValue);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }
}
