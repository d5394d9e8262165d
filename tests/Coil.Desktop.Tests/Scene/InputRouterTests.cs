/*
 * Feeds hand-built input snapshots to an InputRouter over a live arena and checks the steering
 * axes, control presses and sprint that result. Scene tests go through Step, which hands the
 * router its input and then ticks the arena, so assertions see the scene after it has reacted.
 * Horizontal and Vertical read the scene's shared axes, whether the router or an on-screen control
 * wrote them. Tests about a running game call StartGame first, because the player's snake appears
 * only some frames after the start press. The stick and key-priority tests work on InputSnapshot
 * alone.
 */
using Coil.Desktop.Input;
using Coil.Desktop.Rendering;
using Coil.Game.Motion;
using System.Numerics;

namespace Coil.Desktop.Tests.Scene;

/// <summary>Keys, stick, mouse and boost reaching a real scene, in the menu and in a game.</summary>
[Collection(SceneCollection.Name)]
public sealed class InputRouterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so arena and router start fresh.
    /// This initializer runs before the constructor body, which needs the arena to build the
    /// router.
    /// </summary>
    private readonly TestArena _test = new();
    private readonly InputRouter _router;

    public InputRouterTests() => _router = new InputRouter(_test.Arena, autopilot: null);

    public void Dispose() => _test.Dispose();

    private float Horizontal => _test.Arena.Scene.Axes.GetAxis(PlayerSnakeHeadMoveSystem.HorizontalAxis);

    private float Vertical => _test.Arena.Scene.Axes.GetAxis(PlayerSnakeHeadMoveSystem.VerticalAxis);

    /// <summary>
    /// Repeats the same snapshot on every frame, so a one-off flag such as StartPressed or
    /// PointerMoved belongs in a step of one frame. The router comes first, so the tick already
    /// works with this frame's input.
    /// </summary>
    private void Step(InputSnapshot input, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _router.Update(input);
            _test.Arena.Tick(CoilGame.FrameSeconds);
        }
    }

    /// <summary>
    /// Normalizing keeps a diagonal at length 1: (1, 1) becomes about (0.707, 0.707).
    /// </summary>
    private static InputSnapshot Keys(float x, float y) => InputSnapshot.Idle with { KeyDirection = InputSnapshot.Normalized(new Vector2(x, y)) };

    /// <summary>Starts an arcade game from the keyboard and waits for the player's snake.</summary>
    private void StartGame()
    {
        // The press lasts one frame and idle frames follow. The loop stops at 300 of them, so a
        // start that never happens fails the assertion below instead of hanging the test run.
        Step(InputSnapshot.Idle with { StartPressed = true });
        for (var i = 0; i < 300 && ArcadeStart.LivePlayer(_test.Arena) is null; i++)
        {
            Step(InputSnapshot.Idle);
        }

        Assert.NotNull(ArcadeStart.LivePlayer(_test.Arena));
    }

    [Fact]
    public void In_the_menu_keys_drive_the_desktops_own_axes_like_a_joystick()
    {
        Step(Keys(-1f, 0f));
        Assert.True(_router.OwnsAxes);
        Assert.Equal((-1f, 0f), (Horizontal, Vertical));

        // Both axes read the square root of 0.5, so a diagonal steers no harder than a single key.
        Step(Keys(1f, 1f));
        Assert.Equal(MathF.Sqrt(0.5f), Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), Vertical, 4);

        Step(InputSnapshot.Idle);
        Assert.Equal((0f, 0f), (Horizontal, Vertical));
    }

    [Fact]
    public void In_a_game_keys_steer_through_the_on_screen_control_and_release_to_zero()
    {
        StartGame();

        Step(Keys(0f, 1f), frames: 2);
        // The axes follow the keys although the router does not own them here: in a game the value
        // arrives through the on-screen control.
        Assert.False(_router.OwnsAxes);
        Assert.Equal((0f, 1f), (Horizontal, Vertical));

        Step(InputSnapshot.Idle);
        Assert.Equal((0f, 0f), (Horizontal, Vertical));
    }

    [Fact]
    public void A_held_key_turns_the_players_head_toward_it()
    {
        StartGame();
        var head = ArcadeStart.LivePlayer(_test.Arena)!.snakeHead;

        // The head turns over time, so the key is held for 90 frames. A forward X below -0.95
        // means the heading is within about 18 degrees of straight left.
        Step(Keys(-1f, 0f), frames: 90);

        var forward = Coil.Engine.Maths.Rotations.ForwardOf(_test.World.Get<Coil.Engine.Transforms.Rotation>(head).Value);
        Assert.True(forward.X < -0.95f, $"heading {forward} after holding Left");
    }

    /// <summary>
    /// Pixel of the spawner's player tracker, the point from which the pointer tests place their
    /// mouse. The projection returns the XNA vector type, while MousePixel takes the
    /// System.Numerics one, hence the copy.
    /// </summary>
    private Vector2 HeadPixel()
    {
        var p = ScreenSpace.WorldToPixel(_test.Arena.Camera, _test.Arena.Spawner.playerTracker.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Without_touch_the_pointer_steers_toward_itself_keys_take_over_and_the_left_button_boosts()
    {
        StartGame();
        var player = ArcadeStart.LivePlayer(_test.Arena)!;
        // Pixel Y grows downward, so minus 200 lies above the head on screen and should give a
        // vertical axis of +1.
        var above = HeadPixel() + new Vector2(0f, -200f);

        // A pointer that has not moved steers nothing: a mouse resting in the window does not fight the keys.
        Step(InputSnapshot.Idle with { MousePixel = above }, frames: 2);
        Assert.False(_router.PointerSteering);
        Assert.False(_router.TouchControls);

        // Only the first of these steps reports movement. The second shows that pointer steering,
        // once begun, goes on while the pointer rests.
        Step(InputSnapshot.Idle with { MousePixel = above, PointerMoved = true });
        Step(InputSnapshot.Idle with { MousePixel = above });
        Assert.True(_router.PointerSteering);
        Assert.Equal(0f, Horizontal, 3);
        Assert.Equal(1f, Vertical, 3);
        Assert.False(_test.Arena.Ui.Controls.ArrowTouchArea.IsPressed);

        // No touch has been seen, so the left button means boost and must leave the arrow's touch
        // area unpressed.
        Step(InputSnapshot.Idle with { MousePixel = above, LeftButton = true }, frames: 3);
        Assert.True(player.sprinting);
        Assert.False(_test.Arena.Ui.Controls.ArrowTouchArea.IsPressed);

        // The pointer keeps its place and reports no movement, so the key direction wins outright
        // instead of being mixed with the pointer's.
        Step(Keys(-1f, 0f) with { MousePixel = above });
        Assert.False(_router.PointerSteering);
        Assert.Equal((-1f, 0f), (Horizontal, Vertical));
    }

    [Fact]
    public void The_on_screen_controls_are_in_use_once_a_touch_is_seen_or_when_chosen()
    {
        Step(InputSnapshot.Idle);
        Assert.False(_router.TouchControls);
        _router.TouchControlsChosen = true;
        Step(InputSnapshot.Idle);
        Assert.True(_router.TouchControls);
        // Taking the choice back first leaves the touch as the sole reason for the last assertion
        // to hold.
        _router.TouchControlsChosen = false;
        Step(InputSnapshot.Idle with { TouchSeen = true });
        Assert.True(_router.TouchControls);
    }

    [Fact]
    public void With_touch_a_press_and_drag_on_the_field_drive_the_arrow_controls_touch_area()
    {
        StartGame();
        var controls = _test.Arena.Ui.Controls;
        Assert.True(controls.Arrow.activeInHierarchy, "the default layout is the arrow");
        var camera = _test.Arena.Camera;
        var centre = new Vector2(camera.screenWidth / 2f, camera.screenHeight / 2f);
        // TouchSeen turns the left button into a finger on the field; without it the same press
        // would boost.
        var press = InputSnapshot.Idle with { LeftButton = true, MousePixel = centre, TouchSeen = true };

        // The finger goes down at the centre first, so the next step moves a touch that is already
        // held and counts as a drag.
        Step(press);
        Assert.True(controls.ArrowTouchArea.IsPressed);

        // Drag far to the right on screen: the arrow's axes turn toward +x.
        Step(press with { MousePixel = centre + new Vector2(600f, 0f) }, frames: 2);
        Assert.True(Horizontal > 0.95f, $"horizontal {Horizontal} after dragging right");

        Step(InputSnapshot.Idle with { MousePixel = centre + new Vector2(600f, 0f), TouchSeen = true });
        Assert.False(controls.ArrowTouchArea.IsPressed);
        // The arrow keeps its last direction after the finger is lifted.
        Assert.True(Horizontal > 0.95f);
    }

    [Fact]
    public void Boost_key_holds_the_layouts_boost_button_and_the_sprint()
    {
        StartGame();
        var player = ArcadeStart.LivePlayer(_test.Arena)!;
        var boost = _test.Arena.Ui.Controls.ActiveBoost;

        Step(InputSnapshot.Idle with { BoostHeld = true }, frames: 3);
        Assert.True(boost.IsPressed);
        Assert.True(player.sprinting);

        Step(InputSnapshot.Idle);
        Assert.False(boost.IsPressed);
        Assert.False(player.sprinting);
    }

    [Fact]
    public void A_press_on_the_shown_boost_button_holds_the_boost_and_does_not_steer()
    {
        StartGame();
        var player = ArcadeStart.LivePlayer(_test.Arena)!;
        var controls = _test.Arena.Ui.Controls;
        // The rectangle spans 1100 to 1200 by 560 to 660 pixels, and the press below lands at its
        // centre, (1150, 610).
        _router.BoostArea = () => new Microsoft.Xna.Framework.Rectangle(1100, 560, 100, 100);
        var onButton = InputSnapshot.Idle with { LeftButton = true, MousePixel = new Vector2(1150f, 610f), TouchSeen = true };

        Step(onButton, frames: 3);
        Assert.True(player.sprinting);
        Assert.True(controls.ActiveBoost.IsPressed);
        // The press belongs to the button alone; reaching the arrow's touch area as well would
        // turn the snake.
        Assert.False(controls.ArrowTouchArea.IsPressed);

        Step(InputSnapshot.Idle with { MousePixel = new Vector2(1150f, 610f), TouchSeen = true });
        Assert.False(player.sprinting);
        Assert.False(controls.ActiveBoost.IsPressed);
    }

    [Fact]
    public void Enter_between_a_death_and_its_game_over_panel_starts_nothing()
    {
        StartGame();
        var player = ArcadeStart.LivePlayer(_test.Arena)!;
        _test.Arena.Spawner.DestroySnake(player);
        Step(InputSnapshot.Idle, frames: 5);
        Assert.Null(ArcadeStart.LivePlayer(_test.Arena));
        // With neither a live player nor the menu panel, the scene is in the gap this test is
        // about.
        Assert.False(_test.Arena.Ui.MainMenu.Panel.activeInHierarchy);

        Step(InputSnapshot.Idle with { StartPressed = true });
        // A start takes some frames to produce a snake, so 60 idle frames give a wrongly accepted
        // press time to show.
        Step(InputSnapshot.Idle, frames: 60);
        Assert.Null(ArcadeStart.LivePlayer(_test.Arena));
    }

    [Fact]
    public void Mouse_in_the_menu_without_a_snake_gives_no_direction()
    {
        var camera = _test.Arena.Camera;
        // The button is held in the top right corner, far from the centre, yet there is no head to
        // measure a direction from, so both axes stay at zero.
        Step(InputSnapshot.Idle with { LeftButton = true, MousePixel = new Vector2(camera.screenWidth, 0f) });

        Assert.True(_router.OwnsAxes);
        Assert.Equal((0f, 0f), (Horizontal, Vertical));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to the full range: (0.6 - 0.2) / (1
    /// - 0.2) = 0.5. The vector (3, 4) has length 5 and is cut to length 1, keeping its direction.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)] // inside the dead zone
    [InlineData(0.6f, 0f, 0.5f, 0f)] // halfway between dead zone and edge
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)] // beyond the edge: full length
    public void Stick_has_a_radial_dead_zone_then_full_range(float x, float y, float ex, float ey)
    {
        var shaped = InputSnapshot.ShapeStick(new Vector2(x, y));

        Assert.Equal(ex, shaped.X, 3);
        Assert.Equal(ey, shaped.Y, 3);
    }

    [Fact]
    public void Keys_win_over_the_stick()
    {
        var input = InputSnapshot.Idle with { KeyDirection = new Vector2(1f, 0f), StickDirection = new Vector2(0f, 1f) };
        // One source is taken whole; adding the two would give (1, 1). The stick counts only when
        // the key direction is zero.
        Assert.Equal(new Vector2(1f, 0f), input.ManualDirection);
        Assert.Equal(new Vector2(0f, 1f), (input with { KeyDirection = Vector2.Zero }).ManualDirection);
    }

    [Fact]
    public void The_pointer_steers_the_own_axes_when_no_control_holds_them()
    {
        StartGame();
        // Hide the controls, as a menu over a running game would: the desktop takes the axes back.
        _test.Arena.Ui.Controls.Parent.SetActive(false);

        // PointerMoved is needed because a resting pointer steers nothing. The target is 200
        // pixels right of the head at the same height, hence the axes (1, 0).
        Step(InputSnapshot.Idle with { PointerMoved = true, MousePixel = HeadPixel() + new Vector2(200f, 0f) });

        Assert.True(_router.OwnsAxes);
        Assert.Equal(1f, Horizontal, 3);
        Assert.Equal(0f, Vertical, 3);
    }
}
