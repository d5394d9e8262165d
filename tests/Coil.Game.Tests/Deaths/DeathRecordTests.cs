/*
 * Plays arenas through kills, a time-out and a revive, then checks the life record in
 * arena.Deaths.Life and the texts, colours and visibility of the game-over panel's death screen.
 * The frame-driven arcade and team tests build on ArenaWithBots, keep the player immune while it
 * lives, and stage the collision with DeathFixture.CutOff, which overwrites the immunity flags of
 * both heads and so can kill a protected player. The panel comes some time after the death, so the
 * screen is read after WaitForGameOver or an equal wait. The ranking test is the exception: it
 * calls OnRankingRefreshed itself on a SystemsFixture and runs no frames.
 */
using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Deaths;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;
using Coil.Game.Snakes;
using Coil.Game.Tests.Arena;

namespace Coil.Game.Tests.Deaths;

/// <summary>The record of the player's life, kept as the game runs, and the death screen it writes.</summary>
public class DeathRecordTests
{
    /// <summary>
    /// Waits for eight snakes so that DeathFixture.Bot, which throws when nothing matches, has
    /// killers and victims to choose from. A store passed in must already hold its values, because
    /// the arena is built from it here.
    /// </summary>
    static ArenaScene ArenaWithBots(Coil.Engine.Persistence.PreferencesStore? store = null)
    {
        var arena = FlowFixture.Build(store);
        FlowFixture.RunUntil(arena, () => SnakeEnvironment.Singleton.CounterSnake >= 8, 1200, "a few bots in the menu arena");
        return arena;
    }

    /// <summary>
    /// The limit of 300 frames is five seconds at 60 frames a second, well over the one-second
    /// delay between a death and its panel.
    /// </summary>
    static void WaitForGameOver(ArenaScene arena) =>
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 300, "the game-over panel");

    /// <summary>
    /// Takes the first body colour, or the first sprint colour when the snake has no body colour.
    /// Alpha is forced to 1 because the screen's colours are compared as opaque. A snake with
    /// neither colour throws here.
    /// </summary>
    static Color4 HeadColour(ECSSnake snake) =>
        (snake.GetNextColor(0) ?? snake.GetNextSprintColor(0))!.color.WithAlpha(1f);

    /// <summary>
    /// Expected name, colour and mask are copied into locals before the cut-off, because the killer
    /// is destroyed before the panel is read.
    /// </summary>
    [Fact]
    public void An_arcade_cut_off_names_the_killer_in_its_colours_and_mask_even_after_the_killer_has_died()
    {
        var arena = ArenaWithBots();
        FlowFixture.KeepPlayerImmune(arena);
        var player = FlowFixture.StartArcade(arena);
        // Four seconds of life give the later expectations: a difference of 4.0 between death and
        // spawn time, to one decimal, and "0:04" on the screen.
        arena.RunSeconds(4);
        var killer = DeathFixture.Bot(arena);
        string name = killer.snakeName;
        var colour = HeadColour(killer);
        string? mask = killer.maskMat.texture;
        int points = player.points;

        DeathFixture.CutOff(arena, player, killer);
        // The killer goes before the panel comes: what the screen says was written at the kill.
        arena.Spawner.DestroySnake(killer);
        WaitForGameOver(arena);

        var life = arena.Deaths.Life;
        Assert.Equal(DeathCause.CutOff, life.cause);
        Assert.Equal(4.0, life.deathTime - life.spawnTime, 1);
        var screen = arena.Ui.GameOver.Death;
        Assert.Equal("Cut off by", screen.Cause.text);
        Assert.True(screen.Cause.visible);
        // With a killer to name, the small cause line shows and the headline hides; the duel test
        // below checks the reverse.
        Assert.False(screen.Headline.visible);
        Assert.True(screen.Killer.visible);
        Assert.Equal(name, screen.Killer.text);
        // The name is drawn in the legible form of the colour, while the picture keeps the raw
        // colour, so the two expectations differ for a dark killer.
        Assert.Equal(NameColours.Legible(colour), screen.Killer.color);
        Assert.Equal(colour, screen.KillerPicture[0].color);
        Assert.All(screen.KillerPicture, p => Assert.True(p.visible));
        Assert.Equal(mask, screen.KillerMask.sprite);
        Assert.False(screen.KillerTeam.visible);
        Assert.Equal("0:04", screen.TimeAlive.text);
        Assert.Equal(points.ToString(), screen.Score.text);
        // The length shown follows from the points through the resize system's own rule, so no
        // body pieces are counted here.
        Assert.Equal(SnakeResizeSystem.TargetParts(points).ToString(), screen.Length.text);
        Assert.Equal("0", screen.Kills.text);
        Assert.False(screen.Custom.visible);
    }

    /// <summary>
    /// A rank is better when it is smaller, so the record has to keep 1 while the current place
    /// gets worse.
    /// </summary>
    [Fact]
    public void The_best_rank_of_the_life_is_kept_when_the_snake_falls_back_and_the_kills_are_counted()
    {
        var arena = ArenaWithBots();
        FlowFixture.KeepPlayerImmune(arena);
        var player = FlowFixture.StartArcade(arena);
        // SetPoints writes both the head's component and the snake, so the ranking sees the new
        // value whichever of the two it reads. The second of running time that follows lets the
        // ranking refresh.
        DeathFixture.SetPoints(arena, player, 1_000_000);
        arena.RunSeconds(1);
        Assert.Equal(1, arena.Deaths.Life.bestRank);

        // Back to the bottom of the board: a fresh bot's points beat it.
        DeathFixture.SetPoints(arena, player, 0);
        // This second lets the ranking see the player at 0 points, otherwise the best rank would
        // not be tested against a worse one.
        arena.RunSeconds(1);
        var victim = DeathFixture.Bot(arena);
        DeathFixture.CutOff(arena, victim, player);
        // The condition excludes the first victim: CutOff only proves that its head is dead, and
        // Bot filters on isDestroyed, so it could still be found.
        var killer = DeathFixture.Bot(arena, s => s != victim);
        DeathFixture.CutOff(arena, player, killer);
        WaitForGameOver(arena);

        var screen = arena.Ui.GameOver.Death;
        Assert.Equal("Best rank", screen.RankLabel.text);
        Assert.Equal("#1", screen.Rank.text);
        // Heads that touch the body before it is gone count too, as they do in the statistics.
        Assert.True(player.killerCounter >= 1);
        Assert.Equal(player.killerCounter.ToString(), screen.Kills.text);
    }

    /// <summary>
    /// The first column only labels the case. The life scores 400 where a best is stored and makes
    /// a kill: 400 beats 100 but not 999999, and one kill beats 0 but not 5. A stored best score of
    /// 0 leaves the score line hidden, though the kill is still marked.
    /// </summary>
    public static TheoryData<string, int, int, bool, string, bool, bool> Bests => new()
    {
        // case, stored best score, stored most kills, custom match, score line, kills marked, custom line
        { "a score above the best", 100, 0, false, "New best!", true, false },
        { "a score below the best", 999_999, 5, false, "Best 999999", false, false },
        { "a first game that never grew", 0, 0, false, "", true, false },
        { "a custom match claims nothing", 100, 0, true, "", false, true },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void The_death_screen_marks_a_new_best_against_the_bests_stored_before_the_life(string _, int bestScore, int bestKills, bool custom, string scoreLine, bool killsMarked, bool customLine)
    {
        // The bests are written before the arena is built, so they are the values from before this
        // life. The key spellings must stay exactly as they are.
        var store = FlowFixture.ReturningPlayer();
        store.SetInt("KEY_BEST_SCORE", bestScore);
        store.SetInt("KEY_BEST_KILS", bestKills);
        var arena = ArenaWithBots(store);
        FlowFixture.KeepPlayerImmune(arena);
        ECSSnake player;
        if (custom)
        {
            // A real custom match: its field is laid afresh, so its bots are awaited.
            var before = arena.Spawner.playerSnake;
            arena.GameManager.PlayCustom(new Coil.Game.Arena.MatchSettings { Bots = 8 });
            // The snake from before the call is handed over so that the wait can tell the new
            // player snake from the old one.
            player = FlowFixture.WaitForNewPlayer(arena, before);
            FlowFixture.RunUntil(arena, () => arena.Spawner.snakes.Count(s => s is { isPlayerSnake: false, isDestroyed: false }) >= 8, 1200, "the custom match's bots");
        }
        else
        {
            player = FlowFixture.StartArcade(arena);
        }

        Assert.Equal(custom, arena.Deaths.CustomMatch);
        // With no stored best the player keeps its starting points, which is the game that never
        // grew.
        if (bestScore > 0)
            DeathFixture.SetPoints(arena, player, 400);
        DeathFixture.CutOff(arena, DeathFixture.Bot(arena), player);
        // Two frames separate the player's kill from its own death, so the two contacts do not
        // fall in the same frame.
        arena.RunFrames(2);
        DeathFixture.CutOff(arena, player, DeathFixture.Bot(arena));
        WaitForGameOver(arena);

        var screen = arena.Ui.GameOver.Death;
        // An empty expected line stands for a hidden label, and its text is then not compared.
        Assert.Equal(scoreLine.Length > 0, screen.ScoreBest.visible);
        if (scoreLine.Length > 0)
            Assert.Equal(scoreLine, screen.ScoreBest.text);
        Assert.Equal(killsMarked, screen.KillsBest.visible);
        Assert.Equal(customLine, screen.Custom.visible);
        // The custom label holds its text in each case, so its visibility alone tells a custom
        // match from a normal one.
        Assert.Equal("Custom match", screen.Custom.text);
    }

    [Fact]
    public void A_team_game_names_the_killer_of_the_other_team_and_ranks_the_team()
    {
        var arena = ArenaWithBots();
        FlowFixture.KeepPlayerImmune(arena);
        var player = FlowFixture.StartMode(arena, STATE.TEAM2X2);
        // The property pattern also skips empty slots of the snake table. Without this wait Bot
        // could find no opponent and throw.
        FlowFixture.RunUntil(arena, () => arena.Spawner.snakes.Any(s => s is { isPlayerSnake: false } && s.team != player.team), 1200, "a snake of the other team");
        arena.RunSeconds(1);
        var killer = DeathFixture.Bot(arena, s => s.team != player.team);

        DeathFixture.CutOff(arena, player, killer);
        WaitForGameOver(arena);

        var screen = arena.Ui.GameOver.Death;
        Assert.Equal(killer.snakeName, screen.Killer.text);
        Assert.True(screen.KillerTeam.visible);
        Assert.Equal("Team " + killer.team, screen.KillerTeam.text);
        // In a team game the picture takes the team's colour, looked up through TeamIndex, and not
        // the killer's own skin colour.
        Assert.Equal(arena.Skins.teamColors[ECSSnake.TeamIndex(killer.team)].color.WithAlpha(1f), screen.KillerPicture[0].color);
        Assert.Equal("Best team place", screen.RankLabel.text);
        // Either place is accepted, because the test does not fix the bots' points.
        Assert.Matches("^#[12] of 2$", screen.Rank.text);
    }

    [Fact]
    public void A_duel_lost_on_time_says_the_time_ran_out_and_names_no_killer()
    {
        var duel = new DuelFixture();
        duel.KeepEveryoneImmune();
        duel.StartRunningDuel();
        // 60 * 32 frames are 32 seconds, just past the 30 seconds the duel lasts.
        FlowFixture.RunUntil(duel.Arena, () => duel.Game.gameOverMenu.activeSelf, 60 * 32, "the duel's time-out");

        var life = duel.Arena.Deaths.Life;
        Assert.Equal(DeathCause.TimeOut, life.cause);
        Assert.Equal(STATE.IN_DUEL, life.mode);
        var screen = duel.Arena.Ui.GameOver.Death;
        Assert.Equal("Ran out of time", screen.Cause.text);
        // With no killer to name, the headline carries the cause. The small cause line is hidden
        // but still holds the same text.
        Assert.True(screen.Headline.visible);
        Assert.Equal("Ran out of time", screen.Headline.text);
        Assert.False(screen.Cause.visible);
        Assert.False(screen.Killer.visible);
        Assert.All(screen.KillerPicture, p => Assert.False(p.visible));
        // Four snakes of 250 points, the player's first in table order.
        Assert.Equal("#1", screen.Rank.text);
        Assert.Equal("0:30", screen.TimeAlive.text);

        // Clearing the frozen snake for the next duel does not rewrite the record.
        duel.Arena.Ui.GameOver.PlayAgainButton.Click();
        duel.Arena.RunFrames(30);
        Assert.Equal(DeathCause.TimeOut, life.cause);
    }

    [Fact]
    public void A_place_in_an_arena_of_fewer_than_six_snakes_is_not_counted()
    {
        var f = new SystemsFixture();
        // Two snakes are too few for a place: the player leads 100 to 50, yet bestRank stays 0,
        // which stands for no place counted.
        var player = f.Snake(new System.Numerics.Vector3(300, 0, 300), points: 100, player: true);
        f.Snake(new System.Numerics.Vector3(-300, 0, 0), points: 50);
        f.Arena.Deaths.OnRankingRefreshed();
        Assert.Equal(0, f.Arena.Deaths.Life.bestRank);

        // Four more snakes with 500 to 503 points make six in all. Four are ahead of the player's
        // 100 and one is behind with 50, so the place is 5.
        for (int i = 0; i < 4; i++)
            f.Snake(new System.Numerics.Vector3(-300 + 60 * i, 0, -300), points: 500 + i);
        f.Arena.Deaths.OnRankingRefreshed();
        Assert.Equal(5, f.Arena.Deaths.Life.bestRank);
        Assert.Equal("#5", Coil.Game.Ui.DeathScreenModel.RankText(f.Arena.Deaths.Life));
    }

    [Fact]
    public void The_rim_turns_the_player_back_and_ends_no_life()
    {
        var arena = ArenaWithBots();
        FlowFixture.KeepPlayerImmune(arena);
        var player = FlowFixture.StartArcade(arena);
        // The head is set 20 units outside the rim. The final check asks only that it has come
        // nearer than that, not that it is back inside. Immunity keeps the bots from ending the
        // life meanwhile.
        arena.Scene.World.Get<Position>(player.snakeHead).Value = new Vector3(FieldBounds.Radius + 20, 0, 0);
        arena.RunSeconds(3);

        Assert.True(FlowFixture.PlayerAlive(arena));
        Assert.True(arena.Deaths.Life.Alive);
        Assert.Equal(DeathCause.None, arena.Deaths.Life.cause);
        Assert.True(DeathFixture.HeadOf(arena, player).Length() < FieldBounds.Radius + 20);
    }

    [Fact]
    public void A_life_ended_without_a_collision_says_so_and_a_revive_starts_a_new_record()
    {
        var arena = ArenaWithBots();
        FlowFixture.KeepPlayerImmune(arena);
        var first = FlowFixture.StartArcade(arena);
        // No body contact is staged for this death, so the record gets the cause Ended and the
        // screen has no killer to show.
        FlowFixture.KillPlayer(arena);
        WaitForGameOver(arena);
        Assert.Equal(DeathCause.Ended, arena.Deaths.Life.cause);
        Assert.Equal("Your snake left the field", arena.Ui.GameOver.Death.Cause.text);
        Assert.False(arena.Ui.GameOver.Death.Killer.visible);

        // Kept in a local because Life describes the new snake once the revive has gone through.
        double firstSpawn = arena.Deaths.Life.spawnTime;
        arena.GameManager.Revive();
        FlowFixture.WaitForNewPlayer(arena, first);
        var life = arena.Deaths.Life;
        Assert.True(life.Alive);
        Assert.Equal(DeathCause.None, life.cause);
        Assert.True(life.spawnTime > firstSpawn);
        Assert.Equal(0, life.kills);
    }
}
