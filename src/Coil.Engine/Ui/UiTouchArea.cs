using System.Numerics;

namespace Coil.Engine.Ui;

/// <summary>A region that takes pointer presses, drags and releases, in screen pixels from the bottom left.</summary>
public sealed class UiTouchArea(string name) : UiElement(name)
{
    public event Action<Vector2>? PointerDown;
    public event Action<Vector2>? Drag;
    public event Action<Vector2>? PointerUp;

    public bool IsPressed { get; private set; }

    public void RaisePointerDown(Vector2 position)
    {
        IsPressed = true;
        PointerDown?.Invoke(position);
    }

    public void RaiseDrag(Vector2 position)
    {
        if (IsPressed)
            Drag?.Invoke(position);
    }

    public void RaisePointerUp(Vector2 position)
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        PointerUp?.Invoke(position);
    }
}
