/*
 * Runs a real arena, lets MinimapDots gather from it and compares the dots and the player's arrow
 * with the snakes' own positions, points and crowns. Play brings the scene to a running arcade
 * game, Face sets a head's place and heading directly, and OnMap computes where a snake belongs on
 * the map. Gather reads the scene as it stands, so tests change entities first and gather
 * afterwards without another tick between. Map coordinates are world X and Z divided by the
 * field's radius.
 */
using System.Numerics;
using Coil.Desktop.Input;
using Coil.Desktop.Views.Hud;
using Coil.Engine.Maths;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Snakes;

namespace Coil.Desktop.Tests.Scene;

/// <summary>What the minimap would show, gathered from a real scene without a graphics device.</summary>
[Collection(SceneCollection.Name)]
public sealed class MinimapDotsTests : IDisposable
{
    private readonly TestArena _test = new();
    private readonly MinimapDots _dots = new();

    public void Dispose() => _test.Dispose();

    /// <summary>An arcade game after <paramref name="seconds"/> of the menu's arena (it fills by one snake each half second).</summary>
    private ECSSnake Play(double seconds = 2)
    {
        // The menu's arena runs first so that the game has other snakes in it: at one each half
        // second, 2 seconds bring about 4 and 12 seconds about 24.
        var arena = _test.Arena;
        arena.RunSeconds(seconds);
        arena.GameManager.PlayWithAI();
        for (var i = 0; i < 240 && ArcadeStart.LivePlayer(arena) is null; i++)
        {
            arena.RunFrames(1);
        }

        return ArcadeStart.LivePlayer(arena) ?? throw new InvalidOperationException("No player's snake after a start");
    }

    /// <summary>
    /// Heading 0 looks along +Z and 90 along +X. The values go straight into the head's components,
    /// so a tick before the gather could move the head away from them.
    /// </summary>
    private void Face(ECSSnake snake, Vector3 at, float headingDegrees)
    {
        var radians = headingDegrees * MathF.PI / 180f;
        _test.World.Get<Position>(snake.snakeHead).Value = at;
        _test.World.Get<Rotation>(snake.snakeHead).Value = Rotations.LookRotation(new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)));
    }

    [Fact]
    public void Nothing_is_mapped_from_the_menu()
    {
        // After 2 seconds the menu's arena has snakes, so a count of zero shows they are left out,
        // not that there are none.
        _test.Arena.RunSeconds(2);
        _dots.Gather(_test.Arena);
        Assert.False(_dots.Shown);
        Assert.Equal(0, _dots.Count);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(225f, -0.7071f, -0.7071f)]
    public void The_player_is_an_arrow_at_its_place_on_the_field_along_its_heading(float heading, float x, float y)
    {
        var player = Play();
        Face(player, new Vector3(750f, 0f, -300f), heading);

        _dots.Gather(_test.Arena);

        Assert.True(_dots.Shown && _dots.HasPlayer);
        // The expected point follows from a radius of 1500: 750 / 1500 = 0.5 and -300 / 1500 =
        // -0.2, with world Z as the map's Y.
        Assert.Equal(new Vector2(0.5f, -0.2f), _dots.Player);
        Assert.Equal(x, _dots.PlayerForward.X, 3);
        Assert.Equal(y, _dots.PlayerForward.Y, 3);
    }

    [Fact]
    public void The_biggest_snakes_are_dots_the_crowned_one_always_among_them_and_never_the_player()
    {
        var player = Play(seconds: 12);
        var arena = _test.Arena;
        var others = arena.Spawner.snakes.Where(s => s is not null && s != player && !s.isDestroyed).ToList();
        // With fewer snakes than dots everyone would be shown, and the choice by size would go
        // untested.
        Assert.True(others.Count > MinimapDots.MaxDots, $"{others.Count} snakes");
        // The crown on a small snake (the ranking refreshes late) still shows; the player's own points beat everyone's.
        var small = others.MinBy(s => s!.points)!;
        foreach (var s in others)
        {
            arena.Spawner.ToggleCrown(s!, s == small);
        }

        // The highest score in the arena would win the player a dot if the gather did not leave
        // the player out.
        player.points = 1_000_000;
        _dots.Gather(arena);

        var dots = _dots.Dots.ToArray();
        Assert.Equal(MinimapDots.MaxDots, dots.Length);
        var leader = Assert.Single(dots, d => d.Leader);
        Assert.Equal(OnMap(small), leader.At);
        // The leader uses one of the MaxDots places, so the next MaxDots - 1 by points fill the
        // rest. Sets are compared because the dots come in drawing order, not by rank.
        var expected = others.Where(s => s != small).OrderByDescending(s => s!.points).Take(MinimapDots.MaxDots - 1).Select(OnMap).ToHashSet();
        Assert.Equal(expected, dots.Where(d => !d.Leader).Select(d => d.At).ToHashSet());
        Assert.DoesNotContain(dots, d => d.At == _dots.Player);
        // Drawn smallest first, so bigger dots lie on top, and the leader last.
        Assert.True(dots[^1].Leader);
        // Each dot is paired with the next one. The last pair ends in the leader, which is drawn
        // on top whatever its weight, so that pair is left out.
        Assert.All(dots.Zip(dots.Skip(1)).SkipLast(1), p => Assert.True(p.First.Weight <= p.Second.Weight));
        Assert.All(dots.Where(d => !d.Leader), d => Assert.Equal(MinimapDots.ArcadeDot, d.Color));
        Assert.Equal(MinimapDots.LeaderDot, leader.Color);
    }

    [Fact]
    public void In_a_team_mode_every_dot_wears_its_teams_colour()
    {
        var arena = _test.Arena;
        arena.RunSeconds(2);
        arena.GameManager.PlayWithTeam3x3();
        for (var i = 0; i < 900 && ArcadeStart.LivePlayer(arena) is null; i++)
        {
            arena.RunFrames(1);
        }

        Assert.NotNull(ArcadeStart.LivePlayer(arena));
        // The teams fill in a snake at a time.
        for (var i = 0; i < 1200 && arena.Spawner.snakes.Count(x => x is { isDestroyed: false, isPlayerSnake: false }) < 4; i++)
        {
            arena.RunFrames(1);
        }

        _dots.Gather(arena);

        // Dots are opaque, so the team colours are compared with their alpha raised to 1.
        var teamColours = arena.Skins.teamColors.Select(m => m.color with { a = 1f }).ToList();
        Assert.True(_dots.Count >= 3, $"{_dots.Count} dots");
        Assert.All(_dots.Dots.ToArray(), d => Assert.Contains(d.Color, teamColours));
        // The check above would also pass if every dot wore the same team's colour.
        Assert.True(_dots.Dots.ToArray().Select(d => d.Color).Distinct().Count() >= 2, "one colour for every team");
    }

    [Fact]
    public void A_snake_a_step_past_the_rim_stays_on_the_map()
    {
        var player = Play();
        Face(player, new Vector3(FieldBounds.Radius * 1.2f, 0f, 0f), 0f);
        _dots.Gather(_test.Arena);
        // A distance of 1.2 radii is pulled back to 1, the edge of the map.
        Assert.Equal(new Vector2(1f, 0f), _dots.Player);
    }

    [Fact]
    public void A_warm_gather_allocates_nothing()
    {
        Play();
        // The first gathers may allocate while buffers grow and code is compiled, so they run
        // before the measurement.
        _dots.Gather(_test.Arena);
        _dots.Gather(_test.Arena);

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _dots.Gather(_test.Arena);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Does not pull positions back to the rim, so it matches a dot only for a snake inside the
    /// field.
    /// </summary>
    private Vector2 OnMap(ECSSnake? snake)
    {
        var p = _test.World.Get<Position>(snake!.snakeHead).Value;
        return new Vector2(p.X, p.Z) / FieldBounds.Radius;
    }
}
