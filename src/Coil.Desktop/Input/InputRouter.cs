using Coil.Desktop.Rendering;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Controls;
using Coil.Game.SceneSetup;
using Coil.Game.Ui;
using System.Numerics;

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
/// Turns one step's devices into the game's inputs. Keys and the stick win
/// while held; else the mouse steers the head toward the pointer once it has
/// moved over the field; else the autopilot, if any. While an on-screen
/// control (the arrow or a joystick) holds the steering axes the direction
/// goes through the controls' keyboard entry, else into the desktop's own
/// axes. Space, the right button, the pad's trigger and (without touch) the
/// left button hold the boost. Once a touch has been seen, or the player
/// chose so in the settings, the on-screen controls are shown and the left
/// button presses, drags and releases their touch area as a finger would.
/// Runs once per fixed simulation step, before the game's frame.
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
    private bool _pointerSteering;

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
    public Func<Microsoft.Xna.Framework.Rectangle?>? BoostArea { get; set; }

    /// <summary>The player asked for the on-screen controls even without a touch screen.</summary>
    public bool TouchControlsChosen { get; set; }

    /// <summary>Whether the on-screen controls are in use: a touch has been seen or they were chosen.</summary>
    public bool TouchControls { get; private set; }

    /// <summary>Whether the pointer steers (it moved over the field since keys or the stick last did).</summary>
    public bool PointerSteering => _pointerSteering;

    public void Update(InputSnapshot input)
    {
        if (Overlay?.Handle(input) == true)
        {
            input = InputSnapshot.Idle;
        }

        _autopilot?.Update();
        TouchControls = input.TouchSeen || TouchControlsChosen;
        if (input.ManualDirection != Vector2.Zero)
        {
            _pointerSteering = false;
        }
        else if (input.PointerMoved && OverField(input.MousePixel) && !_pointerSteering)
        {
            _pointerSteering = true;
            Log.Info("The mouse steers");
        }

        if (!TouchControls)
        {
            EndMouse(input.MousePixel);
            SteerTo(Direction(input));
            Boost(input.BoostHeld || (input.LeftButton && ArcadeStart.LivePlayer(_arena) is not null));
        }
        else
        {
            // The boost button sits over the steering area and takes the presses that land on it.
            bool onBoost = input.LeftButton && BoostArea?.Invoke() is { } area && area.Contains((int)input.MousePixel.X, (int)input.MousePixel.Y);
            if (onBoost && _mouseArea is null)
                input = input with { LeftButton = false };
            else
                onBoost = false;
            Steer(input);
            Boost(input.BoostHeld || onBoost);
        }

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
        EndMouse(Vector2.Zero);
        SteerTo(Vector2.Zero);
        Boost(false);
    }

    /// <summary>Keys or stick; else the pointer while it steers; else the autopilot; else nothing.</summary>
    private Vector2 Direction(in InputSnapshot input)
    {
        var manual = input.ManualDirection;
        if (manual != Vector2.Zero)
        {
            return manual;
        }

        if (_pointerSteering)
        {
            return OverField(input.MousePixel) ? TowardPointer(input.MousePixel) : Vector2.Zero;
        }

        return _autopilot?.Steer() ?? Vector2.Zero;
    }

    /// <summary>One direction into whichever axes steer: the desktop's own, or the shown control's keyboard entry.</summary>
    private void SteerTo(Vector2 direction)
    {
        OwnsAxes = _axes.TryClaim(_arena.Scene.Axes);
        LastDirection = direction;
        if (OwnsAxes)
        {
            _axes.Write(direction.X, direction.Y);
        }
        else if (Controls is { } controls)
        {
            controls.Keyboard.SetDirection(direction);
        }
    }

    private bool OverField(Vector2 mousePixel)
    {
        var camera = _arena.Camera;
        return mousePixel.X >= 0 && mousePixel.Y >= 0 && mousePixel.X < camera.screenWidth && mousePixel.Y < camera.screenHeight;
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
            controls.Keyboard.SetDirection(Vector2.Zero);
            DriveMouse(controls, input.MousePixel);
            LastDirection = Vector2.Zero;
            return;
        }

        EndMouse(input.MousePixel);
        var steer = Manual(input);
        controls.Keyboard.SetDirection(steer);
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

    private static UiTouchArea? StickUnder(SceneObject owner, JoystickControl stick, Vector2 p) =>
        owner.activeInHierarchy && Vector2.Distance(p, stick.basePosition) <= stick.radius * JoystickReach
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

    private Vector2 GamePoint(Vector2 mousePixel)
    {
        var p = ScreenSpace.ToGamePoint(mousePixel, _arena.Camera.screenHeight);
        return new Vector2(p.X, p.Y);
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
