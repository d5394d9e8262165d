using System.Numerics;
using Coil.Engine.Input;
using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Controls;

/// <summary>The on-screen joystick: a base fixed on the screen and a stick the finger pulls up to
/// <see cref="radius"/> pixels from its centre. The stick's offset, past a small dead zone and
/// rescaled so full deflection still gives 1, feeds the "Horizontal" and "Vertical" axes while the
/// joystick is enabled; letting go returns the stick to the centre and both axes to 0.</summary>
public sealed class JoystickControl : SceneComponent, ISteeringControl
{
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public VirtualAxis? HorizontalAxis;
    public VirtualAxis? VerticalAxis;

    public UiTouchArea touchArea = null!;
    public UiImage baseImage = null!;
    public UiImage stickImage = null!;

    /// <summary>Centre of the base, in screen pixels from the bottom left.</summary>
    public Vector2 basePosition;

    /// <summary>How far the stick can leave the centre, in pixels.</summary>
    public float radius = 70f;

    /// <summary>Share of the radius that still reads as 0, so a resting thumb does not steer.</summary>
    public float deadZone = 0.12f;

    private readonly Action<Vector2> _onPointerDown;
    private readonly Action<Vector2> _onDrag;
    private readonly Action<Vector2> _onPointerUp;

    public JoystickControl()
    {
        // While the game is paused the finger moves nothing; lifting it still lets go.
        _onPointerDown = OnTouch;
        _onDrag = OnTouch;
        _onPointerUp = _ => Release();
    }

    /// <summary>The stick's offset from the base centre, in pixels (for drawing).</summary>
    public Vector2 stickOffset { get; private set; }

    /// <summary>The value fed to the axes, each in −1..1.</summary>
    public Vector2 value { get; private set; }

    public Vector2 stickPosition => basePosition + stickOffset;

    public override void OnEnable()
    {
        HorizontalAxis ??= new VirtualAxis(HorizontalAxisName);
        VerticalAxis ??= new VirtualAxis(VerticalAxisName);
        scene.Axes.Register(HorizontalAxis);
        scene.Axes.Register(VerticalAxis);
        Release();
        touchArea.PointerDown += _onPointerDown;
        touchArea.Drag += _onDrag;
        touchArea.PointerUp += _onPointerUp;
    }

    public override void OnDisable()
    {
        Release();
        if (HorizontalAxis is not null)
            scene.Axes.Unregister(HorizontalAxis);
        if (VerticalAxis is not null)
            scene.Axes.Unregister(VerticalAxis);
        touchArea.PointerDown -= _onPointerDown;
        touchArea.Drag -= _onDrag;
        touchArea.PointerUp -= _onPointerUp;
    }

    private void OnTouch(Vector2 screenPosition)
    {
        if (!scene.Paused)
            MoveStickTo(screenPosition);
    }

    /// <summary>Lets go of the stick, and of the touch holding it.</summary>
    public void EndTouch()
    {
        touchArea.RaisePointerUp(stickPosition);
        Release();
    }

    /// <summary>The finger is at <paramref name="screenPosition"/>.</summary>
    public void MoveStickTo(Vector2 screenPosition) => MoveStick(screenPosition - basePosition);

    /// <summary>Pulls the stick by <paramref name="offset"/> pixels from the centre (kept within the radius).</summary>
    public void MoveStick(Vector2 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || radius <= 0f)
            offset = Vector2.Zero;
        float length = offset.Length();
        if (length > radius)
        {
            offset *= radius / length;
            length = radius;
        }
        stickOffset = offset;
        float deflection = length / radius;
        float dz = Math.Clamp(deadZone, 0f, 0.9f);
        if (deflection <= dz || length <= 0f)
        {
            SetValue(Vector2.Zero);
            return;
        }
        float scaled = (deflection - dz) / (1f - dz);
        SetValue(offset / length * scaled);
    }

    /// <summary>The finger is lifted: stick to the centre, both axes to 0.</summary>
    public void Release()
    {
        stickOffset = Vector2.Zero;
        SetValue(Vector2.Zero);
    }

    /// <summary>Keys or a gamepad: the stick moves as far along <paramref name="direction"/> as its
    /// length (at most 1) says; (0, 0) lets go.</summary>
    public void Steer(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            Release();
            return;
        }
        float length = direction.Length();
        if (length > 1f)
            direction /= length;
        MoveStick(direction * radius);
    }

    private void SetValue(Vector2 v)
    {
        value = v;
        HorizontalAxis?.Update(v.X);
        VerticalAxis?.Update(v.Y);
    }
}
