using System.Numerics;

namespace Coil.Desktop.Input;

/// <summary>
/// The devices as one simulation step sees them, already reduced to what the
/// game needs: a steering direction, the boost, and the mouse over the field.
/// Made from the update's <see cref="InputFrame"/>, or by hand in tests.
/// </summary>
internal readonly record struct InputSnapshot(
    Vector2 KeyDirection,
    Vector2 StickDirection,
    bool BoostHeld,
    bool LeftButton,
    Vector2 MousePixel,
    bool StartPressed,
    bool PointerMoved = false,
    bool TouchSeen = false)
{
    /// <summary>Stick deflection below this is a resting stick.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Trigger travel from which the boost is held.</summary>
    public const float TriggerThreshold = 0.35f;

    public static InputSnapshot Idle => default;

    /// <summary>Steering from keys wins over the stick; both give (0, 0) at rest.</summary>
    public Vector2 ManualDirection => KeyDirection != Vector2.Zero ? KeyDirection : StickDirection;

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
