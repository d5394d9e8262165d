using Coil.Engine.Rendering;

namespace Coil.Engine.Ui;

/// <summary>A picture by asset name, tinted, optionally filled only in part (a countdown bar).</summary>
public sealed class UiImage(string name, string? sprite = null) : UiElement(name)
{
    private string? _sprite = sprite;
    private Color4 _color = Color4.White;
    private float _fillAmount = 1f;

    public string? sprite
    {
        get => _sprite;
        set => SetField(ref _sprite, value);
    }

    public Color4 color
    {
        get => _color;
        set => SetField(ref _color, value);
    }

    /// <summary>Share of the picture drawn, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (_fillAmount == value)
                return;
            _fillAmount = value;
            NotifyChanged();
        }
    }
}
