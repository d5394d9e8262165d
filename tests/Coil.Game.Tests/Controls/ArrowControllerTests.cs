/*
 * Drives the arrow touch control with simulated presses and drags, and checks the axes it writes
 * and the picture it draws. A press sets a virtual origin 40 pixels behind the finger along the
 * snake's heading, and each drag steers along the line from that origin to the finger. The axes
 * follow a drag at once, but the picture's position and rotation are read only after a frame has
 * run. Most tests place the tracker by hand, without a running game, and the last one steers a
 * real snake.
 */
using System.Numerics;
using Coil.Engine.Maths;
using Coil.Game.Controls;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;

namespace Coil.Game.Tests.Controls;

public class ArrowControllerTests
{
    // The camera looks at the origin on a 1280 x 720 screen: the tracker at the origin is at (640, 360).
    private static readonly Vector2 Head = new(640, 360);

    /// <summary>The arrow layout shown, with the tracker at the origin heading along <paramref name="forward"/>.</summary>
    private static (ArenaScene arena, ArrowController arrow) Build(Vector3 forward)
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(1);
        // The tests need the arrow layout, so a changed default fails here and not in some later
        // check.
        Assert.Equal(CONTROL_MODE.ARROW_RIGHT, arena.GameManager.controlMode);
        // With the tracker at the world origin its head is drawn at the screen's centre, which is
        // what the expected picture positions are measured from.
        arena.Spawner.playerTracker.position = Vector3.Zero;
        arena.Spawner.playerTracker.rotation = Rotations.LookRotation(forward);
        arena.GameManager.ControlsActive(true);
        return (arena, arena.Ui.Controls.ArrowController);
    }

    private static Vector2 Axes(ArenaScene arena) => new(arena.Scene.Axes.GetAxis("Horizontal"), arena.Scene.Axes.GetAxis("Vertical"));

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_touch_that_does_not_move_leaves_the_axes_and_draws_the_arrow_40_pixels_ahead_of_the_head()
    {
        var (arena, arrow) = Build(Vector3.UnitX);
        var touch = arena.Ui.Controls.ArrowTouchArea;
        var picture = arena.Ui.Controls.ArrowPicture;
        // This first touch leaves the axes away from zero, so the next press can be seen to keep
        // them and not merely to find them empty.
        touch.RaisePointerDown(new Vector2(100, 100));
        touch.RaiseDrag(new Vector2(100, 300));
        touch.RaisePointerUp(new Vector2(100, 300));
        var before = Axes(arena);

        touch.RaisePointerDown(new Vector2(900, 200));
        Assert.Equal(before, Axes(arena));
        Assert.True(picture.visible);
        arena.RunFrames(1);
        // Until a drag arrives the arrow sits at the full 40 pixels, here to the right, because
        // the heading is +X.
        AssertNear(Head + new Vector2(40, 0), picture.position);
        Assert.Equal(0f, picture.rotation, 3);

        // The first drag, at the press point itself, brings the arrow within 6..20 pixels.
        touch.RaiseDrag(new Vector2(900, 200));
        // The origin is (860, 200), so a drag to the press point itself already spans (40, 0) and
        // steers straight along the heading.
        AssertNear(new Vector2(1, 0), Axes(arena));
        arena.RunFrames(1);
        // The arrow's distance is a third of the drag length plus 6: 40 / 3 + 6 is about 19.33.
        Assert.Equal(40f / 3f + 6f, arrow._distance, 3);
        AssertNear(Head + new Vector2(40f / 3f + 6f, 0), picture.position);
    }

    [Fact]
    public void A_drag_straight_up_steers_toward_screen_up_and_long_drags_keep_the_arrow_at_20_pixels()
    {
        var (arena, arrow) = Build(Vector3.UnitZ);
        var touch = arena.Ui.Controls.ArrowTouchArea;
        var picture = arena.Ui.Controls.ArrowPicture;
        touch.RaisePointerDown(new Vector2(300, 300));
        // The virtual origin lies 40 pixels behind the press, along the heading (screen up).
        Assert.Equal(new Vector2(300, 260), arrow._startPoisition);

        // From the origin at (300, 260) this is 30 pixels up, although the finger moved down from
        // the press. The distance is 30 / 3 + 6 = 16.
        touch.RaiseDrag(new Vector2(300, 290));
        AssertNear(new Vector2(0, 1), Axes(arena));
        Assert.Equal(30f / 3f + 6f, arrow._distance, 3);
        arena.RunFrames(1);
        // The picture's rotation is in degrees, counted from screen right, so up is 90.
        Assert.Equal(90f, picture.rotation, 3);

        // A drag of 42 pixels gives 42 / 3 + 6 = 20, just reaching the cap.
        touch.RaiseDrag(new Vector2(300 + 42, 260));
        Assert.Equal(20f, arrow._distance, 3);
        // The offset from the origin is (-300, -400), 500 pixels long, so the direction is (-0.6,
        // -0.8). The uncapped distance would be about 172.7.
        touch.RaiseDrag(new Vector2(300 - 300, 260 - 400));
        AssertNear(new Vector2(-0.6f, -0.8f), Axes(arena));
        Assert.Equal(20f, arrow._distance);
        arena.RunFrames(1);
        // The direction times the capped distance of 20 gives (-12, -16) from the head.
        AssertNear(Head + new Vector2(-12, -16), picture.position);
    }

    [Fact]
    public void Lifting_the_finger_hides_the_arrow_and_keeps_the_axes()
    {
        var (arena, arrow) = Build(Vector3.UnitZ);
        var touch = arena.Ui.Controls.ArrowTouchArea;
        touch.RaisePointerDown(new Vector2(300, 300));
        // The origin is (300, 260), so this drag points exactly right and gives axes of (1, 0).
        touch.RaiseDrag(new Vector2(400, 260));
        touch.RaisePointerUp(new Vector2(400, 260));
        Assert.False(arrow.isArrowMoving);
        Assert.False(arena.Ui.Controls.ArrowPicture.visible);
        // A second without a touch shows that the steering does not decay after the finger lifts.
        arena.RunSeconds(1);
        AssertNear(new Vector2(1, 0), Axes(arena));
    }

    [Fact]
    public void The_arrow_fades_in_at_four_alpha_per_second_and_stops_at_one()
    {
        var (arena, _) = Build(Vector3.UnitZ);
        var picture = arena.Ui.Controls.ArrowPicture;
        Assert.Equal(0f, picture.alpha);
        arena.Ui.Controls.ArrowTouchArea.RaisePointerDown(new Vector2(300, 300));
        arena.RunFrames(5);
        // The first step is taken at the press, then one per frame.
        Assert.Equal(6 * 4f / 60f, picture.alpha, 3);
        // Twenty more steps would take alpha from 0.4 to about 1.73, so reaching exactly 1 proves
        // the cap.
        arena.RunFrames(20);
        Assert.Equal(1f, picture.alpha);
    }

    [Fact]
    public void The_axes_exist_only_while_the_arrow_layout_is_shown()
    {
        var (arena, _) = Build(Vector3.UnitZ);
        var axes = arena.Scene.Axes;
        Assert.True(axes.IsRegistered("Horizontal") && axes.IsRegistered("Vertical"));
        arena.Ui.Controls.ArrowTouchArea.RaisePointerDown(new Vector2(300, 300));
        arena.Ui.Controls.ArrowTouchArea.RaiseDrag(new Vector2(400, 260));

        arena.GameManager.ControlsActive(false);
        Assert.False(axes.IsRegistered("Horizontal") || axes.IsRegistered("Vertical"));
        // An axis that is not registered reads as zero, so the steering of (1, 0) vanishes while
        // the layout is hidden.
        Assert.Equal(Vector2.Zero, Axes(arena));
        Assert.False(arena.Ui.Controls.ArrowPicture.visible);

        // Touches on a hidden layout steer nothing.
        arena.Ui.Controls.ArrowTouchArea.RaisePointerDown(new Vector2(300, 300));
        Assert.False(arena.Ui.Controls.ArrowController.isArrowMoving);

        arena.GameManager.ControlsActive(true);
        // Showing the layout again brings back the last steering instead of starting from zero.
        AssertNear(new Vector2(1, 0), Axes(arena));
    }

    [Fact]
    public void A_drag_up_turns_the_player_head_toward_plus_z()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(1);
        var snake = FlowFixture.StartArcade(arena);
        var world = arena.Scene.World;
        ref var rotation = ref world.Get<Coil.Engine.Transforms.Rotation>(snake.snakeHead).Value;
        // The head starts at a right angle to +Z, so only a real turn can pass the final check.
        rotation = Rotations.LookRotation(Vector3.UnitX);
        arena.RunFrames(1);
        var touch = arena.Ui.Controls.ArrowTouchArea;
        var tracker = arena.Camera.WorldToScreenPoint(arena.Spawner.playerTracker.position);
        var press = new Vector2(tracker.X, tracker.Y);
        touch.RaisePointerDown(press);
        // The origin depends on the heading at the moment of the press, so it is read back from
        // the controller. A drag 50 pixels above it then means straight up, whatever that heading
        // was.
        var origin = arena.Ui.Controls.ArrowController._startPoisition;
        touch.RaiseDrag(origin + new Vector2(0, 50));
        arena.RunSeconds(1);
        var forward = Rotations.ForwardOf(world.Get<Coil.Engine.Transforms.Rotation>(snake.snakeHead).Value);
        // A Z part above 0.99 means the heading is within about 8 degrees of +Z after one second.
        Assert.True(forward.Z > 0.99f, $"heading {forward}");
    }
}
