using Coil.Desktop.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Coil.Desktop.Input;

/// <summary>
/// Reads the devices once per update into an <see cref="InputFrame"/>. Key
/// presses come from the window's key events as well as from the polled
/// state, and mouse presses from SDL's event queue, so a press released
/// before the next poll still counts. The menus' pointer (what Myra sees)
/// is fed from the same events, one transition per poll.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly GameWindow _window;
    private readonly SdlEventWatch _events = new();
    private KeyboardState _previousKeys;
    private GamePadState _previousPad;
    private KeySet _keyEvents;
    private KeySet _carried;
    private bool _enterWithAlt;
    private bool _menuLeft;
    private int? _wheel;

    public DesktopInput(GameWindow window)
    {
        _window = window;
        window.KeyDown += OnKeyDown;
    }

    /// <summary>The last frame read.</summary>
    public InputFrame Current { get; private set; }

    /// <summary>This update's devices; all idle while the window is in the background.</summary>
    public InputFrame Read(bool windowActive)
    {
        var moved = _events.TakeMoved();
        if (!windowActive)
        {
            _keyEvents = default;
            _carried = default;
            _enterWithAlt = false;
            _previousKeys = default;
            _previousPad = default;
            _events.Clear();
            // Turns made elsewhere are not ours: start counting again when the window is back.
            _wheel = null;
            Current = InputFrame.Idle with { TouchSeen = _events.TouchSeen };
            return Current;
        }

        var keys = Keyboard.GetState();
        var pressed = _keyEvents;
        // A key pressed twice within one update counts again in the next (two quick taps of Down move twice).
        _keyEvents = _carried;
        _carried = default;
        var enterWithAlt = _enterWithAlt;
        _enterWithAlt = false;
        foreach (var key in keys.GetPressedKeys())
        {
            if (!_previousKeys.IsKeyDown(key))
            {
                pressed = pressed.With(key);
            }
        }

        var mouse = Mouse.GetState();
        var wheel = mouse.ScrollWheelValue;
        var notches = _wheel is { } last ? (wheel - last) / WheelNotch : 0f;
        _wheel = wheel;
        var pad = GamePad.GetState(PlayerIndex.One);
        // A press since the last update holds the button for this one, even if it is already up.
        var queuedPress = DrainButtons();
        var stick = Vector2.Zero;
        var trigger = 0f;
        var padPressed = (Buttons)0;
        if (pad.IsConnected)
        {
            // MonoGame's stick is already +y up, the same way the game's screen points go.
            stick = pad.ThumbSticks.Left;
            trigger = pad.Triggers.Right;
            foreach (var b in PadButtons)
            {
                if (pad.IsButtonDown(b) && !_previousPad.IsButtonDown(b))
                {
                    padPressed |= b;
                }
            }
        }

        _previousKeys = keys;
        _previousPad = pad;
        Current = new InputFrame(
            KeysDown: keys,
            Pressed: pressed,
            MousePixel: new System.Numerics.Vector2(mouse.X, mouse.Y),
            LeftButton: mouse.LeftButton == ButtonState.Pressed || queuedPress,
            RightButton: mouse.RightButton == ButtonState.Pressed,
            MouseMoved: moved,
            TouchSeen: _events.TouchSeen,
            Stick: new System.Numerics.Vector2(stick.X, stick.Y),
            RightTrigger: trigger,
            PadPressed: padPressed)
        {
            EnterWithAlt = enterWithAlt,
            WheelNotches = notches,
        };
        return Current;
    }

    /// <summary>What one wheel notch adds to the wheel's running value.</summary>
    private const float WheelNotch = 120f;

    private static readonly Buttons[] PadButtons =
        [Buttons.A, Buttons.B, Buttons.Start, Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight];

    /// <summary>
    /// The left button as the menus should see it on this poll: the next
    /// queued press or release if one waits, else the last one given. A press
    /// and release between two polls thus reach the menus as two polls.
    /// </summary>
    public bool NextMenuLeftButton()
    {
        if (_events.Installed)
        {
            if (_events.NextLeftButton() is { } state)
            {
                _menuLeft = state;
            }

            return _menuLeft;
        }

        return Mouse.GetState().LeftButton == ButtonState.Pressed;
    }

    /// <summary>The queue is the menus'; the simulation only asks whether a press came since it last looked.</summary>
    private bool DrainButtons() => _events.TakePressed();

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.Enter)
        {
            // Alt as it was when Enter went down: by the next poll a quick Alt+Enter may be over.
            var now = Keyboard.GetState();
            _enterWithAlt |= now.IsKeyDown(Keys.LeftAlt) || now.IsKeyDown(Keys.RightAlt);
        }

        if (_keyEvents.Contains(e.Key))
        {
            _carried = _carried.With(e.Key);
        }
        else
        {
            _keyEvents = _keyEvents.With(e.Key);
        }
    }

    public void Dispose()
    {
        _window.KeyDown -= OnKeyDown;
        _events.Dispose();
    }
}
