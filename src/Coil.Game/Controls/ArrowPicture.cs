using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Engine.Ui;

namespace Coil.Game.Controls;

/// <summary>The steering arrow drawn on the screen overlay: where it is (screen pixels from the
/// bottom left), how far it is turned (degrees, counter-clockwise from screen right), its colour
/// and alpha, and whether it is shown.</summary>
public sealed class ArrowPicture(string name, string sprite) : UiElement(name)
{
    private Vector2 _position;
    private float _rotation;
    private Color4 _color = Color4.White;

    public string sprite { get; } = sprite;

    public Vector2 position
    {
        get => _position;
        set => SetField(ref _position, value);
    }

    public float rotation
    {
        get => _rotation;
        set => SetField(ref _rotation, value);
    }

    public Color4 color
    {
        get => _color;
        set => SetField(ref _color, value);
    }

    public float alpha => _color.a;
}
