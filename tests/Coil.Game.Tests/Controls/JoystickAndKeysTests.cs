/*
 * Tests steering by joystick and keyboard, the showing and hiding of control layouts, and the
 * boost button. Build picks the layout through two stored preferences, and input then goes in as
 * pointer events, key states or button presses. Sticks, arrow and keys all write the same
 * Horizontal and Vertical axes, so the tests check that one source does not overwrite another by
 * mistake. The boost test reads the snake's sprinting flag instead of the axes.
 */
using System.Numerics;
using Coil.Game.Controls;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.Controls;

public class JoystickAndKeysTests
{
    private static ArenaScene Build(bool joystick, bool rightHand)
    {
        // The preferences go into the store before the arena is built on it, and ControlsActive
        // then shows the layout they select.
        var store = FlowFixture.ReturningPlayer();
        store.SetInt("PREFS_JOYSTICK_CONTROL_MODE", joystick ? 1 : 0);
        store.SetInt("PREFS_JOYSTICK_CONTROL_HAND", rightHand ? 1 : 0);
        var arena = FlowFixture.Build(store);
        arena.RunFrames(1);
        arena.GameManager.ControlsActive(true);
        return arena;
    }

    private static Vector2 Axes(ArenaScene arena) => new(arena.Scene.Axes.GetAxis("Horizontal"), arena.Scene.Axes.GetAxis("Vertical"));

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// In order: a full push right, a push beyond the stick's radius that is cut to full strength,
    /// a push inside the dead zone, and no push at all.
    /// </summary>
    [Theory]
    [InlineData(70, 0, 1, 0)]
    [InlineData(0, -200, 0, -1)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void The_joystick_maps_the_stick_past_its_dead_zone_and_returns_to_zero_when_released(float dx, float dy, float h, float v)
    {
        var arena = Build(joystick: true, rightHand: false);
        Assert.Equal(CONTROL_MODE.LEFT, arena.GameManager.controlMode);
        var stick = arena.Ui.Controls.JoystickLeft;
        stick.touchArea.RaisePointerDown(stick.basePosition + new Vector2(dx, dy));
        AssertNear(new Vector2(h, v), Axes(arena));
        // The drawn stick stays within its radius even when the finger is 200 pixels away.
        Assert.True(stick.stickOffset.Length() <= stick.radius + 1e-3f);

        stick.touchArea.RaisePointerUp(stick.basePosition);
        Assert.Equal(Vector2.Zero, Axes(arena));
        Assert.Equal(Vector2.Zero, stick.stickOffset);
    }

    [Fact]
    public void Half_a_deflection_gives_less_than_half_and_the_direction_is_kept()
    {
        var arena = Build(joystick: true, rightHand: true);
        var stick = arena.Ui.Controls.JoystickRight;
        stick.touchArea.RaisePointerDown(stick.basePosition);
        // The offset (-21, 28) is 35 pixels long, half of the 70 that gives full deflection.
        stick.touchArea.RaiseDrag(stick.basePosition + new Vector2(-21, 28));
        var axes = Axes(arena);
        // The range past the dead zone is stretched to 0..1, so output starts from zero at its
        // edge. A dead zone of 0.2, for example, would turn half a push into 0.3 / 0.8 = 0.375.
        float expected = (0.5f - stick.deadZone) / (1f - stick.deadZone);
        Assert.Equal(expected, axes.Length(), 3);
        AssertNear(new Vector2(-0.6f, 0.8f), Vector2.Normalize(axes));
    }

    [Fact]
    public void A_registered_stick_on_the_other_side_does_not_steer()
    {
        // The right-hand layout is active, so a full push on the left stick must not reach the
        // axes.
        var arena = Build(joystick: true, rightHand: true);
        var left = arena.Ui.Controls.JoystickLeft;
        left.touchArea.RaisePointerDown(left.basePosition + new Vector2(70, 0));
        Assert.Equal(Vector2.Zero, Axes(arena));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Keys_steer_through_the_active_layout_and_release_to_zero_once(bool joystick, bool rightHand)
    {
        var arena = Build(joystick, rightHand);
        var keys = arena.Ui.Controls.Keyboard;
        keys.SetKeys(left: false, right: true, up: true, down: false);
        // Two keys at once give a vector of length 1, about 0.707 on each axis, so a diagonal is
        // no stronger than a single direction.
        AssertNear(Vector2.Normalize(new Vector2(1, 1)), Axes(arena));
        // Left and right cancel out, which leaves only down.
        keys.SetKeys(left: true, right: true, up: false, down: true);
        AssertNear(new Vector2(0, -1), Axes(arena));
        keys.SetKeys(false, false, false, false);
        Assert.Equal(Vector2.Zero, Axes(arena));

        // An idle keyboard leaves touch steering alone.
        if (joystick)
        {
            var stick = arena.Ui.Controls.JoystickLeft;
            stick.touchArea.RaisePointerDown(stick.basePosition + new Vector2(0, 70));
        }
        else
        {
            var touch = arena.Ui.Controls.ArrowTouchArea;
            touch.RaisePointerDown(new Vector2(300, 300));
            touch.RaiseDrag(new Vector2(300, 400));
        }
        // The keys were already up, so this call must write nothing. Writing zero each time would
        // wipe out the touch steering just given.
        keys.SetKeys(false, false, false, false);
        // The limit is loose because the arrow's origin depends on the heading. It lies 40 pixels
        // from the press, and the finger is 100 above the press, so Y is at least about 0.917.
        Assert.True(Axes(arena).Y > 0.9f);
    }

    [Fact]
    public void A_layout_hides_and_shows_its_own_images()
    {
        var arena = Build(joystick: true, rightHand: false);
        var controls = arena.Ui.Controls;
        // Index 0 is the left joystick layout, and index 3 below is the right-hand arrow layout.
        // The order of Layouts matters to this test.
        var joystickLayout = controls.Layouts[0];
        joystickLayout.ControlsActive(false);
        Assert.False(controls.JoystickLeft.stickImage.visible);
        Assert.False(controls.JoystickLeft.baseImage.visible);
        Assert.False(controls.JoystickLeftBoost.visible);
        Assert.True(controls.ArrowTouchArea.visible);

        var arrowLayout = controls.Layouts[3];
        arrowLayout.ControlsActive(false);
        Assert.False(controls.ArrowTouchArea.visible);
        Assert.False(controls.ArrowBoostRight.visible);
        // Only the boost button of the layout's own side is hidden, and the other arrow button
        // stays.
        Assert.True(controls.ArrowBoostLeft.visible);
        arrowLayout.ControlsActive(true);
        joystickLayout.ControlsActive(true);
        // Both layouts are shown again together, so showing one does not hide the other.
        Assert.True(controls.ArrowTouchArea.visible && controls.JoystickLeft.stickImage.visible && controls.JoystickLeftBoost.visible);
    }

    [Fact]
    public void A_boost_press_after_a_lost_release_still_boosts()
    {
        var arena = Build(joystick: false, rightHand: true);
        var snake = FlowFixture.StartArcade(arena);
        var boost = arena.Ui.Controls.ArrowBoostRight;
        boost.Press();
        Assert.True(snake.sprinting);
        // The release was lost (the button was hidden under the finger); the game released the boost.
        arena.GameManager.SnakeSpeedManager(false);
        arena.RunSeconds(0.5);
        // This second press comes with no release since the first. A button that ignored presses
        // while it believed itself held would fail here.
        boost.Press();
        Assert.True(snake.sprinting);
        boost.Release();
        Assert.False(snake.sprinting);
    }
}
