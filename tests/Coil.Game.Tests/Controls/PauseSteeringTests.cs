/*
 * Pauses a running game in the middle of steering, feeds it touches and keys, and checks that none
 * of them reach the axes, either during the pause or after it ends. The arrow and the joystick
 * differ in what a pause leaves behind: the arrow keeps its last direction, while the stick
 * springs back to zero. Each test therefore notes the axes at the pause, compares against them
 * until the game has resumed, and ends with fresh input that must steer again.
 */
using System.Numerics;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.Controls;

/// <summary>Input given while the game is paused must not steer the snake once it resumes.</summary>
public class PauseSteeringTests
{
    private static ArenaScene RunningGame(bool joystick)
    {
        var store = FlowFixture.ReturningPlayer();
        store.SetInt("PREFS_JOYSTICK_CONTROL_MODE", joystick ? 1 : 0);
        // The hand is chosen so that the two runs use the left joystick and the right-hand arrow,
        // which the check below confirms.
        store.SetInt("PREFS_JOYSTICK_CONTROL_HAND", joystick ? 0 : 1);
        var arena = FlowFixture.Build(store);
        arena.RunFrames(1);
        // The frames run by the tests could otherwise bring a collision that ends the player's
        // game halfway through.
        FlowFixture.KeepPlayerImmune(arena);
        FlowFixture.StartArcade(arena);
        Assert.Equal(joystick ? CONTROL_MODE.LEFT : CONTROL_MODE.ARROW_RIGHT, arena.GameManager.controlMode);
        return arena;
    }

    private static Vector2 Axes(ArenaScene arena) => new(arena.Scene.Axes.GetAxis("Horizontal"), arena.Scene.Axes.GetAxis("Vertical"));

    [Fact]
    public void Pausing_ends_the_arrow_touch_and_nothing_given_during_the_pause_steers()
    {
        var arena = RunningGame(joystick: false);
        var controls = arena.Ui.Controls;
        var touch = controls.ArrowTouchArea;
        touch.RaisePointerDown(new Vector2(300, 300));
        touch.RaiseDrag(new Vector2(420, 180));
        arena.RunFrames(1);
        var steered = Axes(arena);
        // The steering must not be zero, or the later comparisons could not tell kept axes from
        // cleared ones.
        Assert.NotEqual(Vector2.Zero, steered);
        Assert.True(controls.ArrowPicture.visible);

        Assert.True(arena.GameManager.PauseGame());
        Assert.False(controls.ArrowController.isArrowMoving);
        Assert.False(controls.ArrowPicture.visible);
        Assert.False(touch.IsPressed);
        // Ending the touch does not clear the direction, just as lifting the finger does not.
        Assert.Equal(steered, Axes(arena));

        touch.RaisePointerDown(new Vector2(900, 100));
        touch.RaiseDrag(new Vector2(900, 700));
        // The keys point left and down, unlike the current steering, so a leak from the keyboard
        // would show in the axes.
        controls.Keyboard.SetKeys(left: true, right: false, up: false, down: true);
        arena.RunFrames(5);
        Assert.Equal(steered, Axes(arena));
        Assert.False(controls.ArrowController.isArrowMoving);
        Assert.False(controls.ArrowPicture.visible);

        arena.Ui.Pause.ResumeButton.Click();
        // A drag of the press made during the pause is not a touch of the running game.
        touch.RaiseDrag(new Vector2(100, 100));
        // The frame gives a wrongly accepted drag the chance to move the axes or show the picture.
        arena.RunFrames(1);
        Assert.Equal(steered, Axes(arena));
        Assert.False(controls.ArrowPicture.visible);

        // The finger has to lift and press again before the arrow follows it. The new drag goes
        // up, away from the earlier direction of right and down.
        touch.RaisePointerUp(new Vector2(100, 100));
        touch.RaisePointerDown(new Vector2(300, 300));
        touch.RaiseDrag(new Vector2(300, 600));
        Assert.NotEqual(steered, Axes(arena));
        Assert.True(controls.ArrowPicture.visible);
    }

    [Fact]
    public void Pausing_releases_a_held_joystick_and_nothing_given_during_the_pause_steers()
    {
        var arena = RunningGame(joystick: true);
        var controls = arena.Ui.Controls;
        var stick = controls.JoystickLeft;
        stick.touchArea.RaisePointerDown(stick.basePosition + new Vector2(0, 70));
        Assert.Equal(1f, Axes(arena).Y, 3);

        Assert.True(arena.GameManager.PauseGame());
        // Unlike the arrow, a released stick writes zero, so the snake gets no steering input from
        // it after the pause.
        Assert.Equal(Vector2.Zero, Axes(arena));
        Assert.Equal(Vector2.Zero, stick.stickOffset);
        Assert.False(stick.touchArea.IsPressed);

        // A press and a drag in different directions are both tried, since either could move the
        // stick.
        stick.touchArea.RaisePointerDown(stick.basePosition + new Vector2(70, 0));
        stick.touchArea.RaiseDrag(stick.basePosition + new Vector2(0, -70));
        controls.Keyboard.SetKeys(left: true, right: false, up: false, down: false);
        arena.RunFrames(5);
        Assert.Equal(Vector2.Zero, Axes(arena));
        Assert.Equal(Vector2.Zero, stick.stickOffset);

        arena.Ui.Pause.ResumeButton.Click();
        arena.RunFrames(1);
        // The left key was never reported as released, yet its state from the pause must not start
        // to steer on resuming.
        Assert.Equal(Vector2.Zero, Axes(arena));
        // After the pause the stick and the keys steer again.
        controls.Keyboard.SetKeys(left: true, right: false, up: false, down: false);
        // The same key state as during the pause is given again and must count now. A keyboard
        // that skipped it as unchanged would leave X at zero.
        Assert.Equal(-1f, Axes(arena).X, 3);
    }
}
