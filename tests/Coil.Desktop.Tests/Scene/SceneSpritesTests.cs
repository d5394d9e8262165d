/*
 * Builds snakes and food in a real arena, points the camera at them and checks the sprite lists
 * that SceneSprites.Gather fills: snakes, shadows, food, names and the duel field's edge. A test
 * sets up entities, calls LookAt, then Gather, and compares the result with pixels projected
 * through the same camera. Changes to materials or scales show only after another Gather. Drawn
 * turns a list into paint order, so "under" and "over" become comparisons of indices. Texture ids
 * come from a shared TextureIds that accepts only pictures present in the output folder.
 */
using System.Numerics;
using Coil.Desktop.Rendering;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Coil.Desktop.Tests.Scene;

/// <summary>What a frame would draw, gathered from a real scene without a graphics device.</summary>
[Collection(SceneCollection.Name)]
public sealed class SceneSpritesTests : IDisposable
{
    /// <summary>
    /// X and Z differ in size and sign, so a swapped or mirrored axis moves the expected pixel.
    /// </summary>
    private static readonly Vector3 HeadAt = new(200f, 0f, -150f);

    private readonly TestArena _test = new();
    /// <summary>
    /// A picture counts as present only if its PNG was copied beside the test assembly; otherwise
    /// its sprite would be skipped and the mask and crown tests would fail.
    /// </summary>
    private readonly TextureIds _ids = new(path => File.Exists(Path.Combine(AppContext.BaseDirectory, "Assets", path + ".png")));
    private readonly SceneSprites _sprites;

    public SceneSpritesTests() => _sprites = new SceneSprites(_ids);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The index in the result is the paint order: a later sprite covers an earlier one.
    /// </summary>
    private List<Sprite> Drawn(SpriteList list)
    {
        var result = new List<Sprite>();
        for (var i = 0; i < list.Count; i++)
        {
            result.Add(list.InDrawOrder(i));
        }

        return result;
    }

    /// <summary>
    /// Uses the camera as it is at the time of the call, so LookAt has to come first.
    /// </summary>
    private XnaVector2 Pixel(Vector3 world) => ScreenSpace.WorldToPixel(_test.Arena.Camera, world);

    /// <summary>Gives the head and every piece of <paramref name="snake"/> this glow (none when null).</summary>
    private void SetGlows(ECSSnake snake, Material? glow)
    {
        // The snake's group holds its head as well as its pieces, and each member points to a
        // separate glow entity whose material is replaced here.
        foreach (var e in _test.World.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            _test.World.Get<RenderMesh>(_test.World.Get<SnakeGlowData>(e).glowEntity).material = glow;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(315f)]
    public void Mask_covers_the_head_and_the_crown_sits_ahead_both_turned_with_the_heading(float heading)
    {
        var snake = _test.StraightSnake(HeadAt, heading);
        _test.Arena.Spawner.ToggleCrown(snake, true);
        _test.LookAt(HeadAt);

        _sprites.Gather(_test.Arena);

        var drawn = Drawn(_sprites.Snakes);
        var mask = Assert.Single(drawn, s => s.Texture == _ids.PictureId("Masks/Animals/fox"));
        var crown = Assert.Single(drawn, s => s.Texture == _ids.PictureId("Sprites/crown"));
        var radians = heading * MathF.PI / 180f;
        // The crown is a child of the head, so its forward offset grows with the head's scale. At
        // heading 90 the direction is (1, 0, 0), and the crown sits at the head's X plus local Z
        // times scale.
        var scale = _test.World.Get<Scale>(snake.snakeHead).Value.X;
        var crownLocal = _test.World.Get<LocalTransform>(_test.World.Get<SnakeCrownData>(snake.snakeHead).crownEntity).localPosition;
        var crownWorld = HeadAt + new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * (crownLocal.Z * scale);

        AssertNear(Pixel(HeadAt), mask.Center);
        AssertNear(Pixel(crownWorld), crown.Center);
        // Both angles are folded into one turn first, so 315 degrees and -45 degrees compare as
        // equal.
        Assert.Equal(AngleOf(radians), AngleOf(mask.Rotation), 3);
        Assert.Equal(AngleOf(radians), AngleOf(crown.Rotation), 3);
        // Sizes follow the head's scale and the child's local scale.
        var ppu = 720f / (2f * 60f);
        // The view is 120 units high on 720 pixels, so one unit is 6 pixels. With the crown's
        // local scale of 1.1 the expected size is 6.6 times the head's scale.
        Assert.Equal(scale * 1.1f * ppu, crown.Size, 2);
    }

    [Fact]
    public void Balls_go_tail_first_glows_under_every_ball_and_pictures_over_the_head()
    {
        var snake = _test.StraightSnake(HeadAt, 90f);
        _test.Arena.Spawner.ToggleCrown(snake, true);
        // Give the pieces a glow as a sprinting player's body has.
        SetGlows(snake, new Material("test glow", MaterialKind.Translucent, new Color4(0.2f, 0.9f, 1f, 0.55f)));

        _test.LookAt(HeadAt);
        _sprites.Gather(_test.Arena);

        var drawn = Drawn(_sprites.Snakes);
        // This count leaves the head out, which is why one more glow and one more ball are
        // expected below.
        var pieces = _test.World.Get<SnakeHeadPartsData>(snake.snakeHead).snakeParts;
        Assert.True(pieces > 3, $"the test snake has only {pieces} pieces");
        var glows = drawn.FindAll(s => s.Texture == TextureIds.Glow);
        var balls = drawn.FindAll(s => s.Texture == TextureIds.Ball);
        Assert.Equal(pieces + 1, glows.Count);
        Assert.Equal(pieces + 1, balls.Count);
        // The last glow comes before the first ball, so no piece's glow can cover a neighbouring
        // ball, not just its own.
        Assert.True(drawn.FindLastIndex(s => s.Texture == TextureIds.Glow) < drawn.FindIndex(s => s.Texture == TextureIds.Ball), "a glow is drawn over a ball");

        // Tail first, head's ball last, then the mask and the crown over it.
        for (var i = 1; i < balls.Count; i++)
        {
            Assert.True(balls[i].Depth > balls[i - 1].Depth, $"ball {i} is drawn before a ball below it");
        }

        // Heading 90 looks along +X, so the body trails toward -X with 4 units between pieces.
        // With 5 pieces the tail would lie at X = 200 - 20 = 180.
        AssertNear(Pixel(HeadAt - new Vector3(4f * pieces, 0f, 0f)), balls[0].Center);
        AssertNear(Pixel(HeadAt), balls[^1].Center);
        // The mask and the crown must follow the head's ball directly, in that order; anything
        // drawn between them would shift these indices.
        var headBall = drawn.LastIndexOf(balls[^1]);
        Assert.Equal(_ids.PictureId("Masks/Animals/fox"), drawn[headBall + 1].Texture);
        Assert.Equal(_ids.PictureId("Sprites/crown"), drawn[headBall + 2].Texture);
    }

    [Fact]
    public void Children_without_a_material_or_with_a_clear_one_are_not_drawn()
    {
        var snake = _test.StraightSnake(HeadAt, 0f);
        _test.LookAt(HeadAt);
        _sprites.Gather(_test.Arena);
        // Counted with every child visible, as the baseline for the two removals below. The crown
        // was never switched on, so it is not part of the count.
        var before = _sprites.Snakes.Count;
        Assert.DoesNotContain(Drawn(_sprites.Snakes), s => s.Texture == _ids.PictureId("Sprites/crown"));

        // Two different reasons to skip a child are set up: no material at all on the last piece's
        // ball, and a fully clear colour on the mask. The clear material names a picture that
        // exists, so only its colour can keep it out.
        var firstPiece = _test.World.Get<SnakeLastPartData>(snake.snakeHead).lastPiece;
        _test.World.Get<RenderMesh>(_test.World.Get<SnakeBallColorData>(firstPiece).snakeBallEntity).material = null;
        _test.World.Get<RenderMesh>(_test.World.Get<SnakeMaskData>(snake.snakeHead).entityData).material =
            new Material("invisible", MaterialKind.Picture, Color4.Clear, "Masks/Animals/fox");
        _sprites.Gather(_test.Arena);

        // Each change removes exactly one sprite, hence two fewer than before.
        Assert.Equal(before - 2, _sprites.Snakes.Count);
    }

    [Fact]
    public void Translucent_ball_is_blended_with_its_alpha_and_casts_no_shadow()
    {
        var snake = _test.StraightSnake(HeadAt, 0f);
        _test.LookAt(HeadAt);
        _sprites.Gather(_test.Arena);
        // Taken while every ball is still opaque, so the later difference is the shadow of the one
        // ball that changes.
        var shadows = _sprites.Shadows.Count;

        var ball = _test.World.Get<SnakeBallColorData>(snake.snakeHead).snakeBallEntity;
        _test.World.Get<RenderMesh>(ball).material = new Material("see-through", MaterialKind.Translucent, new Color4(1f, 0.5f, 0f, 0.4f));
        _sprites.Gather(_test.Arena);

        // Texture, centre and depth together must leave one sprite; Single fails on none and on
        // several.
        var head = Drawn(_sprites.Snakes).Single(s => s.Texture == TextureIds.Ball && Near(s.Center, Pixel(HeadAt)) && s.Depth > 0.05f);
        // The tint is premultiplied: red 1 x 0.4 x 255 = 102, green 0.5 x 0.4 x 255 = 51, blue 0,
        // and alpha 0.4 x 255 = 102.
        Assert.Equal((102, 51, 0, 102), (head.Tint.R, head.Tint.G, head.Tint.B, head.Tint.A));
        Assert.Equal(shadows - 1, _sprites.Shadows.Count);
    }

    [Fact]
    public void See_through_bodies_get_a_crisp_ring_at_each_balls_size_over_the_glows_and_under_the_balls()
    {
        var snake = _test.StraightSnake(HeadAt, 90f);
        // Red is clearly the strongest channel, so the tint check further down can tell that the
        // ring took the glow's colour.
        SetGlows(snake, new Material("test glow", MaterialKind.Translucent, new Color4(1f, 0.4f, 0.3f, 0.55f)));

        _test.LookAt(HeadAt);
        _sprites.Gather(_test.Arena);

        var drawn = Drawn(_sprites.Snakes);
        var pieces = _test.World.Get<SnakeHeadPartsData>(snake.snakeHead).snakeParts;
        var rims = drawn.FindAll(s => s.Texture == TextureIds.Rim);
        var balls = drawn.FindAll(s => s.Texture == TextureIds.Ball);
        Assert.Equal(pieces + 1, rims.Count);
        Assert.True(drawn.FindLastIndex(s => s.Texture == TextureIds.Glow) < drawn.FindIndex(s => s.Texture == TextureIds.Rim), "a glow is drawn over a ring");
        // Together with the line above this fixes three layers for the whole snake: glows, then
        // rings, then balls.
        Assert.True(drawn.FindLastIndex(s => s.Texture == TextureIds.Rim) < drawn.FindIndex(s => s.Texture == TextureIds.Ball), "a ring is drawn over a solid ball");
        // The ring outlines the ball, not the wider glow, in the glow's colour.
        var headRim = rims.Single(r => Near(r.Center, Pixel(HeadAt)));
        var headBall = balls.Single(b => Near(b.Center, Pixel(HeadAt)) && b.Depth > 0.05f);
        Assert.Equal(headBall.Size, headRim.Size, 2);
        // The glow's own alpha of 0.55 is about 140 of 255, so a ring above 200 is clearly more
        // solid than the glow it outlines.
        Assert.True(headRim.Tint.R > headRim.Tint.G && headRim.Tint.A > 200, $"ring tint {headRim.Tint}");

        // A see-through ball gets its own ring; an opaque one has none.
        SetGlows(snake, null);

        // The glows are gone and only the head's ball becomes translucent, so exactly one ring may
        // remain, at the head.
        var ball = _test.World.Get<SnakeBallColorData>(snake.snakeHead).snakeBallEntity;
        _test.World.Get<RenderMesh>(ball).material = new Material("see-through", MaterialKind.Translucent, new Color4(0f, 0.5f, 1f, 0.3f));
        _sprites.Gather(_test.Arena);
        var ring = Assert.Single(Drawn(_sprites.Snakes), s => s.Texture == TextureIds.Rim);
        AssertNear(Pixel(HeadAt), ring.Center);
    }

    [Fact]
    public void Only_what_the_camera_sees_is_gathered()
    {
        _test.StraightSnake(HeadAt, 0f);
        _test.Arena.RunFrames(3); // lays the first food batch

        _test.LookAt(HeadAt);
        _sprites.Gather(_test.Arena);
        Assert.True(_sprites.Snakes.Count > 0);
        Assert.True(_sprites.Names.Length > 0);

        // The view reaches 60 units up and down from its centre, so a shift of 400 along Z puts
        // the whole snake and its name out of sight.
        _test.LookAt(HeadAt + new Vector3(0f, 0f, 400f));
        _sprites.Gather(_test.Arena);
        Assert.Equal(0, _sprites.Snakes.Count);
        Assert.Equal(0, _sprites.Shadows.Count);
        Assert.Equal(0, _sprites.Names.Length);

        // Every food dot gathered lies in the view (with its halo's reach), and the whole field shows them all.
        var camera = _test.Arena.Camera;
        // The 100 pixels allowed on each side let in food whose centre is just outside while its
        // halo still reaches the view.
        for (var i = 0; i < _sprites.FoodCores.Count; i++)
        {
            var c = _sprites.FoodCores.InDrawOrder(i).Center;
            Assert.InRange(c.X, -100f, camera.screenWidth + 100f);
            Assert.InRange(c.Y, -100f, camera.screenHeight + 100f);
        }

        _test.LookAt(Vector3.Zero, halfHeight: 1600f);
        _sprites.Gather(_test.Arena);
        // Holds because fresh food has one core each; food from a dead body would add a second
        // core and break the equality.
        Assert.Equal(LiveCount<FoodData>(), _sprites.FoodCores.Count);
    }

    [Fact]
    public void Food_is_an_additive_halo_around_a_dot_of_its_diameter()
    {
        _test.Arena.RunFrames(3);
        // Any piece of food will do, so the enumerator is advanced once and its first entity
        // taken.
        var food = _test.World.Query<FoodData, Position>().GetEnumerator();
        Assert.True(food.MoveNext());
        var item = food.Current;
        var at = _test.World.Get<Position>(item).Value;
        _test.LookAt(at);

        _sprites.Gather(_test.Arena);

        var ppu = 720f / 120f;
        var diameter = _test.World.Get<Scale>(item).Value.X;
        var material = _test.World.Get<RenderMesh>(item).material!;
        // The lists hold all food in view, so the sprites of this piece are found by their centre.
        var core = Enumerable.Range(0, _sprites.FoodCores.Count).Select(i => _sprites.FoodCores.InDrawOrder(i)).First(s => Near(s.Center, Pixel(at)));
        var halo = Enumerable.Range(0, _sprites.FoodHalos.Count).Select(i => _sprites.FoodHalos.InDrawOrder(i)).First(s => Near(s.Center, Pixel(at)));
        Assert.Equal(diameter * SceneSprites.FoodCoreScale * ppu, core.Size, 2);
        Assert.Equal(SceneSprites.Premultiply(material.color), core.Tint);
        // Dividing by FoodCoreScale undoes the core's scaling and gives the food's full diameter
        // in pixels, which the halo has to exceed.
        Assert.True(halo.Size > core.Size / SceneSprites.FoodCoreScale);
        // Under premultiplied blending a sprite with alpha 0 only adds its colour and hides
        // nothing beneath it, which makes the halo additive.
        Assert.Equal(0, halo.Tint.A);
    }

    [Fact]
    public void Body_food_gets_a_bright_centre_over_its_dot_and_ambient_food_does_not()
    {
        _test.Arena.RunFrames(3);
        var food = _test.World.Query<FoodData, Position>().GetEnumerator();
        Assert.True(food.MoveNext());
        var item = food.Current;
        var at = _test.World.Get<Position>(item).Value;
        _test.LookAt(at);
        // Reads the lists anew at each call, so it can be used after either gather. It keeps paint
        // order: index 0 is the dot and index 1 the centre drawn over it.
        List<Sprite> CoresHere() => Enumerable.Range(0, _sprites.FoodCores.Count).Select(i => _sprites.FoodCores.InDrawOrder(i)).Where(s => Near(s.Center, Pixel(at))).ToList();

        _sprites.Gather(_test.Arena);
        Assert.Single(CoresHere());

        // A dead body's food is 20 units across.
        _test.World.Get<Scale>(item).Value = new Vector3(20f);
        _sprites.Gather(_test.Arena);
        var cores = CoresHere();
        Assert.Equal(2, cores.Count);
        // The smaller sprite must come second, or the dot would cover its bright centre.
        Assert.True(cores[1].Size < cores[0].Size);
        var dot = cores[0].Tint;
        var centre = cores[1].Tint;
        // No channel may drop and the sum must rise. Comparing the channels strictly would fail
        // for a dot that already has one at 255.
        Assert.True(centre.R >= dot.R && centre.G >= dot.G && centre.B >= dot.B && centre.R + centre.G + centre.B > dot.R + dot.G + dot.B, $"centre {centre} is not brighter than the dot {dot}");
    }

    [Fact]
    public void Missing_picture_is_skipped_and_looked_up_once()
    {
        var lookups = 0;
        // Finds no picture and counts how often it is asked, which makes repeated lookups visible.
        var ids = new TextureIds(_ =>
        {
            lookups++;
            return false;
        });
        var sprites = new SceneSprites(ids);
        var snake = _test.StraightSnake(HeadAt, 0f, mask: "Masks/Nowhere/nothing");
        _test.LookAt(HeadAt);

        sprites.Gather(_test.Arena);
        var count = sprites.Snakes.Count;
        sprites.Gather(_test.Arena);

        // Two gathers but a single lookup: the failed result is remembered as well, so a missing
        // file is not searched for on every frame.
        Assert.Equal(1, lookups);
        Assert.Equal(count, sprites.Snakes.Count);
        Assert.DoesNotContain(Drawn(sprites.Snakes), s => s.Texture >= TextureIds.FirstPicture);
        // Asked only after the lookup count was checked, so this call cannot affect it.
        Assert.Equal(-1, ids.PictureId(snake.maskMat.texture!));
    }

    [Fact]
    public void Names_sit_above_their_heads_and_mark_the_player()
    {
        var other = _test.StraightSnake(HeadAt, 0f);
        other.snakeName = "Nibbles";
        // Stands 40 units to the right, which is 240 pixels at this zoom, so both heads and names
        // are in view.
        var player = _test.Arena.Spawner.CreateNewSnake(250, "Me", HeadAt + new Vector3(40f, 0f, 0f), null, null, true, null, false)!;
        _test.LookAt(HeadAt);

        _sprites.Gather(_test.Arena);

        var names = _sprites.Names.ToArray();
        var ppu = 720f / 120f;
        var nibbles = Assert.Single(names, n => n.Text == "Nibbles");
        var me = Assert.Single(names, n => n.Text == "Me");
        Assert.False(nibbles.IsPlayer);
        Assert.True(me.IsPlayer);
        // Pixel Y grows downward, so the top of the head is its centre minus half its diameter in
        // pixels, and the gap is subtracted again to go higher.
        var headTop = Pixel(HeadAt).Y - _test.World.Get<Scale>(other.snakeHead).Value.X * 0.5f * ppu;
        Assert.Equal(headTop - SceneSprites.NameGap, nibbles.Anchor.Y, 2);
        Assert.Equal(Pixel(_test.World.Get<Position>(player.snakeHead).Value).X, me.Anchor.X, 2);
    }

    [Fact]
    public void A_crowned_heads_name_clears_its_crown()
    {
        // Heading up the screen, the crown sits right where the name would go.
        var snake = _test.StraightSnake(HeadAt, 0f);
        _test.Arena.Spawner.ToggleCrown(snake, true);
        _test.LookAt(HeadAt);

        _sprites.Gather(_test.Arena);

        var crown = Drawn(_sprites.Snakes).Single(s => s.Texture == _ids.PictureId("Sprites/crown"));
        var name = Assert.Single(_sprites.Names.ToArray());
        // A smaller Y is higher on screen, so the name's anchor must lie at or above the crown's
        // upper edge.
        Assert.True(name.Anchor.Y <= crown.Center.Y - crown.Size / 2f, $"name at {name.Anchor.Y}, crown top at {crown.Center.Y - crown.Size / 2f}");
    }

    [Fact]
    public void Duel_field_edge_is_drawn_only_in_a_duel_that_has_framed_its_field()
    {
        _test.LookAt(Vector3.Zero);
        // The size is set before the first gather, so the missing edge there comes from the mode
        // and not from a field without a size.
        FoodSpawner.Instance.duelModeSpawnSize = new Vector3(50f, 0f, -30f);

        _sprites.Gather(_test.Arena);
        Assert.Null(_sprites.DuelEdge);

        // Searching for opponents: the duel state, but the view is still the one before.
        _test.Arena.GameManager.state = STATE.IN_DUEL;
        _sprites.Gather(_test.Arena);
        Assert.Null(_sprites.DuelEdge);

        // The state alone gave no edge; the food spawner in duel mode as well marks the field as
        // framed.
        FoodSpawner.Instance.foodSpawnType = FoodSpawnType.DuelMode;
        _sprites.Gather(_test.Arena);

        var edge = Assert.NotNull(_sprites.DuelEdge);
        // The spawn size is a corner, so the field runs from -50 to 50 in X and from -30 to 30 in
        // Z. +Z points up the screen, which puts the top left at (-50, 30).
        var topLeft = Pixel(new Vector3(-50f, 0f, 30f));
        var bottomRight = Pixel(new Vector3(50f, 0f, -30f));
        Assert.Equal((topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y), (edge.X, edge.Y, edge.Z, edge.W));
    }

    [Fact]
    public void A_warm_gather_allocates_nothing()
    {
        _test.StraightSnake(HeadAt, 30f);
        _test.Arena.RunFrames(3);
        // The wider view takes in more food around the snake, so the measured gathers have sprites
        // of several kinds to collect.
        _test.LookAt(HeadAt, halfHeight: 400f);
        // Two gathers warm up buffers, cached lookups and compiled code, so the loop below
        // measures only the steady state.
        _sprites.Gather(_test.Arena);
        _sprites.Gather(_test.Arena);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _sprites.Gather(_test.Arena);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Entities with the record, templates left out (queries skip them).</summary>
    private int LiveCount<T>()
        where T : struct
    {
        // Counted by walking the query, the same kind of query that supplies the live food in the
        // other tests.
        var n = 0;
        foreach (var unused in _test.World.Query<T>())
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Going through sine and cosine folds any angle into the range from -pi to pi, so headings a
    /// full turn apart compare as equal.
    /// </summary>
    private static float AngleOf(float radians) => MathF.Atan2(MathF.Sin(radians), MathF.Cos(radians));

    /// <summary>
    /// A tolerance of a hundredth of a pixel absorbs float rounding while still telling
    /// neighbouring balls apart, which lie 24 pixels from each other at the default zoom.
    /// </summary>
    private static bool Near(XnaVector2 a, XnaVector2 b) => XnaVector2.Distance(a, b) < 0.01f;

    private static void AssertNear(XnaVector2 expected, XnaVector2 actual) =>
        Assert.True(XnaVector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
