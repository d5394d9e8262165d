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
            {
                // Never keep half of a character made of two code units: it would be saved as garbage.
                int keep = char.IsHighSurrogate(value[characterLimit - 1]) ? characterLimit - 1 : characterLimit;
                value = value[..keep];
            }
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
