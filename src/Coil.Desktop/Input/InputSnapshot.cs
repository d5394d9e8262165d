using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Coil.Desktop.Input;

/// <summary>
/// The devices as one simulation step sees them, already reduced to what the
/// game needs: a steering direction, the boost, and the mouse over the field.
/// Built from MonoGame states, or by hand in tests.
/// </summary>
internal readonly record struct InputSnapshot(
    Vector2 KeyDirection,
    Vector2 StickDirection,
    bool BoostHeld,
    bool LeftButton,
    Vector2 MousePixel,
    bool StartPressed)
{
    /// <summary>Stick deflection below this is a resting stick.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Trigger travel from which the boost is held.</summary>
    public const float TriggerThreshold = 0.35f;

    public static InputSnapshot Idle => default;

    /// <summary>Steering from keys wins over the stick; both give (0, 0) at rest.</summary>
    public Vector2 ManualDirection => KeyDirection != Vector2.Zero ? KeyDirection : StickDirection;

    public static InputSnapshot From(KeyboardState keys, MouseState mouse, GamePadState pad, bool startPressed)
    {
        var x = 0f;
        var y = 0f;
        if (keys.IsKeyDown(Keys.Left) || keys.IsKeyDown(Keys.A))
        {
            x -= 1f;
        }

        if (keys.IsKeyDown(Keys.Right) || keys.IsKeyDown(Keys.D))
        {
            x += 1f;
        }

        if (keys.IsKeyDown(Keys.Up) || keys.IsKeyDown(Keys.W))
        {
            y += 1f;
        }

        if (keys.IsKeyDown(Keys.Down) || keys.IsKeyDown(Keys.S))
        {
            y -= 1f;
        }

        var stick = Vector2.Zero;
        var boost = keys.IsKeyDown(Keys.Space) || mouse.RightButton == ButtonState.Pressed;
        if (pad.IsConnected)
        {
            // MonoGame's stick is already +y up, the same way the game's screen points go.
            stick = ShapeStick(pad.ThumbSticks.Left);
            boost |= pad.Triggers.Right >= TriggerThreshold;
        }

        return new InputSnapshot(
            KeyDirection: Normalized(new Vector2(x, y)),
            StickDirection: stick,
            BoostHeld: boost,
            LeftButton: mouse.LeftButton == ButtonState.Pressed,
            MousePixel: new Vector2(mouse.X, mouse.Y),
            StartPressed: startPressed);
    }

    /// <summary>Diagonal keys steer at 45° with a full-length stick, as a joystick held in the corner would.</summary>
    public static Vector2 Normalized(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>Radial dead zone, then full scale from its edge, so a gentle push still steers.</summary>
    public static Vector2 ShapeStick(Vector2 raw)
    {
        var length = raw.Length();
        if (!(length > StickDeadZone))
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw / length * scaled;
    }
}
