/*
 * Plays arenas built by the flow fixture and reads the colours off the live snakes, so the palette
 * is judged by what they really wear. The setting is reached in two ways: a click on the settings
 * button during a game, or a preference stored before the arena is built. AiSnakes picks the
 * snakes to look at, and Worn gathers their normal and sprint colours with alpha levelled to 1.
 * The last test compares positions instead, to show that the setting leaves the course of the game
 * alone.
 */
using Coil.Engine.Rendering;
using Coil.Game.Accessibility;
using Coil.Game.Flow;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;
using Coil.Engine.Transforms;

namespace Coil.Game.Tests.Accessibility;

/// <summary>The colour-blind palette in a running arena: the other snakes and the teams wear it, the
/// player keeps their own colours, and a switch repaints everyone at once without changing the game.</summary>
public class ColorBlindPaletteInPlayTests
{
    /// <summary>
    /// Membership is by exact colour, not by nearness, so Worn has to level the alpha before a
    /// lookup here.
    /// </summary>
    private static readonly HashSet<Color4> BlindSafe = [.. Array.ConvertAll(ColorBlindPalette.Snakes, e => e.color)];

    /// <summary>
    /// The spawner's list can hold empty slots and destroyed snakes; both are dropped. The result
    /// is a snapshot that later spawns don't alter.
    /// </summary>
    private static List<ECSSnake> AiSnakes(ArenaScene arena) =>
        arena.Spawner.snakes.Where(s => s is { isDestroyed: false, isPlayerSnake: false }).Select(s => s!).ToList();

    /// <summary>Each AI snake's colours without alpha (glows are see-through versions of the same colours).</summary>
    private static IEnumerable<Color4> Worn(ECSSnake snake) =>
        snake.snakeMaterialColor.Concat(snake.snakeMaterialSprintColor).Select(m => m.color.WithAlpha(1f));

    [Fact]
    public void Switching_the_palette_repaints_every_other_snake_at_once_and_spares_the_players_colours()
    {
        var arena = FlowFixture.Build(seed: 5);
        var player = FlowFixture.StartArcade(arena);
        // Eight snakes give the next check enough colours to find one outside the safe set, which
        // proves that the click has something to repaint.
        FlowFixture.RunUntil(arena, () => AiSnakes(arena).Count >= 8, 1800, "eight AI snakes");
        var playerColours = player.snakeMaterialColor.Select(m => m.color).ToList();
        Assert.Contains(AiSnakes(arena).SelectMany(Worn), c => !BlindSafe.Contains(c));

        // No frame runs between this click and the checks, so the repaint has to happen inside the
        // click.
        arena.Ui.Settings.Access.ColorBlindButton.Click();
        var snakes = AiSnakes(arena);
        Assert.All(snakes, s => Assert.All(Worn(s), c => Assert.Contains(c, BlindSafe)));
        Assert.Equal(playerColours, player.snakeMaterialColor.Select(m => m.color));

        // Snakes born afterwards wear it too.
        var born = new HashSet<ECSSnake>(snakes);
        FlowFixture.RunUntil(arena, () => AiSnakes(arena).Any(s => !born.Contains(s)), 2400, "a newly spawned AI snake");
        Assert.All(AiSnakes(arena), s => Assert.All(Worn(s), c => Assert.Contains(c, BlindSafe)));

        // The same button toggles back, and some snake must again wear a colour outside the safe
        // set.
        arena.Ui.Settings.Access.ColorBlindButton.Click();
        Assert.Contains(AiSnakes(arena).SelectMany(Worn), c => !BlindSafe.Contains(c));
    }

    [Fact]
    public void Teams_wear_the_safe_team_colours_and_the_board_shows_them()
    {
        var store = FlowFixture.ReturningPlayer();
        store.SetInt(AccessibilitySettings.ColorBlindKey, 1);
        var arena = FlowFixture.Build(store);
        FlowFixture.StartMode(arena, STATE.TEAM3X3);
        arena.RunSeconds(2);
        var teamColours = arena.Spawner.snakes.Where(s => s is { isDestroyed: false })
            .Select(s => s!.snakeMaterialColor[0].color).ToHashSet();
        // The first argument is the allowed set: a team colour may be absent from the field, but a
        // foreign one fails.
        Assert.Subset(ColorBlindPalette.Teams.ToHashSet(), teamColours);
        Assert.Equal(ColorBlindPalette.Teams, arena.Scores.infoPoints.Take(3).Select(r => r.nameSnake.color));
    }

    [Fact]
    public void The_palette_changes_colours_only_so_a_seed_plays_the_same_game()
    {
        Vector3Positions(false, out var usual);
        Vector3Positions(true, out var safe);
        Assert.Equal(usual, safe);
    }

    private static void Vector3Positions(bool colorBlind, out List<System.Numerics.Vector3> heads)
    {
        var store = FlowFixture.ReturningPlayer();
        store.SetInt(AccessibilitySettings.ColorBlindKey, colorBlind ? 1 : 0);
        var arena = FlowFixture.Build(store, seed: 9);
        arena.RunSeconds(8);
        heads = AiSnakes(arena).Select(s => arena.Scene.World.Get<Position>(s.snakeHead).Value).ToList();
        // Two empty lists would compare equal and prove nothing.
        Assert.NotEmpty(heads);
    }
}
