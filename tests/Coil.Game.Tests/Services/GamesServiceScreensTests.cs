/*
 * Tests the achievements screen, the leaderboard screen and the sharing of a picture, from the
 * button click to the text shown. Local builds a scene over a LocalGamesService; the tests wait
 * for its sign-in where they need one, play or click, then run time so that delayed answers
 * arrive. The leaderboard tests drive whole games through FlowFixture or DuelFixture, because
 * entries come from the end of a game. Share tests script the picture saver's answer and read the
 * pop-up and the preferences.
 */
using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Coil.Engine.Services.Scripted;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Tests.Flow;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Services;

public class GamesServiceScreensTests
{
    /// <summary>
    /// The service gets a fresh store of its own, separate from the game's prefs, so a test can
    /// tell what the game recorded from what the service did. A null pictures factory builds a
    /// scene that cannot save pictures.
    /// </summary>
    private static ServicesScene Local(out LocalGamesService games, PreferencesStore? prefs = null, Func<MainThreadDispatcher, IPictureSaver>? pictures = null,
        IClock? clock = null, LocalServiceAnswer signIn = LocalServiceAnswer.Confirm) =>
        ServicesScene.Build(d => new LocalGamesService(d, PreferencesStore.InMemory()) { SignInAnswer = signIn }, out games, prefs, pictures, clock);

    [Fact]
    public void The_achievements_screen_lists_the_nine_goals_done_or_not_with_the_mask_each_unlocks()
    {
        var scene = Local(out var games);
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        // One kill meets the first goal and leaves the goals of five, ten and a hundred open.
        scene.Arena.Achievements.KillerCounter(1);
        scene.Run(0.5);

        scene.Arena.Ui.MainMenu.AchievementsButton!.Click();
        var screen = scene.Arena.Ui.Achievements!;
        Assert.True(screen.Panel.activeInHierarchy);
        Assert.Equal(9, screen.Rows.Length);
        Assert.Equal(["First kill", "Five kills", "Ten kills", "A hundred kills", "Edit your snake", "Share your snake",
            "200 points", "100000 points", "Play a second time"], screen.Rows.Select(r => r.Title.text));
        // The first kill, and the second play reported at sign-in.
        Assert.Equal(["Done", "Not yet", "Not yet", "Not yet", "Not yet", "Not yet", "Not yet", "Not yet", "Done"],
            screen.Rows.Select(r => r.State.text));
        Assert.Equal("2 of 9 done", screen.Summary.text);
        Assert.Equal("Star mask", screen.Rows[0].Mask.text);
        Assert.Equal("Masks/Pro/pro_star", screen.Rows[0].MaskPicture.sprite);
        // Masks still locked must have a picture too.
        Assert.All(screen.Rows, r => Assert.NotNull(r.MaskPicture.sprite));

        screen.CloseButton.Click();
        Assert.False(screen.Panel.activeSelf);
    }

    [Theory]
    [InlineData(LocalServiceAnswer.Confirm, true)]
    [InlineData(LocalServiceAnswer.Refuse, false)]
    public void A_screen_asked_for_before_sign_in_waits_for_a_sign_in_and_opens_only_if_it_succeeds(LocalServiceAnswer answer, bool opens)
    {
        // The sign-in made at the start stays unanswered, so the click below has to begin one of
        // its own.
        var scene = Local(out var games, signIn: LocalServiceAnswer.Never);
        scene.Run(0.2);
        Assert.False(games.IsSignedIn);
        // Changed after the first attempt and before the click, so it decides the answer to the
        // click's sign-in.
        games.SignInAnswer = answer;
        scene.Arena.Ui.MainMenu.LeaderboardButton!.Click();
        // The click itself opens nothing; the screen waits for the answer.
        Assert.False(scene.Arena.Ui.Leaderboard!.Panel.activeSelf);
        scene.Run(0.6);
        Assert.Equal(opens, scene.Arena.Ui.Leaderboard.Panel.activeSelf);
    }

    [Fact]
    public void The_leaderboard_shows_the_best_games_from_their_end_results()
    {
        // A clock moved by hand makes the dates exact: the first game is stamped 13:05 and the
        // second, two hours later, 15:05.
        var clock = new ManualClock(new DateTime(2026, 12, 24, 13, 5, 0));
        var scene = Local(out var games, clock: clock);
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        var board = scene.Arena.Ui.Leaderboard!;
        scene.Arena.Ui.MainMenu.LeaderboardButton!.Click();
        Assert.True(board.Empty.visible);
        // Rows without a game stay in the array with their texts hidden, which is why the later
        // checks filter on visible.
        Assert.All(board.Rows, r => Assert.False(r.Score.visible));
        board.CloseButton.Click();

        var arena = scene.Arena;
        var snake = FlowFixture.StartArcade(arena);
        // Set before the death, because the entry takes its kills from the snake as the game ends.
        snake.killerCounter = 3;
        FlowFixture.KillPlayer(arena);
        // Single also shows that the death has written exactly one entry, before the game-over
        // panel is up.
        int firstScore = games.Leaderboard.Entries.Single().score;
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");
        arena.GameManager.GoToMainMenu();
        arena.RunSeconds(1);
        clock.Advance(TimeSpan.FromHours(2));
        FlowFixture.GameOver(arena, STATE.TEAM2X2);
        arena.GameManager.GoToMainMenu();
        arena.RunSeconds(1);

        arena.Ui.MainMenu.LeaderboardButton!.Click();
        Assert.False(board.Empty.visible);
        Assert.Equal(2, games.Leaderboard.Entries.Count);
        var shown = board.Rows.Where(r => r.Score.visible).ToArray();
        Assert.Equal(2, shown.Length);
        Assert.Equal(["1", "2"], shown.Select(r => r.Rank.text));
        // The second game's score is not fixed, so the order of the two scores is checked here and
        // the rows are then found by mode, not by position.
        Assert.True(int.Parse(shown[0].Score.text) >= int.Parse(shown[1].Score.text));
        var arcade = shown.Single(r => r.Mode.text == "Arcade");
        Assert.Equal(firstScore.ToString(), arcade.Score.text);
        Assert.Equal("3", arcade.Kills.text);
        Assert.Equal("24 Dec 2026 13:05", arcade.Date.text);
        Assert.Equal("24 Dec 2026 15:05", shown.Single(r => r.Mode.text == "2 Teams").Date.text);
    }

    [Fact]
    public void A_won_duel_takes_its_place_on_the_leaderboard_once_its_snake_leaves_the_field()
    {
        var f = new Coil.Game.Tests.Arena.DuelFixture();
        f.KeepEveryoneImmune();
        f.StartRunningDuel();
        var player = f.Player;
        player.killerCounter = 3;
        f.KillBots();
        FlowFixture.RunUntil(f.Arena, () => f.Ui.WinPanel.activeSelf, 600, "the duel's win");
        // Read while the snake is still on the field, since going home removes it.
        int points = player.points;
        f.Duel.GoHome();
        f.Arena.RunSeconds(1);

        // Exactly one entry is expected, so the win and the return home must not both add one.
        var entry = Assert.Single(((LocalGamesService)f.Arena.GamesService!).Leaderboard.Entries);
        Assert.Equal(("Duel", 3, points), (entry.mode, entry.kills, entry.score));
    }

    [Fact]
    public void A_saved_share_names_the_file_and_reports_the_share_goal()
    {
        var prefs = ServicesScene.ReturningPlayer();
        // The answer is a full path; the message is expected to split it into the file name and
        // its folder.
        var scene = Local(out var games, prefs, d => new ScriptedPictureSaver(d) { Answer = PictureSaveResult.Written("/home/p/Pictures/coil-arena-1.png") });
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        var share = scene.Arena.Ui.GameOver.ShareButton!;
        Assert.True(share.visible && share.interactable);

        share.Click();
        scene.Run(0.5);
        Assert.True(scene.Arena.Ui.PopUp.Panel.activeSelf);
        Assert.Equal("Picture saved to share:\ncoil-arena-1.png\nin /home/p/Pictures", scene.Arena.Ui.PopUp.Text.text);
        Assert.Equal(1, prefs.GetInt("PREFS_SOCIAL_MEDIA"));
        // Share your snake is the sixth goal in the list, index 5 when counting from zero, the
        // same number as in this key.
        Assert.Equal(1, prefs.GetInt("pro5"));
    }

    [Fact]
    public void A_share_that_cannot_be_written_says_why_and_reports_nothing()
    {
        var prefs = ServicesScene.ReturningPlayer();
        // The reason travels inside the answer, and the pop-up must pass it on to the player.
        var scene = Local(out var games, prefs, d => new ScriptedPictureSaver(d) { Answer = PictureSaveResult.Failed("The pictures folder /x is read-only.") });
        scene.RunUntil(() => games.IsSignedIn, 2, "the sign-in");
        scene.Arena.Ui.GameOver.ShareButton!.Click();
        scene.Run(0.5);
        Assert.Contains("read-only", scene.Arena.Ui.PopUp.Text.text);
        Assert.Equal(0, prefs.GetInt("PREFS_SOCIAL_MEDIA"));
        // A failure has to end the saving state as a success does.
        Assert.False(scene.Arena.Share.IsSaving);
    }

    [Fact]
    public void Without_a_picture_saver_the_share_button_is_hidden()
    {
        // No picture saver is passed, so the scene is built with nothing to write a share.
        var scene = Local(out _);
        var share = scene.Arena.Ui.GameOver.ShareButton!;
        Assert.False(share.visible);
        Assert.False(share.interactable);
    }
}
