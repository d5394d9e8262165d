using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Progress;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>The in-game leaderboard (arena, team or duel board) and the player's own score displays.</summary>
public sealed partial class ScoreManager : SceneComponent
{
    public static ScoreManager intance = null!;

    /// <summary>The player's points during the game.</summary>
    public UiText scoreGame = new("scoreGame");
    /// <summary>Leaderboard rows, best first.</summary>
    public List<UserInfoPoints> infoPoints = new();
    /// <summary>The game-over display; its points text shows the player's points.</summary>
    public UserInfoPoints gameOverScore = null!;

    private static readonly string[] TeamNames = ["Team A", "Team B", "Team C"];
    private static readonly string[] TeamLetters = ["A", "B", "C"];

    // Reused every frame: the boards allocate nothing.
    private readonly ECSSnake[] _board = new ECSSnake[GameConstants.TOTAL_SNAKES];

    public override void Awake() => intance = this;

    public override void Start() => intance = this;

    public override void Update()
    {
        var game = GameManager.instance;
        if (!game.InGame)
            return;
        switch (game.state)
        {
            case STATE.IN_GAME:
                ArenaBoard();
                break;
            case STATE.TEAM2X2:
                TeamBoard(2);
                break;
            case STATE.TEAM3X3:
                TeamBoard(3);
                break;
            case STATE.IN_DUEL:
                DuelBoard();
                break;
        }
        var player = SnakeSpawner.Instance.playerSnake;
        if (player is null)
            return;
        int points = player.points;
        scoreGame.SetNumber(points);
        if (gameOverScore is not null)
            gameOverScore.points.SetNumber(points);
        // A custom match's scores stay out of the statistics and the points goals.
        if (!game.CountsForRecords)
            return;
        SaveScore(points);
        CheckAchievement();
    }

    /// <summary>Passes the player's points to the points goals.</summary>
    public void CheckAchievement()
    {
        if (SnakeSpawner.Instance.playerSnake is { } player)
            PointCounter(player.points);
    }

    /// <summary>Hands the player's points to the points goals.</summary>
    private static void PointCounter(int points) => AchievementManager.instance.PointCounter(points);

    /// <summary>Hides rows 0 to <paramref name="n"/> − 1.</summary>
    public void ResetInfoPoints(int n)
    {
        for (int i = 0; i < n && i < infoPoints.Count; i++)
            infoPoints[i].sceneObject.SetActive(false);
    }

    private void ArenaBoard()
    {
        int count = CollectSorted();
        for (int a = 0; a < count && a < infoPoints.Count; a++)
            ShowRow(infoPoints[a], _board[a]);
    }

    private void TeamBoard(int teams)
    {
        for (int i = 0; i < infoPoints.Count; i++)
        {
            var row = infoPoints[i];
            row.image?.SetActive(false);
            // Rows a duel hid come back for the teams.
            row.sceneObject.SetActive(i < teams);
        }
        var colors = SkinsManager.instance.teamColors;
        var population = Population.instance;
        for (int t = 0; t < TeamNames.Length && t < infoPoints.Count; t++)
        {
            var color = t < colors.Count ? colors[t].color : Color4.White;
            infoPoints[t].SetScoreOnTeam(TeamNames[t], population.GetTotalTeamScore(TeamLetters[t]), color);
        }
    }

    private void DuelBoard()
    {
        int count = CollectSorted();
        int shown = Math.Min(count, 4);
        // Every row is hidden, then the four best are shown again: set each row once.
        int slots = Math.Min(SnakeSpawner.Instance.snakes.Length, infoPoints.Count);
        for (int s = shown; s < slots; s++)
            infoPoints[s].sceneObject.SetActive(false);
        for (int a = 0; a < shown && a < infoPoints.Count; a++)
            ShowRow(infoPoints[a], _board[a]);
    }

    private static void ShowRow(UserInfoPoints row, ECSSnake snake)
    {
        row.SetMainColor();
        row.sceneObject.SetActive(true);
        row.image?.SetActive(true);
        row.nameSnake.text = snake.snakeName;
        row.SetPoints(snake.points);
    }

    /// <summary>The best snakes of the table, dying ones included, best first, as many as the rows
    /// show (at least the duel's four); among equal points the lower slot comes first. Returns the
    /// count. Only the rows' worth is kept sorted, so a crowded table costs a pass, not a sort.</summary>
    private int CollectSorted()
    {
        int rows = Math.Min(Math.Max(infoPoints.Count, 4), _board.Length);
        int count = 0;
        foreach (var snake in SnakeSpawner.Instance.snakes)
        {
            if (snake is null)
                continue;
            // Full, and no better than the last kept: it would sort after every kept row.
            if (count == rows && snake.points <= _board[rows - 1].points)
                continue;
            if (count < rows)
                count++;
            int at = count - 1;
            while (at > 0 && _board[at - 1].points < snake.points)
            {
                _board[at] = _board[at - 1];
                at--;
            }
            _board[at] = snake;
        }
        // Drop references to snakes that left the table.
        for (int i = count; i < _board.Length && _board[i] is not null; i++)
            _board[i] = null!;
        return count;
    }
}
