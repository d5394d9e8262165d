namespace Coil.Engine.Ui;

public sealed class UiInputField(string name, int characterLimit = 0) : UiElement(name)
{
    private string _text = string.Empty;

    /// <summary>Most characters the field accepts; 0 for no limit.</summary>
    public int characterLimit { get; } = characterLimit;

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (characterLimit > 0 && value.Length > characterLimit)
                value = value[..characterLimit];
            if (_text == value)
                return;
            _text = value;
            NotifyChanged();
        }
    }

    /// <summary>Raised when the player finishes editing.</summary>
    public event Action<string>? EndEdit;

    public void Submit(string value)
    {
        text = value;
        EndEdit?.Invoke(_text);
    }
}
