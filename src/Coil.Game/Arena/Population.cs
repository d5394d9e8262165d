using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Arena;

/// <summary>Fills the field with named AI snakes and keeps it filled; also ranks the snakes and moves the crown.</summary>
public partial class Population : SceneComponent
{
    // Size classes of the arcade and menu mix, the cap and the filler switch: set with the scene.
    public int baby;
    public int small;
    public int medium;
    public int big;
    public int reallybig;
    public int superbig;
    /// <summary>No spawn happens with this many snakes registered (the player included).</summary>
    public int MaxPopulation;
    /// <summary>Spawns between two pauses of the fill and the keep-up: 1, or k in an arena scaled k times.</summary>
    public int spawnsPerPause = 1;

    public static Population instance = null!;

    public string[] defaultNames =
    [
        "I should study", "Lol", "Pop", "Your mooom", "eater eatest", "nom nom nom", "longer", "Marta", "Tobias",
        "kom", "nuna", "ophidiophobia", "viper", "anaconda", "remember me?", "ignore me !!", "YOUR KING", "Eat Me",
        "What’s this?", "smile more", "Ingrid", "Rafael", "Im lost", "undeath", "fluffy", "eat him", "boom", "(*_*)",
        "Help! I’m Lost!", "I’m Doomed", "((^▽^))", "AlaskanBullWorm", "Kofi", "babayaga", "babushka", "Yuki",
        "lodesea", "playas", "the D", "I m batman!", "your bla bla", "jsjsjsjs",
    ];

    /// <summary>Names not yet given out in the current round of names.</summary>
    public List<string> tempNames = new();

    /// <summary>Running count of snakes spawned by the sequences; steers the filler step only.</summary>
    public int realCount;

    /// <summary>When set, the filler step is skipped and the keep-up sequence starts at once.</summary>
    public bool activeCounter;

    /// <summary>Physics-step counter; the ranking is refreshed when it is a multiple of 10.</summary>
    public int updateScoreFrequency;
    public UiText[] nameText = [];
    public UiText[] scoreText = [];
    public UiText[] nameTextDuel = [];
    public UiText[] scoreTextDuel = [];
    public string topperName = "none";
    public string lastTopperName = "none";

    public override void Awake() => instance = this;

    /// <summary>One delayed run of its own, besides the runs others ask for.</summary>
    public override void Start() => StartImposeDelay();

    /// <summary>Starts a delayed population run.</summary>
    public void Initialize() => StartImposeDelay();

    /// <summary>A population run is still waiting to start or working through its classes; only the
    /// keep-up sequence is left once every run has ended.</summary>
    public bool IsFilling => IsSequenceRunning(nameof(ImposeDelay)) || IsSequenceRunning(nameof(SpawnSnakePopulation));

    /// <summary>Stops every sequence of the population, the keep-up sequence included.</summary>
    public void StopAllRoutines() => StopAllSequences();

    /// <summary>Stops every sequence of the population (the duel set-up).</summary>
    public void StopSnakeLoading() => StopAllSequences();

    /// <summary>Stops the keep-up sequence only.</summary>
    public void StopAllSnakeIncrease() => StopSequence(KeepUpSequenceName);
}
