using Coil.Engine.Scene;
using Coil.Game.Arena;
using Coil.Game.Food;
using Coil.Game.Services;
using Coil.Game.Snakes;

namespace Coil.Game.Flow;

/// <summary>Mode starts. The arena is kept for the arcade mode and cleared for the others. A start
/// already under way makes further starts wait their turn out (a second click on play would
/// otherwise make a second player's snake).</summary>
public partial class GameManager
{
    public const float ArcadeCameraSize = 60f;
    public const float TeamCameraSize = 50f;

    private Sequence? _startSequence;

    /// <summary>A mode start (its overlay or its delayed steps) is running.</summary>
    public bool StartUnderWay => _startSequence is { IsRunning: true };

    public void PlayWithAI()
    {
        if (!CanStart(nameof(PlayWithAI)))
            return;
        UseStandardMatch();
        StartArcade();
    }

    /// <summary>No second start over one under way, and none while the rating window is open: the
    /// window ends the first game when it closes, and would end a new one instead.</summary>
    private bool CanStart(string what)
    {
        if (StartUnderWay)
        {
            LogIgnored(what, "a start is under way");
            return false;
        }
        if (rateMenu.activeSelf)
        {
            LogIgnored(what, "the rating window is open");
            return false;
        }
        return true;
    }

    private void StartArcade()
    {
        SetUpArcadeMatch();
        int live = SnakeEnvironment.Singleton.CounterSnake;
        if (live > SnakeSpawner.Instance.snakes.Length - 10)
            SnakeSpawner.Instance.DestroyAllSnakes(live - 10);
        if (Camera is { } camera)
            camera.orthographicSize = ArcadeCameraSize;
        _startSequence = StartSequence(PlayAI(), nameof(PlayAI));
    }

    public IEnumerator<Wait> PlayAI()
    {
        FoodSpawner.Instance.SwitchToNormalModeAndReset();
        loadingUI.SetActive(true);
        if (CameraFollow is { } follow)
            follow.enabled = true;
        yield return Wait.ForSeconds(0.5);

        mainMenu.SetActive(false);
        gameplayMenu.SetActive(true);
        gameOverMenu.SetActive(false);
        ControlsActive(true);
        InGame = true;
        state = STATE.IN_GAME;
        SnakeSpawner.Instance.StartGameWithAI();
        yield return Wait.ForSeconds(0.5);

        loadingUI.SetActive(false);
    }

    public void PlayWithTeam2x2() => PlayWithTeam(STATE.TEAM2X2);

    public void PlayWithTeam3x3() => PlayWithTeam(STATE.TEAM3X3);

    private void PlayWithTeam(STATE team)
    {
        if (!CanStart(team == STATE.TEAM2X2 ? nameof(PlayWithTeam2x2) : nameof(PlayWithTeam3x3)))
            return;
        LeaveCustomMatch();
        StartTeam(team);
    }

    private void StartTeam(STATE team)
    {
        CountLevel();
        SnakeSpawner.Instance.DestroyAllSnakes();
        _startSequence = StartSequence(ShowLoadingMenu(team == STATE.TEAM2X2 ? Play2x2 : Play3x3, gameplayMenu, null), nameof(ShowLoadingMenu));
    }

    public void Play2x2() => PlayTeam(STATE.TEAM2X2);

    public void Play3x3() => PlayTeam(STATE.TEAM3X3);

    private void PlayTeam(STATE team)
    {
        if (Camera is { } camera)
            camera.orthographicSize = TeamCameraSize;
        if (CameraFollow is { } follow)
            follow.enabled = true;
        FoodSpawner.Instance.isReset = true;
        FoodSpawner.Instance.isWiped = true;
        mainMenu.SetActive(false);
        gameplayMenu.SetActive(true);
        gameOverMenu.SetActive(false);
        parentControl.SetActive(true);
        InGame = true;
        state = team;
        if (team == STATE.TEAM2X2)
            SnakeSpawner.Instance.StartGame2x2();
        else
            SnakeSpawner.Instance.StartGame3x3();
    }

    public void PlayDuel()
    {
        if (!CanStart(nameof(PlayDuel)))
            return;
        LeaveCustomMatch();
        CountLevel();
        SnakeSpawner.Instance.DestroyAllSnakes();
        InGame = true;
        state = STATE.IN_DUEL;
        ScoreManager.intance.ResetInfoPoints(4);
        _startSequence = StartSequence(ShowSearchingMenu(BeginDuelRound, gameplayMenu), nameof(ShowSearchingMenu));
    }

    private void BeginDuelRound() => InitDuel();

    private static void CountLevel() => Coil.Game.Progress.Counters.Add("level_count", 1);
}
