using Coil.Engine.Input;
using Coil.Game.Motion;

namespace Coil.Desktop.Input;

/// <summary>
/// The desktop's own "Horizontal" and "Vertical" axes, fed by keys, a gamepad
/// stick or the autopilot. They are registered only while no on-screen control
/// has registered axes of those names: a control registers its own when it is
/// enabled, and from then on the desktop steers through that control instead.
/// </summary>
internal sealed class SteeringAxes
{
    private readonly VirtualAxis _horizontal = new(PlayerSnakeHeadMoveSystem.HorizontalAxis);
    private readonly VirtualAxis _vertical = new(PlayerSnakeHeadMoveSystem.VerticalAxis);

    public float Horizontal => _horizontal.value;

    public float Vertical => _vertical.value;

    /// <summary>
    /// Takes the axes if nobody else holds them. Unregistering removes only our
    /// own objects, so whatever is still registered afterwards belongs to a control.
    /// </summary>
    public bool TryClaim(VirtualAxes axes)
    {
        axes.Unregister(_horizontal);
        axes.Unregister(_vertical);
        if (axes.IsRegistered(_horizontal.name) || axes.IsRegistered(_vertical.name))
        {
            return false;
        }

        axes.Register(_horizontal);
        axes.Register(_vertical);
        return true;
    }

    public void Write(float horizontal, float vertical)
    {
        _horizontal.Update(horizontal);
        _vertical.Update(vertical);
    }

    public void Release(VirtualAxes axes)
    {
        Write(0f, 0f);
        axes.Unregister(_horizontal);
        axes.Unregister(_vertical);
    }
}
