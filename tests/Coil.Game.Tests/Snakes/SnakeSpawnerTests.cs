/*
 * Tests the life of a snake in the spawner: creation of its chained entities, immunity, sprinting,
 * removal, and the starts of the game modes. Each test builds its own arena, acts through the
 * spawner, and compares three views that must agree: the snakes table indexed by snakeId, the
 * shared counters in SnakeEnvironment, and the entity world. Some effects are immediate and others
 * need frames to run, so whether a test steps time before a check is part of what it states. Piece
 * counts follow from the points, for example 250 points give 83 pieces.
 */
using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Entities;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Snakes;

public class SnakeSpawnerTests
{
    /// <summary>
    /// The rows cover a long body, the shortest one with a piece, and a high score whose body is
    /// capped at 10.
    /// </summary>
    [Theory]
    [InlineData(250, 83)]
    [InlineData(3, 1)]
    [InlineData(2000, 10)]
    public void A_new_snake_has_one_buffer_element_per_piece_plus_the_head_and_a_chained_body(int points, int pieces)
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        var spawn = new Vector3(30, 0, -40);
        var snake = arena.Spawner.CreateNewSnake(points, "s", spawn, null, null, false, "", false)!;

        var buffer = world.GetBuffer<SnakePartBuffer>(snake.snakeHead);
        Assert.Equal(pieces + 1, buffer.Length);
        // All elements start at the spawn position, so the body begins folded onto the head and
        // only stretches out as it moves.
        Assert.All(buffer.AsSpan().ToArray(), b => Assert.Equal(spawn, b.savedPosition));

        // The tail is kept both in the head's record and on the snake object, and the two must
        // name the same entity.
        var last = world.Get<SnakeLastPartData>(snake.snakeHead).lastPiece;
        Assert.Equal(pieces, world.Get<PieceData>(last).pieceIndex);
        Assert.Equal(snake.lastPiece, last);
        // Walking from the tail reaches the head after exactly `pieces` steps.
        var e = last;
        for (int i = pieces; i >= 1; i--)
        {
            Assert.Equal(i, world.Get<PieceData>(e).pieceIndex);
            Assert.Equal(i, world.Get<PieceScaleData>(e).pieceIndex);
            e = world.Get<PieceNodeData>(e).entityToFollow;
        }
        Assert.Equal(snake.snakeHead, e);
    }

    /// <summary>
    /// Three points buy a piece, so 2 points give none. The tail then falls back to the head, which
    /// keeps lastPiece valid.
    /// </summary>
    [Fact]
    public void A_snake_without_pieces_has_its_head_as_tail_and_one_buffer_element()
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        var snake = arena.Spawner.CreateNewSnake(2, "tiny", new Vector3(1, 0, 1), null, null, false, "", false)!;
        Assert.Equal(0, snake.snakePieces);
        Assert.Equal(snake.snakeHead, world.Get<SnakeLastPartData>(snake.snakeHead).lastPiece);
        Assert.Equal(1, world.GetBuffer<SnakePartBuffer>(snake.snakeHead).Length);
    }

    /// <summary>
    /// An empty or unknown letter gives team index -1 on the snake object, but the records then
    /// hold the snake's own id instead.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("A", 0)]
    [InlineData("B", 1)]
    [InlineData("C", 2)]
    [InlineData("D", -1)]
    public void Team_ids_reach_the_head_the_pieces_and_the_sensor(string team, int teamIndex)
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        // Takes slot 0, so the snake under test gets id 1. Without it the fallback id would be 0,
        // the same as team A and as an unset field.
        arena.Spawner.CreateNewSnake(100, "first", new Vector3(1, 0, 1), null, null, false, "", false);
        var snake = arena.Spawner.CreateNewSnake(100, "s", new Vector3(1, 0, 1), null, null, false, team, false)!;
        int expected = teamIndex >= 0 ? teamIndex : snake.snakeId;
        Assert.Equal(teamIndex, snake.teamId);
        Assert.Equal(expected, world.Get<SnakeHeadData>(snake.snakeHead).teamId);
        var sensor = world.Get<SnakeHeadTargetData>(snake.snakeHead).ai;
        Assert.Equal(expected, world.Get<AIData>(sensor).teamId);
        Assert.Equal(snake.snakeId, world.Get<AIData>(sensor).snakeId);
        Assert.Equal(snake.snakeHead, world.Get<AIData>(sensor).headTargetData);
        // The group also holds the head, which has no piece record to read.
        foreach (var e in world.GroupMembers<SnakeGroupData>(snake.snakeId))
        {
            if (world.Has<PieceData>(e))
                Assert.Equal(expected, world.Get<PieceData>(e).teamId);
        }
    }

    [Fact]
    public void Heads_are_immune_for_two_seconds_and_pause_and_unpause_follow_the_given_time()
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        var spawner = arena.Spawner;
        var a = spawner.CreateNewSnake(100, "a", new Vector3(1, 0, 1), null, null, false, "", false)!;
        var b = spawner.CreateNewSnake(100, "b", new Vector3(9, 0, 1), null, null, false, "", false)!;
        // The two checks at 1.9 s and 2.1 s enclose the two second limit.
        arena.RunSeconds(1.9);
        Assert.True(world.Get<SnakeHeadData>(a.snakeHead).isImmune);
        arena.RunSeconds(0.2);
        Assert.False(world.Get<SnakeHeadData>(a.snakeHead).isImmune);

        spawner.PauseAllSnakes();
        // Pausing reuses isDead to stop a snake. Only shouldDestroy tells a real death from a
        // pause, so it must stay false here.
        Assert.True(world.Get<SnakeHeadData>(b.snakeHead).isDead);
        Assert.False(world.Get<SnakeHeadData>(b.snakeHead).shouldDestroy);
        // Clears the pause and grants a new immunity of about one second, checked at 0.9 s and 1.1
        // s.
        spawner.ActivateSnakesAI_Duel();
        Assert.False(world.Get<SnakeHeadData>(b.snakeHead).isDead);
        Assert.True(world.Get<SnakeHeadData>(b.snakeHead).isImmune);
        arena.RunSeconds(0.9);
        Assert.True(world.Get<SnakeHeadData>(b.snakeHead).isImmune);
        arena.RunSeconds(0.2);
        Assert.False(world.Get<SnakeHeadData>(b.snakeHead).isImmune);
    }

    [Fact]
    public void The_arcade_player_arrives_half_a_second_after_the_start_and_counts_a_level()
    {
        var arena = TestArena.Build();
        Preferences.SetInt("level_count", 4);
        arena.RunFrames(1);
        arena.Spawner.StartGameWithAI();
        // At 60 frames a second the half second delay is 30 frames: after 29 the player is still
        // missing, and after 31 it must be there.
        arena.RunFrames(29);
        Assert.Null(arena.Spawner.playerSnake);
        arena.RunFrames(2);
        Assert.NotNull(arena.Spawner.playerSnake);
        Assert.Equal(250, arena.Spawner.playerSnake!.points);
        // The stored count was 4, and the start of the round adds one.
        Assert.Equal(5, Preferences.GetInt("level_count"));
        // Created this frame or the one before, so at most two steps of 1.2 from its spawn point.
        var head = arena.Scene.World.Get<Position>(arena.Spawner.playerSnake.snakeHead).Value;
        Assert.Contains(arena.Spawner.playerSpawnPoints, p => Vector3.Distance(p, head) <= 2.5f);
    }

    [Fact]
    public void A_full_table_keeps_its_last_slot_free_and_says_so()
    {
        var arena = TestArena.Build();
        // Three points give one piece each, which fills the table with small bodies. The loop
        // stops one short of the table size because the last slot is never handed out.
        for (int i = 0; i < GameConstants.TOTAL_SNAKES - 1; i++)
            Assert.NotNull(arena.Spawner.CreateNewSnake(3, "s" + i, new Vector3(i, 0, 0), null, null, false, "", false));
        // Taken before the refused call, to show that a refusal creates no entities and leaves
        // nothing to clean up.
        int entities = arena.Scene.World.EntityCount;
        using var log = Log.Capture();
        Assert.Null(arena.Spawner.CreateNewSnake(3, "extra", Vector3.One, null, null, false, "", false));
        Assert.Null(arena.Spawner.snakes[GameConstants.TOTAL_SNAKES - 1]);
        Assert.Equal(entities, arena.Scene.World.EntityCount);
        Assert.Equal(GameConstants.TOTAL_SNAKES - 1, SnakeEnvironment.Singleton.CounterSnake);
        // The log line must name the snake that was turned away.
        Assert.Contains(log.Lines, l => l.Contains("extra", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_the_upper_slots_keeps_the_survivors_timers_so_they_lose_immunity_on_time()
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        var spawner = arena.Spawner;
        var survivors = new List<ECSSnake>();
        var cleared = new List<ECSSnake>();
        for (int i = 0; i < 8; i++)
        {
            // The first five snakes take slots 0 to 4, which is the part that DestroyAllSnakes(5)
            // spares.
            var s = spawner.CreateNewSnake(100, "s" + i, new Vector3(i * 200, 0, 0), null, null, false, "", false)!;
            (i < 5 ? survivors : cleared).Add(s);
        }
        arena.RunSeconds(1);
        spawner.DestroyAllSnakes(5);
        Assert.Equal(5, SnakeEnvironment.Singleton.CounterSnake);
        // The total is now 2.2 s, past the two seconds of immunity. Had the clear also cancelled
        // the survivors' timers, they would stay immune.
        arena.RunSeconds(1.2);
        Assert.All(survivors, s => Assert.False(world.Get<SnakeHeadData>(s.snakeHead).isImmune));
        Assert.All(cleared, s => Assert.True(s.dontSpawnFood));
    }

    [Fact]
    public void Destroying_all_snakes_empties_the_registry_at_once_and_marks_every_head()
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        for (int i = 0; i < 40; i++)
            arena.Spawner.CreateNewSnake(200, "s" + i, new Vector3(i * 20, 0, 0), null, null, false, "", false);
        // No frame runs after this call, so the checks see its immediate effect: counters at zero
        // and heads marked, while the snakes still stand in the table until their bodies are taken
        // away.
        arena.Spawner.DestroyAllSnakes();
        Assert.Equal(0, SnakeEnvironment.Singleton.CounterSnake);
        Assert.Equal(0, SnakeEnvironment.Singleton.counterPiece);
        foreach (var snake in arena.Spawner.snakes)
        {
            if (snake is null)
                continue;
            var head = world.Get<SnakeHeadData>(snake.snakeHead);
            Assert.True(head.shouldDestroy && head.isDead && snake.dontSpawnFood);
        }
    }

    [Fact]
    public void Removing_a_snake_whose_entry_is_gone_still_lowers_the_counters_and_frees_the_slot()
    {
        var arena = TestArena.Build();
        var snake = arena.Spawner.CreateNewSnake(250, "s", Vector3.One, null, null, false, "", false)!;
        int pieces = SnakeEnvironment.Singleton.counterPiece;
        arena.Spawner.DestroySnake(snake);
        Assert.Equal(pieces - 83, SnakeEnvironment.Singleton.counterPiece);
        arena.Spawner.RemoveSnake(snake);
        Assert.Equal(pieces - 166, SnakeEnvironment.Singleton.counterPiece);
        Assert.Null(arena.Spawner.snakes[snake.snakeId]);
        Assert.Equal(0, arena.Population.realCount);
    }

    [Fact]
    public void The_crown_material_swaps_on_the_head()
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        var snake = arena.Spawner.CreateNewSnake(250, "s", Vector3.One, null, null, false, "", false)!;
        // The crown is a child entity that exists from creation; showing or hiding it only swaps
        // its material, so no entity is added or removed.
        var crownChild = world.Get<SnakeCrownData>(snake.snakeHead).crownEntity;
        Assert.Same(arena.Spawner.noCrown, world.Get<RenderMesh>(crownChild).material);
        arena.Spawner.ToggleCrown(snake, true);
        Assert.Same(arena.Spawner.crown, world.Get<RenderMesh>(crownChild).material);
        arena.Spawner.ToggleCrown(snake, false);
        Assert.Same(arena.Spawner.noCrown, world.Get<RenderMesh>(crownChild).material);
    }

    [Fact]
    public void A_full_arena_has_the_records_and_entities_the_snakes_imply()
    {
        var arena = TestArena.Build(seed: 11);
        var world = arena.Scene.World;
        var spawner = arena.Spawner;
        // The arena already holds template entities and more before any snake exists, so later
        // counts are measured against this number.
        int templates = world.EntityCount;
        var player = spawner.CreateNewSnake(250, "You", new Vector3(0, 0, 0), null, null, true, "", false)!;
        // For the player this is 1 + 5 + 249 = 255.
        int expectedEntities = 1 + 5 + 83 * 3;  // head, its glow/ball/mask/crown and detector, pieces with glow and ball
        int totalPieces = 83;
        for (int i = 0; i < 60; i++)
        {
            // From 150 to 41450 points, so the arena mixes long bodies at low scores with short
            // ones at high scores.
            int points = 150 + i * 700;
            var s = spawner.CreateNewSnake(points, "ai" + i, Vector3.Zero, null, null, false, "", false)!;
            expectedEntities += 1 + 6 + s.snakePieces * 3;  // an AI head also has its sensor
            totalPieces += s.snakePieces;
        }
        Assert.Equal(61, SnakeEnvironment.Singleton.CounterSnake);
        Assert.Equal(61, spawner.snakes.Count(s => s is not null));
        Assert.Equal(0, player.snakeId);
        Assert.Same(player, spawner.playerSnake);
        Assert.Equal(expectedEntities, world.EntityCount - templates);
        Assert.Equal(totalPieces, world.Count<PieceData>() - 1);      // the template has one too
        Assert.Equal(totalPieces, SnakeEnvironment.Singleton.counterPiece);
        // Only bots have a sensor, so 60 and not 61; the template again accounts for the one taken
        // off.
        Assert.Equal(60, world.Count<SnakeHeadTargetData>() - 1);
        Assert.Equal(1, world.Count<PlayerData>() - 1);
        foreach (var s in spawner.snakes)
        {
            if (s is null)
                continue;
            // Just the head and pieces carry the group record. Glow, ball, mask and the other
            // children are not members.
            Assert.Equal(s.snakePieces + 1, world.GroupMembers<SnakeGroupData>(s.snakeId).Length);
            var p = world.Get<Position>(s.snakeHead).Value;
            // Height is ignored: the arena is a disc of radius 1500 in the X and Z plane.
            Assert.True(new Vector2(p.X, p.Z).Length() <= 1500f);
        }
    }
}

/// <summary>
/// Covers what happens when a slot number outlives its snake. A new bot gets the dead player's
/// snakeId, so anything still keyed by that number could mistake the bot for the player.
/// </summary>
public class PlayerSlotReuseTests
{
    [Fact]
    public void A_bot_that_takes_the_dead_players_slot_neither_credits_nor_moves_the_players_place_of_death()
    {
        var arena = TestArena.Build();
        var world = arena.Scene.World;
        var spawner = arena.Spawner;
        var player = spawner.CreateNewSnake(250, "You", new Vector3(300, 0, 300), null, null, true, "", false)!;
        arena.RunFrames(1);
        // Records the place of death by hand, as the value that the bot's later death must leave
        // untouched.
        spawner.SetTempPlayerTracker(new Vector3(300, 0, 300));
        spawner.DestroySnake(player);
        // The slot is freed in later frames, not by DestroySnake itself, and playerID must go back
        // to -1 with it.
        arena.RunFrames(3);
        Assert.Null(spawner.snakes[player.snakeId]);
        Assert.Equal(-1, spawner.playerID);

        var bot = spawner.CreateNewSnake(250, "bot", new Vector3(-400, 0, 0), null, null, false, "", false)!;
        Assert.Equal(player.snakeId, bot.snakeId);
        // Placed on exactly the same spot, so that the bot runs into a body at once.
        var other = spawner.CreateNewSnake(250, "other", new Vector3(-400, 0, 0), null, null, false, "", false)!;
        // Ends the spawn protection early by writing into the stored record; otherwise the bot
        // would survive its first two seconds.
        world.Get<SnakeHeadData>(bot.snakeHead).isImmune = false;
        arena.RunFrames(2);
        // The bot may be marked as destroyed or already be out of the table, depending on how far
        // the removal has come.
        Assert.True(bot.isDestroyed || spawner.snakes[bot.snakeId] != bot, "the bot spawned on another body dies");
        Assert.Equal(new Vector3(300, 0, 300), spawner.temp_playerTracker);
        Assert.Equal(0, player.killerCounter);
        _ = other;
    }
}

/// <summary>
/// Covers mode starts and state that has to be reset or scaled after creation.
/// </summary>
public class SpawnerModeStartTests
{
    [Fact]
    public void A_team_start_puts_the_player_on_the_first_player_spawn_point_in_the_drawn_team()
    {
        var arena = TestArena.Build(seed: 3);
        arena.RunFrames(1);
        // The state is set before the start so that the player is created under team rules.
        arena.GameManager.state = STATE.TEAM2X2;
        arena.Spawner.StartGame2x2();
        var player = arena.Spawner.playerSnake!;
        var world = arena.Scene.World;
        Assert.Equal(150, player.points);
        // The team start creates the player within the call. No frame has run since, so the
        // position is exact, unlike in the arcade start.
        Assert.Equal(arena.Spawner.playerSpawnPoints[0], world.Get<Position>(player.snakeHead).Value);
        Assert.Contains(player.team, new[] { "A", "B" });
        Assert.Equal(ECSSnake.TeamIndex(player.team), world.Get<SnakeHeadData>(player.snakeHead).teamId);
    }

    [Fact]
    public void A_survivor_of_a_partial_clear_that_was_sprinting_can_sprint_again()
    {
        var arena = TestArena.Build();
        var snake = arena.Spawner.CreateNewSnake(250, "You", new Vector3(5, 0, 5), null, null, true, "", false)!;
        arena.RunFrames(1);
        arena.Spawner.StartSprint(snake);
        arena.RunFrames(5);
        // Keeps slots 0 to 9, and so the player in slot 0, but must still end its sprint. If the
        // sprinting flag stayed set while the speed fell back to 1.2, the next StartSprint could
        // be ignored.
        arena.Spawner.DestroyAllSnakes(10);
        Assert.False(snake.sprinting);
        Assert.Equal(1.2f, arena.Scene.World.Get<SnakeHeadData>(snake.snakeHead).speedMultiplier);
        arena.Spawner.StartSprint(snake);
        arena.RunFrames(2);
        Assert.Equal(5f, arena.Scene.World.Get<SnakeHeadData>(snake.snakeHead).speedMultiplier);
    }

    [Fact]
    public void A_huge_heads_food_detector_grows_with_it()
    {
        var arena = TestArena.Build();
        var snake = arena.Spawner.CreateNewSnake(100000, "giant", new Vector3(5, 0, 5), null, null, false, "", false)!;
        // Gives the systems time to carry the size over to the head's scale and the detector's
        // collider.
        arena.RunFrames(3);
        var world = arena.Scene.World;
        float head = world.Get<Scale>(snake.snakeHead).Value.X;
        foreach (var child in world.LinkedChildren(snake.snakeHead))
        {
            // The detector must reach the rim of the head, which is half its width, with half a
            // unit of tolerance. A fixed radius would end up inside a large head.
            if (world.Has<FoodDetectData>(child))
                Assert.True(world.Get<Coil.Engine.Physics.SphereCollider>(child).radius >= head / 2f - 0.5f);
        }
        // Makes sure the head really is huge, so that the radius check above was a real test.
        Assert.True(head > 64f);
    }
}
