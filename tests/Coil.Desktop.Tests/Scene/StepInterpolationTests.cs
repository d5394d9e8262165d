/*
 * Checks that StepInterpolation draws entities, headings and the camera between the place captured
 * at the last step and the present one, and leaves new, jumped or distant things where they are.
 * The tests follow the order the class needs: ask about an entity, Capture before the step, change
 * the world, set Alpha, then ask again and compare. The last test runs the same cycle through
 * SceneSprites on a TestArena and also measures allocation.
 */
using System.Numerics;
using Coil.Desktop.Rendering;
using Coil.Engine.Entities;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Coil.Desktop.Tests.Scene;

/// <summary>Drawing between the last two simulation steps: what moves smoothly, and what must not be smeared.</summary>
[Collection(SceneCollection.Name)]
public sealed class StepInterpolationTests
{
    /// <summary>
    /// Half the height is 60 units, so half the width is 60 * 1280 / 720 = 106.67: an entity at x =
    /// 10 is in view and one at x = 910 is far outside.
    /// </summary>
    private static readonly OrthographicCamera View = new() { position = new Vector3(0f, 50f, 0f), orthographicSize = 60f, screenWidth = 1280, screenHeight = 720 };

    public enum Case
    {
        Moved,
        /// <summary>
        /// In the world before the capture but not asked about, so no earlier place is kept for it.
        /// </summary>
        NewThisStep,
        Jumped,
        /// <summary>
        /// Destroyed and replaced by another entity within the step, which must not be drawn from
        /// the place of the first.
        /// </summary>
        SlotReused,
        FarFromTheView,
    }

    /// <summary>
    /// Moved goes from 10 to 11, so alpha 0.25 gives 10 + 0.25 * 1 = 10.25. The other cases expect
    /// the present place whatever alpha is: FarFromTheView gives 911, not 910.25.
    /// </summary>
    [Theory]
    [InlineData(Case.Moved, 0.25f, 10.25f)]
    [InlineData(Case.Moved, 0f, 10f)]
    [InlineData(Case.Moved, 1f, 11f)]
    [InlineData(Case.NewThisStep, 0.25f, 11f)]
    [InlineData(Case.Jumped, 0.25f, 11f + 2 * StepInterpolation.MaxStepMove)]
    [InlineData(Case.SlotReused, 0.25f, 11f)]
    [InlineData(Case.FarFromTheView, 0.25f, 911f)]
    public void A_kept_entity_is_drawn_between_its_steps_and_anything_else_where_it_is(Case kind, float alpha, float expectedX)
    {
        var world = new EntityWorld();
        var motion = new StepInterpolation();
        var start = kind == Case.FarFromTheView ? new Vector3(910f, 0f, 5f) : new Vector3(10f, 0f, 5f);
        var e = world.Create();
        world.Add(e, new Position { Value = start });

        // A drawn frame asks about it, so the capture before the next step keeps it.
        motion.BeginFrame();
        // Skipping this query is the only difference between NewThisStep and Moved, and it changes
        // the expected place from 10.25 to 11.
        if (kind != Case.NewThisStep)
        {
            motion.Position(e, start, View);
        }

        motion.Capture(world, View);

        // The step.
        var now = start + new Vector3(kind == Case.Jumped ? 1f + 2 * StepInterpolation.MaxStepMove : 1f, 0f, 0f);
        if (kind == Case.SlotReused)
        {
            world.Destroy(e);
            e = world.Create();
            world.Add(e, new Position { Value = now });
            Assert.Equal(start.X + 1f, world.Get<Position>(e).Value.X);
        }
        else
        {
            // Get hands back a reference, so this assignment changes the component stored in the
            // world.
            world.Get<Position>(e).Value = now;
        }

        motion.Alpha = alpha;
        motion.BeginFrame();
        var drawn = motion.Position(e, now, View);

        Assert.Equal(expectedX, drawn.X, 4);
        Assert.Equal(5f, drawn.Z, 4);
    }

    /// <summary>
    /// Without a capture the given place comes back unchanged, even at alpha 0.5. Switching off
    /// keeps the capture: once on again, with no new Capture, the result is 3 + 0.5 * 1 = 3.5.
    /// </summary>
    [Fact]
    public void Nothing_is_smeared_before_the_first_capture_or_when_switched_off()
    {
        var world = new EntityWorld();
        var motion = new StepInterpolation { Alpha = 0.5f };
        var e = world.Create();
        var at = new Vector3(3f, 0f, 4f);
        world.Add(e, new Position { Value = at });
        Assert.Equal(at, motion.Position(e, at, View));

        motion.Capture(world, View);
        world.Get<Position>(e).Value = at + Vector3.UnitX;
        motion.Enabled = false;
        Assert.Equal(at + Vector3.UnitX, motion.Position(e, at + Vector3.UnitX, View));
        motion.Enabled = true;
        Assert.Equal(at.X + 0.5f, motion.Position(e, at + Vector3.UnitX, View).X, 4);
    }

    /// <summary>
    /// Halfway from (0, 1) to (1, 0) is (0.5, 0.5), which scaled to length 1 is (0.70711, 0.70711).
    /// In the last row the dot product is -0.8, so the angle is over 90 degrees and the new heading
    /// is expected as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0.5f, 0.70711f, 0.70711f)]
    [InlineData(0f, 1f, 0.7071f, 0.7071f, 0f, 0f, 1f)]
    // More than a right angle in one step is a new heading (a respawn), drawn as it is.
    [InlineData(0f, 1f, -0.6f, -0.8f, 0.5f, -0.6f, -0.8f)]
    public void Headings_turn_between_their_steps_as_unit_vectors(float fromX, float fromZ, float toX, float toZ, float alpha, float expectedX, float expectedZ)
    {
        var world = new EntityWorld();
        var motion = new StepInterpolation();
        var e = world.Create();
        world.Add(e, new Position { Value = Vector3.Zero });
        world.Add(e, new Rotation { Value = Coil.Engine.Maths.Rotations.LookRotation(new Vector3(fromX, 0f, fromZ)) });
        motion.BeginFrame();
        motion.Position(e, Vector3.Zero, View);
        // Asked before Capture, as with Position, so that there is a starting heading to turn
        // from.
        motion.Forward(e, fromX, fromZ);
        motion.Capture(world, View);

        motion.Alpha = alpha;
        // The new heading arrives only as arguments; the Rotation in the world still holds the old
        // one.
        var (x, z) = motion.Forward(e, toX, toZ);

        Assert.Equal(expectedX, x, 3);
        Assert.Equal(expectedZ, z, 3);
        // A plain blend would fail here: (0.5, 0.5) has length 0.707.
        Assert.Equal(1f, MathF.Sqrt(x * x + z * z), 4);
    }

    /// <summary>
    /// At alpha 0.25 the camera is at 100 + 0.25 * 2 = 100.5 and 200 - 0.25 * 1 = 199.75, with size
    /// 60 + 0.25 * 4 = 61.
    /// </summary>
    [Fact]
    public void The_camera_is_drawn_between_its_steps_and_put_back_after_unless_it_jumped()
    {
        var world = new EntityWorld();
        var motion = new StepInterpolation();
        var camera = new OrthographicCamera { position = new Vector3(100f, 50f, 200f), orthographicSize = 60f };
        motion.Capture(world, camera);
        camera.position = new Vector3(102f, 50f, 199f);
        camera.orthographicSize = 64f;
        motion.Alpha = 0.25f;

        // Camera changes the object it is given, and disposing the result puts the step's values
        // back. Reading the camera inside the block therefore gives the drawn place, and after it
        // the true one.
        using (motion.Camera(camera))
        {
            Assert.Equal(new Vector3(100.5f, 50f, 199.75f), camera.position);
            Assert.Equal(61f, camera.orthographicSize, 4);
        }

        Assert.Equal(new Vector3(102f, 50f, 199f), camera.position);
        Assert.Equal(64f, camera.orthographicSize);

        // A new game puts the camera over a new head far away: no sweep across the field.
        camera.position = new Vector3(-700f, 50f, 400f);
        using (motion.Camera(camera))
        {
            Assert.Equal(new Vector3(-700f, 50f, 400f), camera.position);
        }
    }

    [Fact]
    public void A_moving_snake_its_name_and_the_camera_are_drawn_between_steps_without_allocating()
    {
        using var test = new TestArena();
        var ids = new TextureIds(path => File.Exists(Path.Combine(AppContext.BaseDirectory, "Assets", path + ".png")));
        var motion = new StepInterpolation();
        var sprites = new SceneSprites(ids, motion);
        var start = new Vector3(200f, 0f, -150f);
        // 90 degrees points along +X, the way the step below moves the pieces.
        var snake = test.StraightSnake(start, 90f);
        test.LookAt(start);
        var camera = test.Arena.Camera;
        var world = test.World;
        // This first Gather asks about the pieces, so the Capture after it has places to keep.
        sprites.Gather(test.Arena);
        motion.Capture(world, camera);

        // One step east for every piece and for the camera that follows the head.
        var step = new Vector3(0.5f, 0f, 0f);
        foreach (var piece in world.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            world.Get<Position>(piece).Value += step;
        }

        camera.position += step;
        motion.Alpha = 0.5f;
        using (motion.Camera(camera))
        {
            sprites.Gather(test.Arena);
            var halfway = start + step * 0.5f;
            var mask = Assert.Single(Drawn(sprites.Snakes), s => s.Texture == ids.PictureId("Masks/Animals/fox"));
            var name = Assert.Single(sprites.Names.ToArray(), n => n.Text == "Tester");
            // The camera went halfway too, so the head stays where a followed head belongs: mid-window.
            AssertNear(ScreenSpace.WorldToPixel(camera, halfway), mask.Center);
            // Half of the 1280 pixel width that LookAt sets by default.
            Assert.Equal(640f, mask.Center.X, 2);
            Assert.Equal(ScreenSpace.WorldToPixel(camera, halfway).X, name.Anchor.X, 2);
        }

        // Capture and gather, warm, allocate nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Gather and Capture have already run above, so what they allocate on first use falls
        // outside the measured loop.
        for (var i = 0; i < 5; i++)
        {
            motion.Capture(world, camera);
            using (motion.Camera(camera))
            {
                sprites.Gather(test.Arena);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Copies the sprites in draw order into a new list. That allocates, so call it outside the
    /// measured part.
    /// </summary>
    private static List<Sprite> Drawn(SpriteList list)
    {
        var result = new List<Sprite>();
        for (var i = 0; i < list.Count; i++)
        {
            result.Add(list.InDrawOrder(i));
        }

        return result;
    }

    /// <summary>
    /// The tolerance is in pixels. At 720 pixels for 120 units a unit is 6 pixels, so a head left
    /// at its step place, 0.25 units off, would miss by 1.5 and fail.
    /// </summary>
    private static void AssertNear(XnaVector2 expected, XnaVector2 actual, float tolerance = 0.05f)
    {
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y)) <= tolerance, $"expected {expected}, drawn at {actual}");
    }
}
