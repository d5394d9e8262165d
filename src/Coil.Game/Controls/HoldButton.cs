using Coil.Engine.Ui;

namespace Coil.Game.Controls;

/// <summary>A button that acts while it is held: the boost. A press always counts (a release lost
/// while the button was hidden must not swallow the next press); a release only after a press.</summary>
public sealed class HoldButton(string name, string sprite) : UiElement(name)
{
    public string sprite { get; } = sprite;

    public bool IsPressed { get; private set; }

    public event Action? Pressed;
    public event Action? Released;

    public void Press()
    {
        IsPressed = true;
        NotifyChanged();
        Pressed?.Invoke();
    }

    public void Release()
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        NotifyChanged();
        Released?.Invoke();
    }
}
