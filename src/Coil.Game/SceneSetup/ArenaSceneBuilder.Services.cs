/*
 * Puts the games-service managers on one scene object, binds menu buttons to them and, only for a
 * LocalGamesService, builds the achievements and leaderboard screens. BuildServices reads
 * arena.Ui, arena.Spawner and arena.GamesService, so the steps that set them must run first.
 * Afterwards the work is event-driven: the local service's request events open the screens through
 * GamesServiceScreens, and the spawner's PlayerGameEnded feeds the leaderboard.
 */
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Ui;
using Coil.Game.Progress;
using Coil.Game.Services;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>The games service's managers, the achievements, sharing, and the service's two screens
/// with the buttons that open them.</summary>
public static partial class ArenaSceneBuilder
{
    /// <summary>
    /// Starting time of the ManualClock used when the options bring no clock, so leaderboard dates
    /// then do not depend on the machine.
    /// </summary>
    private static readonly DateTime FixedDate = new(2026, 1, 1, 12, 0, 0);

    private static void BuildServices(ArenaScene arena)
    {
        var scene = arena.Scene;
        var service = arena.GamesService;

        var holder = scene.CreateObject("GamesServiceManager");
        // The initialisers set the service before AddComponent receives each manager, so code run
        // on adding already finds it.
        var gamesManager = holder.AddComponent(new GamesServiceManager { gamesService = service, realTime = arena.RealTime });
        var achievements = holder.AddComponent(new AchievementManager { gamesService = service });
        var share = holder.AddComponent(new ShareManager { pictureSaver = arena.Options.PictureSaver });
        arena.GamesServiceManager = gamesManager;
        arena.Achievements = achievements;
        arena.Share = share;

        var ui = arena.Ui;
        ui.MainMenu.AchievementsButton = Button("mainMenu.achievements", "Achievements", achievements.OnAchievementButtonClicked);
        ui.MainMenu.LeaderboardButton = Button("mainMenu.leaderboard", "Leaderboard", achievements.OnLeaderboardClick);
        ui.GameOver.ShareButton = ShareButton("gameOverMenu.share", share);
        ui.Skins.ShareButton = ShareButton("skinsMenu.share", share);

        // With another service the method ends here: the buttons above exist, but ui.Achievements
        // and ui.Leaderboard are not set and no result is recorded locally.
        if (service is not LocalGamesService local)
            return;

        // The screens sit under the pop-up, so a message raised over them stays readable.
        var canvas = ui.Canvas;
        var popUp = ui.PopUp.Panel;
        var achievementsMenu = Panel(arena, canvas, "achievementsMenu", false);
        var leaderboardMenu = Panel(arena, canvas, "leaderboardMenu", false);
        // Taking the pop-up's index pushes the pop-up one place on, so the index is read afresh
        // for the second panel. With the pop-up at 5, achievements takes 5, the pop-up moves to 6,
        // leaderboard takes 6 and the pop-up ends at 7.
        achievementsMenu.SetSiblingIndex(popUp.GetSiblingIndex());
        leaderboardMenu.SetSiblingIndex(popUp.GetSiblingIndex());

        var goals = AchievementGoals.All;
        // Row i belongs to goal i, so the rows keep the order of AchievementGoals.All.
        var rows = new AchievementRowModel[goals.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            string name = "achievementsMenu.row" + i;
            rows[i] = new AchievementRowModel
            {
                Title = new UiText(name + ".title", goals[i].title),
                State = new UiText(name + ".state", "Not yet"),
                Mask = new UiText(name + ".mask", goals[i].maskKey),
                MaskPicture = new UiImage(name + ".maskPicture"),
            };
        }
        var achievementsModel = new AchievementsScreenModel
        {
            Panel = achievementsMenu,
            Title = new UiText("achievementsMenu.title", "Achievements"),
            Summary = new UiText("achievementsMenu.summary", ""),
            Rows = rows,
            CloseButton = Button("achievementsMenu.close", "Close", () => achievementsMenu.SetActive(false)),
        };

        // The row count comes from LocalLeaderboard.Size, not from the games stored, and rows
        // start hidden so that an unfilled one shows nothing. The Empty text below spells out its
        // own count, so change it together with Size.
        var boardRows = new LeaderboardRowModel[LocalLeaderboard.Size];
        for (int i = 0; i < boardRows.Length; i++)
        {
            string name = "leaderboardMenu.row" + i;
            boardRows[i] = new LeaderboardRowModel
            {
                Rank = new UiText(name + ".rank") { visible = false },
                Score = new UiText(name + ".score") { visible = false },
                Kills = new UiText(name + ".kills") { visible = false },
                Mode = new UiText(name + ".mode") { visible = false },
                Date = new UiText(name + ".date") { visible = false },
            };
        }
        var leaderboardModel = new LeaderboardScreenModel
        {
            Panel = leaderboardMenu,
            Title = new UiText("leaderboardMenu.title", "Leaderboard"),
            Rows = boardRows,
            Empty = new UiText("leaderboardMenu.empty", "No games yet. Your ten best games will be listed here."),
            CloseButton = Button("leaderboardMenu.close", "Close", () => leaderboardMenu.SetActive(false)),
        };
        ui.Achievements = achievementsModel;
        ui.Leaderboard = leaderboardModel;

        var screens = new GamesServiceScreens(local, achievementsModel, leaderboardModel);
        local.AchievementsScreenRequested += screens.ShowAchievements;
        local.LeaderboardScreenRequested += screens.ShowLeaderboard;

        // The local service keeps its leaderboard from the game's own end results.
        IClock clock = arena.Options.Clock ?? new ManualClock(FixedDate);
        // The clock is read when a game ends, not when the scene is built. Custom matches are left
        // out, so only standard results compete for a place.
        arena.Spawner.PlayerGameEnded += result =>
        {
            if (!result.custom)
                local.Leaderboard.Add(new LeaderboardEntry(result.points, result.kills, result.ModeName, clock.LocalNow));
        };
    }

    private static UiButton ShareButton(string name, ShareManager share)
    {
        var button = Button(name, "Share", share.Share);
        // CanShare is read once, here, so the manager needs its picture saver before this call; a
        // later change would not reach the button.
        button.visible = share.CanShare;
        button.interactable = share.CanShare;
        return button;
    }
}
