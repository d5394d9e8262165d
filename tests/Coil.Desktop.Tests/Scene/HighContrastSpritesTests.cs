/*
 * Checks the outlines that high contrast puts behind the snakes' balls. A test places a straight
 * snake, points the view at it and calls Gather, which fills the sprite list from the arena; the
 * sprites are then read back in drawing order. The gathered lists belong to one SceneSprites
 * object and are reused, so each Gather replaces the previous frame's content. One test covers
 * solid balls, the other see-through ones and memory use.
 */
using System.Numerics;
using Coil.Desktop.Rendering;
using Coil.Engine.Rendering;
using Coil.Game.Snakes.Records;

namespace Coil.Desktop.Tests.Scene;

/// <summary>High contrast's outlines as a frame would draw them, gathered without a graphics device.</summary>
[Collection(SceneCollection.Name)]
public sealed class HighContrastSpritesTests : IDisposable
{
    private static readonly Vector3 HeadAt = new(-120f, 0f, 80f);

    private readonly TestArena _test = new();
    /// <summary>
    /// Every picture is reported as missing, so no image files are needed.
    /// </summary>
    private readonly SceneSprites _sprites = new(new TextureIds(_ => false));

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Copies the sprites in drawing order, so a position in the result tells what lies over what.
    /// The copy also stays valid after the next Gather.
    /// </summary>
    private List<Sprite> Drawn()
    {
        var result = new List<Sprite>();
        for (var i = 0; i < _sprites.Snakes.Count; i++)
        {
            result.Add(_sprites.Snakes.InDrawOrder(i));
        }

        return result;
    }

    [Fact]
    public void Every_solid_ball_lies_on_a_wider_outline_dark_for_the_body_and_light_for_the_head()
    {
        var snake = _test.StraightSnake(HeadAt, 45f);
        _test.LookAt(HeadAt);
        _sprites.Gather(_test.Arena);
        // Counted with high contrast off, this gives the number of balls that should each get one
        // outline.
        var plain = Drawn().FindAll(s => s.Texture == TextureIds.Ball).Count;

        _sprites.HighContrast = true;
        _sprites.Gather(_test.Arena);
        var drawn = Drawn();
        var pieces = _test.World.Get<SnakeHeadPartsData>(snake.snakeHead).snakeParts;
        var outlines = drawn.FindAll(s => s.Tint == SceneSprites.BodyOutline || s.Tint == SceneSprites.HeadOutline);
        // The body pieces and the head make up the balls, so a snake with 10 pieces shows 11.
        Assert.Equal(pieces + 1, plain);
        Assert.Equal(plain, outlines.Count);
        Assert.Single(outlines, s => s.Tint == SceneSprites.HeadOutline);

        // Each outline is drawn directly before its ball, centred on it and wider by the outline's share.
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Tint != SceneSprites.BodyOutline && drawn[i].Tint != SceneSprites.HeadOutline)
            {
                continue;
            }

            // An outline must be followed by its ball: with another sprite between them, the
            // pairing would not hold.
            var ball = drawn[i + 1];
            Assert.Equal(TextureIds.Ball, ball.Texture);
            Assert.Equal(ball.Center, drawn[i].Center);
            Assert.Equal(ball.Size * SceneSprites.OutlineScale, drawn[i].Size, 3);
        }

        var head = drawn[drawn.FindIndex(s => s.Tint == SceneSprites.HeadOutline) + 1];
        // The head has to be the last ball drawn, so that it lies over the body.
        Assert.Equal(drawn.FindLastIndex(s => s.Texture == TextureIds.Ball), drawn.IndexOf(head));
    }

    [Fact]
    public void See_through_balls_get_no_outline_and_a_warm_gather_still_allocates_nothing()
    {
        var snake = _test.StraightSnake(HeadAt, 10f);
        foreach (var e in _test.World.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            // Each body entity points to a separate ball entity that holds the mesh, so the
            // material is swapped there.
            _test.World.Get<RenderMesh>(_test.World.Get<SnakeBallColorData>(e).snakeBallEntity).material =
                new Material("see-through", MaterialKind.Translucent, new Color4(0.2f, 0.8f, 1f, 0.4f));
        }

        _test.LookAt(HeadAt);
        _sprites.HighContrast = true;
        _sprites.Gather(_test.Arena);
        _sprites.Gather(_test.Arena);
        Assert.DoesNotContain(Drawn(), s => s.Tint == SceneSprites.BodyOutline || s.Tint == SceneSprites.HeadOutline);

        // Adds a snake with solid balls, so the measured loop also goes through the outline code.
        _test.StraightSnake(HeadAt + new Vector3(20f, 0f, 0f), 200f);
        // This gather lets the lists grow to the new snake before counting starts; the ten that
        // follow must then manage without new memory.
        _sprites.Gather(_test.Arena);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _sprites.Gather(_test.Arena);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
