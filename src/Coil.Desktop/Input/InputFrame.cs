using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Coil.Desktop.Input;

/// <summary>A set of keys as four 64-bit words (key codes run 0 to 255), so a frame's presses copy without allocating.</summary>
internal readonly record struct KeySet(ulong W0, ulong W1, ulong W2, ulong W3)
{
    public bool Contains(Keys key)
    {
        var k = (int)key & 255;
        var word = (k >> 6) switch { 0 => W0, 1 => W1, 2 => W2, _ => W3 };
        return (word & (1UL << (k & 63))) != 0;
    }

    public KeySet With(Keys key)
    {
        var k = (int)key & 255;
        var bit = 1UL << (k & 63);
        return (k >> 6) switch
        {
            0 => this with { W0 = W0 | bit },
            1 => this with { W1 = W1 | bit },
            2 => this with { W2 = W2 | bit },
            _ => this with { W3 = W3 | bit },
        };
    }
}

/// <summary>A menu move asked for this update: arrows, Tab and the D-pad.</summary>
internal enum MenuMove
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}

/// <summary>
/// One update's keyboard, mouse and gamepad, read once and handed to the
/// window keys, the menus and the simulation alike, so each press is judged
/// in one place ("Enter but not Alt+Enter" among them). Pressed keys include
/// presses shorter than a frame. Vectors are the game's (System.Numerics)
/// from here on; MonoGame's stay at the edge.
/// </summary>
internal readonly record struct InputFrame(
    KeyboardState KeysDown,
    KeySet Pressed,
    Vector2 MousePixel,
    bool LeftButton,
    bool RightButton,
    bool MouseMoved,
    bool TouchSeen,
    Vector2 Stick,
    float RightTrigger,
    Buttons PadPressed)
{
    public static InputFrame Idle => default;

    /// <summary>Mouse wheel notches turned since the last update, away from the player positive.</summary>
    public float WheelNotches { get; init; }

    /// <summary>An Enter of this update went down while Alt was held (Alt+Enter, however quick).</summary>
    public bool EnterWithAlt { get; init; }

    public bool IsDown(Keys key) => KeysDown.IsKeyDown(key);

    public bool WasPressed(Keys key) => Pressed.Contains(key);

    public bool AltDown => KeysDown.IsKeyDown(Keys.LeftAlt) || KeysDown.IsKeyDown(Keys.RightAlt);

    public bool ShiftDown => KeysDown.IsKeyDown(Keys.LeftShift) || KeysDown.IsKeyDown(Keys.RightShift);

    /// <summary>Enter (not Alt+Enter, which is fullscreen) or the pad's A: the focused or main action.</summary>
    public bool Confirm => (WasPressed(Keys.Enter) && !AltDown && !EnterWithAlt) || PadWasPressed(Buttons.A);

    /// <summary>Esc or the pad's B: a panel's back action.</summary>
    public bool Back => WasPressed(Keys.Escape) || PadWasPressed(Buttons.B);

    /// <summary>Esc or the pad's Start: pause or resume a running game when no panel has the keys.</summary>
    public bool Pause => WasPressed(Keys.Escape) || PadWasPressed(Buttons.Start);

    public bool ToggleFullScreen => WasPressed(Keys.F11) || (WasPressed(Keys.Enter) && (AltDown || EnterWithAlt));

    public bool ToggleOverlay => WasPressed(Keys.F3);

    public bool ToggleMinimap => WasPressed(Keys.M);

    /// <summary>Zoom asked for by the wheel and by + and − (the main keys, with or without Shift, and the keypad's), in notches: positive zooms in.</summary>
    public float ZoomNotches =>
        WheelNotches
        + (WasPressed(Keys.OemPlus) || WasPressed(Keys.Add) ? 1f : 0f)
        - (WasPressed(Keys.OemMinus) || WasPressed(Keys.Subtract) ? 1f : 0f);

    public bool PadWasPressed(Buttons button) => (PadPressed & button) != 0;

    public MenuMove Move
    {
        get
        {
            if (WasPressed(Keys.Tab))
            {
                return ShiftDown ? MenuMove.Previous : MenuMove.Next;
            }

            if (WasPressed(Keys.Up) || PadWasPressed(Buttons.DPadUp))
            {
                return MenuMove.Up;
            }

            if (WasPressed(Keys.Down) || PadWasPressed(Buttons.DPadDown))
            {
                return MenuMove.Down;
            }

            if (WasPressed(Keys.Left) || PadWasPressed(Buttons.DPadLeft))
            {
                return MenuMove.Left;
            }

            return WasPressed(Keys.Right) || PadWasPressed(Buttons.DPadRight) ? MenuMove.Right : MenuMove.None;
        }
    }

    /// <summary>What the simulation's input router needs of this frame.</summary>
    public InputSnapshot Game
    {
        get
        {
            var x = 0f;
            var y = 0f;
            if (IsDown(Keys.Left) || IsDown(Keys.A))
            {
                x -= 1f;
            }

            if (IsDown(Keys.Right) || IsDown(Keys.D))
            {
                x += 1f;
            }

            if (IsDown(Keys.Up) || IsDown(Keys.W))
            {
                y += 1f;
            }

            if (IsDown(Keys.Down) || IsDown(Keys.S))
            {
                y -= 1f;
            }

            return new InputSnapshot(
                KeyDirection: InputSnapshot.Normalized(new Vector2(x, y)),
                StickDirection: InputSnapshot.ShapeStick(Stick),
                BoostHeld: IsDown(Keys.Space) || RightButton || RightTrigger >= InputSnapshot.TriggerThreshold,
                LeftButton: LeftButton,
                MousePixel: MousePixel,
                StartPressed: Confirm,
                PointerMoved: MouseMoved,
                TouchSeen: TouchSeen);
        }
    }
}
