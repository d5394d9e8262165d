using Coil.Engine.Rendering;

namespace Coil.Engine.Ui;

public sealed class UiText(string name, string text = "") : UiElement(name)
{
    private string _text = text;
    private Color4 _color = Color4.White;

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
                return;
            _text = value;
            NotifyChanged();
        }
    }

    public Color4 color
    {
        get => _color;
        set => SetField(ref _color, value);
    }
}
