using System.Numerics;
using Coil.Engine.Ui;

namespace Coil.Game.Ui;

/// <summary>The placement of an interface element: its anchored position in interface units,
/// relative to its anchor. Floaters move it; a view draws the element there.</summary>
public sealed class UiRect(string name) : UiElement(name)
{
    private Vector2 _anchoredPosition;

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => SetField(ref _anchoredPosition, value);
    }
}
