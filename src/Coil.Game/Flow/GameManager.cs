using Coil.Engine.Scene;

namespace Coil.Game.Flow;

/// <summary>Owns the flow of play: panels, mode starts, what follows the player's death, the way home.</summary>
public partial class GameManager : SceneComponent
{
    public static GameManager instance = null!;

    public STATE state = STATE.IN_MENU;

    /// <summary>Set by a won duel: the delayed death then skips the game-over panel once.</summary>
    public bool onWin;

    /// <summary>Survival time over every life since the app started, in 100-ns ticks.</summary>
    public long SurvivalTimeTicks;

    /// <summary>When the player's current snake was created.</summary>
    public DateTime SpawnTime;

    /// <summary>Set by every mode start and never cleared while the app runs.</summary>
    public bool InGame;

    public bool IsDuelMode => state == STATE.IN_DUEL;

    /// <summary>First-run flag, persisted as "OnTutorial".</summary>
    public bool IsOnTutorial
    {
        get => GamePrefs.GetBool("OnTutorial", true);
        set => GamePrefs.SetBool("OnTutorial", value);
    }

    public override void Awake() => instance = this;

    /// <summary>The rating window over the menu: the first death of a new player.</summary>
    public partial void ShowRateMenu();

    /// <summary>Game over: the game-over panel and the survival time.</summary>
    public partial void LooseWithAI();
}
