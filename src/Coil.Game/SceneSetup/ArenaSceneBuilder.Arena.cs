using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Services;

namespace Coil.Game.SceneSetup;

/// <summary>The arena's managers: the population's scene values, the leaderboard and the scene's sign-in.</summary>
public static partial class ArenaSceneBuilder
{
    // A 1500-radius field feels busy with about fifty snakes. The cap stays below the arcade trim
    // (more than 60) and well inside the table's 69 usable slots, which also holds dying snakes.
    public const int PopulationCap = 50;

    /// <summary>Rows of the arena ranking texts and of the leaderboard.</summary>
    public const int RankingRows = 10;
    public const int DuelRankingRows = 4;

    private static void BuildArena(ArenaScene arena)
    {
        var scene = arena.Scene;
        var population = arena.Population;
        // Biggest first, most of them small: 1 opening giant + 46 of the mix, the keep-up adds the rest.
        int k = arena.Scale;
        population.superbig = 2 * k;
        population.reallybig = 4 * k;
        population.big = 6 * k;
        population.medium = 10 * k;
        population.small = 14 * k;
        population.baby = 10 * k;
        population.MaxPopulation = PopulationCap * k;
        population.spawnsPerPause = k;
        // The filler only delays the keep-up (80 pauses of up to 5 s) and spawns nothing: skip it.
        population.activeCounter = true;
        population.updateScoreFrequency = 0;
        population.nameText = Texts("RankName", RankingRows);
        population.scoreText = Texts("RankScore", RankingRows);
        population.nameTextDuel = Texts("DuelRankName", DuelRankingRows);
        population.scoreTextDuel = Texts("DuelRankScore", DuelRankingRows);

        var boardObject = scene.CreateObject("Leaderboard");
        var score = boardObject.AddComponent(new ScoreManager());
        arena.Scores = score;
        for (int i = 0; i < RankingRows; i++)
            score.infoPoints.Add(Row(boardObject.AddChild("Row" + i), new Color4(1f, 1f, 1f, 0.9f)));
        var gameOverObject = scene.CreateObject("GameOverScore");
        score.gameOverScore = Row(gameOverObject, Color4.White);
        gameOverObject.SetActive(true);
        arena.Objects["Leaderboard"] = boardObject;
        arena.Objects["GameOverScore"] = gameOverObject;

        var managerObject = scene.CreateObject("SnakeManager");
        var manager = managerObject.AddComponent(new SnakeManager());
        manager.gamesService = arena.GamesService;
        manager.realTime = arena.RealTime;
    }

    private static UiText[] Texts(string name, int count)
    {
        var texts = new UiText[count];
        for (int i = 0; i < count; i++)
            texts[i] = new UiText(name + i, "-");
        return texts;
    }

    private static UserInfoPoints Row(SceneObject rowObject, Color4 color)
    {
        var row = rowObject.AddComponent(new UserInfoPoints { mainColor = color });
        row.image = rowObject.AddChild("Image");
        // A row appears once a snake (or a team) fills it.
        rowObject.SetActive(false);
        return row;
    }
}
