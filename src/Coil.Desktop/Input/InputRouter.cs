using Coil.Desktop.Rendering;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Controls;
using Coil.Game.SceneSetup;
using Coil.Game.Ui;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Input;

/// <summary>
/// A layer over the field that may take input first, such as a menu: when it
/// handles a step's input, the game sees released controls for that step.
/// </summary>
internal interface IInputLayer
{
    bool Handle(in InputSnapshot input);
}

/// <summary>
/// Turns one step's devices into the game's inputs. While an on-screen
/// control (the arrow or a joystick) holds the steering axes, keys, the stick
/// and the autopilot steer through the controls' keyboard entry and the mouse
/// presses, drags and releases the active layout's touch area; while none
/// does (menus, no game), the desktop's own axes take the keys. The boost key
/// holds the active layout's boost button. Runs once per fixed simulation
/// step, before the game's frame.
/// </summary>
internal sealed class InputRouter
{
    /// <summary>The mouse this close to the head gives no direction.</summary>
    public const float MouseDeadPixels = 4f;

    /// <summary>A press this many stick radii from a joystick's centre still takes the stick.</summary>
    public const float JoystickReach = 2.5f;

    private readonly ArenaScene _arena;
    private readonly SteeringAxes _axes = new();
    private readonly Autopilot? _autopilot;
    private bool _boostHeld;
    private HoldButton? _pressedBoost;
    private UiTouchArea? _mouseArea;
    private bool _warnedUnreachable;

    public InputRouter(ArenaScene arena, Autopilot? autopilot)
    {
        _arena = arena;
        _autopilot = autopilot;
    }

    /// <summary>Takes input before the field (menus).</summary>
    public IInputLayer? Overlay { get; set; }

    /// <summary>Whether the last step steered through the desktop's own axes.</summary>
    public bool OwnsAxes { get; private set; }

    /// <summary>The direction the last step steered by keys, stick, mouse or autopilot (screen x right, y up).</summary>
    public Vector2 LastDirection { get; private set; }

    private ControlsModel? Controls => _arena.Ui?.Controls;

    /// <summary>Where the on-screen boost button is shown, in window pixels (set by the HUD).</summary>
    public Func<Rectangle?>? BoostArea { get; set; }

    public void Update(InputSnapshot input)
    {
        if (Overlay?.Handle(input) == true)
        {
            input = InputSnapshot.Idle;
        }

        _autopilot?.Update();
        // The boost button sits over the steering area and takes the presses that land on it.
        bool onBoost = input.LeftButton && BoostArea?.Invoke() is { } area && area.Contains(input.MousePixel);
        if (onBoost && _mouseArea is null)
            input = input with { LeftButton = false };
        else
            onBoost = false;
        Steer(input);
        Boost(input.BoostHeld || onBoost);

        // Only from the main menu: between a death and its game-over panel a start would be
        // ended by that panel a second later.
        if (input.StartPressed && ArcadeStart.LivePlayer(_arena) is null && !ArcadeStart.IsStarting(_arena)
            && _arena.Ui?.MainMenu.Panel.activeInHierarchy != false)
        {
            Log.Info("Arcade game started from the keyboard");
            ArcadeStart.Start(_arena);
        }
    }

    /// <summary>Lets go of everything the router holds (window lost focus, shutting down).</summary>
    public void ReleaseAll()
    {
        Steer(InputSnapshot.Idle);
        Boost(false);
    }

    private void Steer(in InputSnapshot input)
    {
        OwnsAxes = _axes.TryClaim(_arena.Scene.Axes);
        if (OwnsAxes)
        {
            EndMouse(input.MousePixel);
            var direction = input.LeftButton ? TowardPointer(input.MousePixel) : Manual(input);
            _axes.Write(direction.X, direction.Y);
            LastDirection = direction;
            return;
        }

        if (Controls is not { } controls)
        {
            if (!_warnedUnreachable)
            {
                _warnedUnreachable = true;
                Log.Warn("The steering axes are held by a control the desktop cannot reach; keys and mouse do not steer");
            }

            return;
        }

        if (input.LeftButton && (_mouseArea is not null || PressTarget(controls, input.MousePixel) is not null))
        {
            controls.Keyboard.SetDirection(System.Numerics.Vector2.Zero);
            DriveMouse(controls, input.MousePixel);
            LastDirection = Vector2.Zero;
            return;
        }

        EndMouse(input.MousePixel);
        var steer = Manual(input);
        controls.Keyboard.SetDirection(new System.Numerics.Vector2(steer.X, steer.Y));
        LastDirection = steer;
    }

    /// <summary>Keys or stick; else the autopilot; else nothing.</summary>
    private Vector2 Manual(in InputSnapshot input)
    {
        var manual = input.ManualDirection;
        if (manual != Vector2.Zero)
        {
            return manual;
        }

        return _autopilot?.Steer() ?? Vector2.Zero;
    }

    /// <summary>From the player's head on screen toward the pointer.</summary>
    private Vector2 TowardPointer(Vector2 mousePixel)
    {
        if (ArcadeStart.LivePlayer(_arena) is null)
        {
            return Vector2.Zero;
        }

        var camera = _arena.Camera;
        var head = camera.WorldToScreenPoint(_arena.Spawner.playerTracker.position);
        var pointer = ScreenSpace.ToGamePoint(mousePixel, camera.screenHeight);
        var d = new Vector2(pointer.X - head.X, pointer.Y - head.Y);
        return d.Length() > MouseDeadPixels ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>The touch area a press at <paramref name="mousePixel"/> goes to: the arrow's covers the screen, a joystick's its stick's surroundings.</summary>
    private UiTouchArea? PressTarget(ControlsModel controls, Vector2 mousePixel)
    {
        if (controls.Arrow.activeInHierarchy)
        {
            return controls.ArrowTouchArea;
        }

        var p = GamePoint(mousePixel);
        return StickUnder(controls.JoystickLeftObject, controls.JoystickLeft, p)
            ?? StickUnder(controls.JoystickRightObject, controls.JoystickRight, p);
    }

    private static UiTouchArea? StickUnder(SceneObject owner, JoystickControl stick, System.Numerics.Vector2 p) =>
        owner.activeInHierarchy && System.Numerics.Vector2.Distance(p, stick.basePosition) <= stick.radius * JoystickReach
            ? stick.touchArea
            : null;

    private void DriveMouse(ControlsModel controls, Vector2 mousePixel)
    {
        var p = GamePoint(mousePixel);
        if (_mouseArea is null)
        {
            _mouseArea = PressTarget(controls, mousePixel);
            _mouseArea?.RaisePointerDown(p);
        }
        else
        {
            _mouseArea.RaiseDrag(p);
        }
    }

    private void EndMouse(Vector2 mousePixel)
    {
        if (_mouseArea is null)
        {
            return;
        }

        _mouseArea.RaisePointerUp(GamePoint(mousePixel));
        _mouseArea = null;
    }

    private System.Numerics.Vector2 GamePoint(Vector2 mousePixel)
    {
        var p = ScreenSpace.ToGamePoint(mousePixel, _arena.Camera.screenHeight);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>Holds the active layout's boost button, or (before the controls exist) the boost itself.</summary>
    private void Boost(bool held)
    {
        if (held == _boostHeld)
        {
            return;
        }

        _boostHeld = held;
        if (Controls is not { } controls)
        {
            _arena.GameManager.SnakeSpeedManager(held);
            return;
        }

        if (held)
        {
            // The button pressed is the one released, even if the layout changes in between.
            _pressedBoost = controls.ActiveBoost;
            _pressedBoost.Press();
        }
        else
        {
            _pressedBoost?.Release();
            _pressedBoost = null;
        }
    }
}
