using System.Numerics;
using Coil.Engine.Scene;

namespace Coil.Game.Controls;

/// <summary>The entry for keys and gamepads: a held direction steers through whichever on-screen
/// control is active, as a joystick would; letting go sets both axes to 0 once. While nothing is
/// held it writes nothing, so touch steering is left alone. While the scene is paused keys are not
/// taken at all, so the snake does not turn on resume to keys pressed during the pause.</summary>
public sealed class KeyboardSteering(GameScene scene, params ISteeringControl[] controls)
{
    private readonly GameScene _scene = scene;
    private readonly ISteeringControl[] _controls = controls;
    private bool _held;

    public bool IsHeld => _held;

    /// <summary>Arrow keys or WASD: opposite keys cancel, diagonals are scaled to length 1.</summary>
    public void SetKeys(bool left, bool right, bool up, bool down) =>
        SetDirection(new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f)));

    /// <summary>A screen direction (x right, y up); longer than 1 is scaled to 1; (0, 0) is released.</summary>
    public void SetDirection(Vector2 direction)
    {
        if (_scene.Paused)
            return;
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y))
            direction = Vector2.Zero;
        bool held = direction != Vector2.Zero;
        if (!held && !_held)
            return;
        _held = held;
        float length = direction.Length();
        if (length > 1f)
            direction /= length;
        foreach (var control in _controls)
        {
            if (control.isActiveAndEnabled)
                control.Steer(direction);
        }
    }
}
