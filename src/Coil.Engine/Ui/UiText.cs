using System.Globalization;
using Coil.Engine.Rendering;

namespace Coil.Engine.Ui;

public sealed class UiText(string name, string text = "") : UiElement(name)
{
    // Null while a number set by SetNumber has not been read as a string yet.
    private string? _text = text;
    private int _number;
    private bool _isNumber;
    private Color4 _color = Color4.White;

    public string text
    {
        get => _text ??= _number.ToString(CultureInfo.InvariantCulture);
        set
        {
            value ??= string.Empty;
            if (!_isNumber && _text == value)
                return;
            _text = value;
            _isNumber = false;
            NotifyChanged();
        }
    }

    /// <summary>Shows a whole number. Its string is made only when <see cref="text"/> is read, so
    /// scores that change every few frames cost nothing to a display that draws the number itself.</summary>
    public void SetNumber(int value)
    {
        if (_isNumber && _number == value)
            return;
        _number = value;
        _isNumber = true;
        _text = null;
        NotifyChanged();
    }

    /// <summary>The number shown, when the text was last set by <see cref="SetNumber"/>.</summary>
    public bool TryGetNumber(out int value)
    {
        value = _number;
        return _isNumber;
    }

    public Color4 color
    {
        get => _color;
        set => SetField(ref _color, value);
    }
}
