using Coil.Engine.Diagnostics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Ui;
using Coil.Game.Motion;
using Coil.Game.Progress;
using Coil.Game.Services;

namespace Coil.Game.Flow;

/// <summary>Owns the flow of play: panels, mode starts, what follows the player's death, the way home.
/// The operations are split by concern over the GameManager.*.cs files.</summary>
public partial class GameManager : SceneComponent
{
    public STATE state = STATE.IN_MENU;

    public static GameManager instance = null!;

    public SceneObject mainMenu = null!;
    public SceneObject loadingUI = null!;
    public SceneObject searchUI = null!;
    public SceneObject gameplayMenu = null!;
    public SceneObject gameOverMenu = null!;
    public SceneObject tutorialMenu = null!;
    public SceneObject gdprMenu = null!;
    public SceneObject rateMenu = null!;

    /// <summary>Set by a won duel: the delayed death then skips the game-over panel once.</summary>
    public bool onWin;

    public SceneObject controlLeft = null!;
    public SceneObject controlRight = null!;
    public SceneObject arrow = null!;
    public SceneObject arrowBoostLeft = null!;
    public SceneObject arrowBoostRight = null!;

    /// <summary>Parent of every steering control; shown only while a game is played.</summary>
    public SceneObject parentControl = null!;

    /// <summary>Survival time over every life since the app started, in 100-ns ticks; never reset.</summary>
    public long SurvivalTimeTicks;

    /// <summary>Carries the camera follow.</summary>
    public SceneObject mainCamera = null!;

    public UiInputField nameField = null!;

    /// <summary>Set by every mode start and never cleared while the app runs.</summary>
    public bool InGame;

    /// <summary>Shown over a running game while it is paused.</summary>
    public SceneObject pauseMenu = null!;

    /// <summary>Opens web addresses; none means links open nothing.</summary>
    public ILinkOpener? linkOpener;

    private DateTime _spawnTime;
    private DateTime? _lifeEnd;
    private bool _lifeCounted = true;
    private bool _gameEnded;

    /// <summary>When the player's current snake was created (game time). Setting it starts a new life
    /// for the survival clock.</summary>
    public DateTime SpawnTime
    {
        get => _spawnTime;
        set
        {
            _spawnTime = value;
            _lifeEnd = null;
            _lifeCounted = false;
            _gameEnded = false;
        }
    }

    /// <summary>The current player's snake has had its game over or its win. A duel's snake outlives
    /// its game on the frozen field; when a new start or the way home clears it, its removal only frees
    /// its slot instead of ending a game a second time.</summary>
    public bool PlayerGameEnded => _gameEnded;

    public bool IsDuelMode => state == STATE.IN_DUEL;

    /// <summary>First-run flag, persisted as "OnTutorial".</summary>
    public bool IsOnTutorial
    {
        get => GamePrefs.GetBool("OnTutorial", true);
        set => GamePrefs.SetBool("OnTutorial", value);
    }

    /// <summary>The steering layout chosen by the last <see cref="SetControls"/>.</summary>
    public CONTROL_MODE controlMode { get; private set; }

    public CameraManager? CameraFollow => mainCamera?.GetComponent<CameraManager>();

    public OrthographicCamera? Camera => mainCamera?.GetComponent<CameraComponent>()?.camera;

    public override void Awake() => instance = this;

    /// <summary>The steps of creation that need the panels: the scene set-up calls it once it has
    /// assigned them.</summary>
    public void OnPanelsAssigned()
    {
        instance = this;
        SetControls();
        parentControl.SetActive(false);
        InGame = false;
        nameField.text = StoredPlayerName();
    }

    public override void Start()
    {
        StartSequence(ShowLoadingMenu(null, null), nameof(ShowLoadingMenu));
        state = STATE.IN_MENU;
        tutorialMenu.SetActive(IsOnTutorial);
        PlayBackground(BackgroundMusic);
        setGdprActive();
    }

    /// <summary>Adds the life that just ended to <see cref="SurvivalTimeTicks"/>: from its spawn to the
    /// removal of its body, or to now while the snake still lives (a duel's time-out). Each life counts
    /// once, however often the game-over path runs for it.</summary>
    public void IncreaseSurvivingTime()
    {
        if (_lifeCounted)
            return;
        _lifeCounted = true;
        // A custom match's lives are not part of the time played.
        if (!CountsForRecords)
            return;
        var end = _lifeEnd ?? GameClock.Now(Time);
        long ticks = (end - _spawnTime).Ticks;
        if (ticks > 0)
            SurvivalTimeTicks += ticks;
    }

    /// <summary>The life of a snake whose game had already ended was cleared from the field: its
    /// survival time is counted and saved unless its game over already did.</summary>
    public void CountClearedLife()
    {
        onWin = false;
        if (_lifeCounted)
            return;
        IncreaseSurvivingTime();
        if (CountsForRecords)
            PlayerStatsManager.instance.SaveSurvivalTime(SurvivalTimeTicks);
        Preferences.Save();
    }

    /// <summary>The player's snake is gone: its survival time stops here, not when the game-over
    /// panel (or the rating window before it) finally comes.</summary>
    public void MarkLifeEnd()
    {
        if (!_lifeCounted && _lifeEnd is null)
            _lifeEnd = GameClock.Now(Time);
    }

    private static void LogIgnored(string what, string why) => Log.Info($"{what} ignored: {why}");
}
