/*
 * Pins down how a snake's points, game state and colours turn into the records and materials of
 * its entities, and where the spawner places it. A test builds a fresh arena, sets the game state
 * or skin lists first, creates a snake through the spawner, and then reads the result from the
 * entity world. Colours are reached in two steps, from a head or piece to its ball or glow entity
 * and from there to the material. The placement tests steer the outcome by blocking spawn points
 * and moving the player tracker.
 */
using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Snakes;

public class SnakeObjectTests
{
    /// <summary>
    /// The rows sit on both sides of each step. Up to 650 points a piece costs three points,
    /// rounded down: 250 / 3 gives 83 and 650 / 3 gives 216. At 651 the body drops to 2 pieces, and
    /// at 1501 it goes to 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(250, 83)]
    [InlineData(150, 50)]
    [InlineData(650, 216)]
    [InlineData(651, 2)]
    [InlineData(1500, 2)]
    [InlineData(1501, 10)]
    [InlineData(45000, 10)]
    public void Pieces_at_creation_follow_the_points(int points, int pieces)
    {
        var arena = TestArena.Build();
        var snake = arena.Spawner.CreateNewSnake(points, "s", new Vector3(5, 0, 5), null, null, false, "", false)!;
        Assert.Equal(pieces, snake.snakePieces);
        Assert.Equal(pieces, arena.Scene.World.Get<SnakeHeadPartsData>(snake.snakeHead).snakeParts);
    }

    /// <summary>
    /// The rows lie on one straight line, 1 + 0.75 * points / 850. For 250 points that is 1 +
    /// 0.2205882, and for 8500 it is 1 + 7.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(850, 1.75f)]
    [InlineData(8500, 8.5f)]
    [InlineData(250, 1.2205882f)]
    public void Thickness_grows_with_points(int points, float expected)
    {
        // The returned arena is not needed, since building it also sets the static
        // SnakeSpawner.Instance used next.
        TestArena.Build();
        var snake = SnakeSpawner.Instance.CreateNewSnake(points, "s", new Vector3(5, 0, 5), null, null, false, "", false)!;
        Assert.Equal(expected, snake.GetSnakeScale(), 4);
    }

    /// <summary>
    /// Player and bot differ even in the same state: a cruising player has 1.2 outside a duel where
    /// a bot has 1.0. In a duel a boost only doubles the speed instead of reaching 5. MemberData
    /// reads this by name, so it must stay public and static.
    /// </summary>
    public static TheoryData<STATE, bool, bool, float, float> SpeedTable => new()
    {
        // state, player, boosting, multiplier, follow fraction
        { STATE.IN_GAME, true, false, 1.2f, 0.25f },
        { STATE.IN_GAME, true, true, 5.0f, 0.5f },
        { STATE.TEAM2X2, true, true, 5.0f, 0.5f },
        { STATE.IN_DUEL, true, false, 1.0f, 0.35f },
        { STATE.IN_DUEL, true, true, 2.0f, 0.4f },
        { STATE.IN_GAME, false, false, 1.0f, 0.25f },
        { STATE.IN_GAME, false, true, 5.0f, 0.35f },
        { STATE.IN_DUEL, false, true, 2.0f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(SpeedTable))]
    public void Speed_and_follow_fraction_reach_the_head_record(STATE state, bool player, bool boosting, float multiplier, float fraction)
    {
        var arena = TestArena.Build();
        arena.GameManager.state = state;
        var snake = arena.Spawner.CreateNewSnake(250, "s", new Vector3(5, 0, 5), null, null, player, "", false)!;
        if (boosting)
            snake.SpeedBoost();
        else
            snake.SpeedNormal();
        var head = arena.Scene.World.Get<SnakeHeadData>(snake.snakeHead);
        Assert.Equal(multiplier, head.speedMultiplier);
        Assert.Equal(fraction, head.headDiff);
        // The base speed stays at 25 in all rows; boosting changes the multiplier, not this field.
        Assert.Equal(25f, head.speed);
    }

    /// <summary>
    /// Position 0 is the head. Two colours alternate from the second one, three repeat as second,
    /// first, third, and the other counts tested use the first colour throughout.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1, 0, 1, 0 })]
    [InlineData(3, new[] { 1, 0, 2, 1, 0, 2 })]
    [InlineData(4, new[] { 0, 0, 0, 0, 0, 0 })]
    public void Colour_pattern_by_number_of_colours(int count, int[] expected)
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], SkinsManager.SetColorOnSnake(i, count));
    }

    [Fact]
    public void A_two_solid_ai_snake_alternates_starting_with_its_second_colour_on_the_head()
    {
        var arena = TestArena.Build();
        ECSSnake snake;
        int seed = 0;
        // The colour type is drawn at random, so seeds are tried in turn until a two-colour snake
        // appears. Equal colours are rejected as well, since alternation between them would prove
        // nothing.
        do
        {
            Coil.Engine.Maths.RandomSource.SeedShared(seed++);
            snake = arena.Spawner.CreateNewSnake(90, "ai", new Vector3(5, 0, 5), null, null, false, "", false)!;
        }
        while (snake.colorMaterialType != COLOR_MATERIAL_TYPE.TWO_SOLID || snake.snakeMaterialColor[0].color == snake.snakeMaterialColor[1].color);

        var world = arena.Scene.World;
        var ballOf = (Coil.Engine.Entities.Entity e) => world.Get<RenderMesh>(world.Get<SnakeBallColorData>(e).snakeBallEntity).material;
        var glowOf = (Coil.Engine.Entities.Entity e) => world.Get<RenderMesh>(world.Get<SnakeGlowData>(e).glowEntity).material;
        Assert.Same(snake.snakeMaterialColor[1], ballOf(snake.snakeHead));
        Assert.Null(glowOf(snake.snakeHead));
        // 90 points give 30 pieces, so pieces 1 and 2 exist.
        var piece1 = PieceAt(world, snake, 1);
        var piece2 = PieceAt(world, snake, 2);
        Assert.Same(snake.snakeMaterialColor[0], ballOf(piece1));
        Assert.Same(snake.snakeMaterialColor[1], ballOf(piece2));
    }

    [Fact]
    public void A_team_snake_wears_only_the_shared_team_colour()
    {
        var arena = TestArena.Build();
        arena.GameManager.state = STATE.TEAM2X2;
        var snake = arena.Spawner.CreateNewSnake(90, "You", new Vector3(5, 0, 5), null, null, true, "B", false)!;
        var world = arena.Scene.World;
        // Team B has index 1, which picks the second team colour.
        Assert.Same(arena.Skins.teamColors[1], world.Get<RenderMesh>(world.Get<SnakeBallColorData>(snake.snakeHead).snakeBallEntity).material);
        Assert.Null(world.Get<RenderMesh>(world.Get<SnakeGlowData>(snake.snakeHead).glowEntity).material);
    }

    [Fact]
    public void The_players_three_colours_are_laid_in_the_pattern_and_made_translucent_below_full_opacity()
    {
        var arena = TestArena.Build();
        var skins = arena.Skins;
        var progress = arena.Progress;
        // The three lists are parallel: the same index must mean the same palette entry in each,
        // so they are cleared and refilled together.
        progress.colorOnSnake.Clear();
        progress.materialOnSnake.Clear();
        progress.materialSprintOnSnake.Clear();
        foreach (int k in new[] { 2, 7, 11 })
        {
            progress.colorOnSnake.Add(skins.snankeColors[k]);
            progress.materialOnSnake.Add(skins.materialColors[k]);
            progress.materialSprintOnSnake.Add(skins.materialSprintColors[k]);
        }
        // Anything below 1 makes the snake wear its sprint materials, with this value as their
        // alpha. It is a static setting and must be in place before the snake is created.
        GamePrefs.PLAYER_TRASNPARENCY = 0.4f;
        arena.GameManager.state = STATE.IN_GAME;
        var snake = arena.Spawner.CreateNewSnake(90, "You", new Vector3(5, 0, 5), null, null, true, "", false)!;
        var world = arena.Scene.World;
        var headBall = world.Get<RenderMesh>(world.Get<SnakeBallColorData>(snake.snakeHead).snakeBallEntity).material!;
        var headGlow = world.Get<RenderMesh>(world.Get<SnakeGlowData>(snake.snakeHead).glowEntity).material!;
        // Entity 0 takes the second colour, translucent on both ball and glow.
        Assert.Same(snake.snakeMaterialSprintColor[1], headBall);
        Assert.Same(headBall, headGlow);
        Assert.Equal(0.4f, headBall.color.a);
        // The head takes index 1 of the chosen 2, 7 and 11, hence palette entry 7.
        Assert.Equal(skins.snankeColors[7].r, headBall.color.r);
        // With three colours the pattern repeats every three positions, so piece 3 wears the same
        // material as the head.
        var piece3 = PieceAt(world, snake, 3);
        Assert.Same(snake.snakeMaterialSprintColor[1], world.Get<RenderMesh>(world.Get<SnakeBallColorData>(piece3).snakeBallEntity).material);
        // The palette's own materials are copies, never changed by the player's opacity.
        Assert.Equal(Palette.SprintAlpha, skins.materialSprintColors[7].color.a);
    }

    [Fact]
    public void An_ai_snake_lands_at_the_origin_when_no_point_is_free_and_every_draw_is_near_the_player()
    {
        var arena = TestArena.Build();
        var spawner = arena.Spawner;
        spawner.CreateNewSnake(250, "You", new Vector3(5, 0, 5), null, null, true, "", false);
        // A positive canSpawn means the point is still cooling down, which rules out all fixed
        // points and leaves only random draws.
        foreach (var point in spawner.aiSpawnPoints)
            point.canSpawn = 5f;
        spawner.playerTracker.position = Vector3.Zero;
        // Every raw word maps to the middle of each range: every disc draw is the centre, next to the player.
        Coil.Engine.Maths.RandomSource.SetShared(Coil.Engine.Maths.RandomSource.Replay(0x8000_0000u));
        var snake = spawner.CreateNewSnake(250, "ai", Vector3.Zero, null, null, false, "", false)!;
        Assert.Equal(Vector3.Zero, arena.Scene.World.Get<Coil.Engine.Transforms.Position>(snake.snakeHead).Value);
    }

    [Fact]
    public void Every_point_cooling_down_gives_the_origin_and_blocks_nothing()
    {
        var arena = TestArena.Build();
        var spawner = arena.Spawner;
        foreach (var point in spawner.aiSpawnPoints)
            point.canSpawn = 3f;
        // The snake is created first because GetRandomSpawnPoint takes an existing snake; the call
        // below is then tested apart from creation.
        var snake = spawner.CreateNewSnake(250, "s", new Vector3(1, 0, 1), null, null, false, "", false)!;
        Assert.Equal(Vector3.Zero, spawner.GetRandomSpawnPoint(snake));
        Assert.All(spawner.aiSpawnPoints, p => Assert.Equal(3f, p.canSpawn));
    }

    [Fact]
    public void A_free_spawn_point_far_from_the_player_is_chosen_and_blocked_by_the_snakes_points()
    {
        var arena = TestArena.Build();
        var spawner = arena.Spawner;
        spawner.CreateNewSnake(250, "You", Vector3.Zero, null, null, true, "", false);
        // Distance is measured from the tracker, not from the player's head, so moving the tracker
        // is enough to spoil point 0.
        spawner.playerTracker.position = spawner.aiSpawnPoints[0].sceneObject.position;
        for (int i = 2; i < spawner.aiSpawnPoints.Length; i++)
            spawner.aiSpawnPoints[i].canSpawn = 1f;
        var snake = spawner.CreateNewSnake(3000, "s", new Vector3(1, 0, 1), null, null, false, "", false)!;
        var chosen = spawner.GetRandomSpawnPoint(snake);
        // Point 0 is under the player, so only point 1 qualifies.
        Assert.Equal(spawner.aiSpawnPoints[1].sceneObject.position, chosen);
        // The chosen point's cooldown was set from the 3000 points of the snake; the other points
        // keep theirs.
        Assert.Equal(20f, spawner.aiSpawnPoints[1].canSpawn);
    }

    /// <summary>
    /// Searches the snake's group for the piece with this index, counting from 1 behind the head.
    /// The head belongs to the group too, so PieceData is tested before it is read. Throws when the
    /// snake has no such piece.
    /// </summary>
    internal static Coil.Engine.Entities.Entity PieceAt(Coil.Engine.Entities.EntityWorld world, ECSSnake snake, int index)
    {
        foreach (var e in world.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            if (world.Has<PieceData>(e) && world.Get<PieceData>(e).pieceIndex == index)
                return e;
        }
        throw new InvalidOperationException($"no piece {index}");
    }
}
