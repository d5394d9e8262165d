using Coil.Engine.Ui;
using Coil.Engine.Scene;

namespace Coil.Game.Controls;

/// <summary>The images of one steering layout, shown or hidden together. A joystick layout has its
/// stick, base and boost; an arrow layout its arrow area and boost.</summary>
public sealed class MobileControls : SceneComponent
{
    public UiElement? control;
    public UiElement? basecontrol;
    public UiElement? bust;
    public UiElement? arrow;

    public void ControlsActive(bool active)
    {
        if (arrow is not null)
        {
            SetVisible(bust, active);
            arrow.visible = active;
            return;
        }
        SetVisible(control, active);
        SetVisible(bust, active);
        SetVisible(basecontrol, active);
    }

    private static void SetVisible(UiElement? element, bool visible)
    {
        if (element is not null)
            element.visible = visible;
    }
}
