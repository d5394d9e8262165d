using System.Globalization;
using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Engine.Scene;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>When snakes appear, how many, how big, on which team and under which name.</summary>
public partial class Population
{
    /// <summary>The keep-up sequence runs under this name, so it can be stopped by name.</summary>
    public const string KeepUpSequenceName = "checkSpawnSnake";

    /// <summary>Team 2×2 targets: snakes of at least 10000, 6000, 4000, 2000 and 150 points.</summary>
    public const string Team2x2Targets = "4/15/15/16/10";
    public const string Team3x3Targets = "6/9/15/15/20";

    private const float OpeningPause = 0.5f;
    private const float KeepUpPause = 0.5f;
    private const float TeamPause = 0.5f;

    private static readonly Func<bool> SignInEnded = static () => SnakeManager.instance is { isLoaded: true };

    private static SnakeEnvironment Registry => SnakeEnvironment.Singleton;

    private void StartImposeDelay() => StartSequence(ImposeDelay(), nameof(ImposeDelay));

    private IEnumerator<Wait> ImposeDelay()
    {
        yield return Wait.ForSeconds(GameConstants.TIME_TO_SPAWN_SNAKE);
        tempNames = new List<string>(defaultNames);
        // The first spawn waits for the scene's games-service sign-in to end, either way.
        yield return Wait.Until(SignInEnded);
        SpawnPopulation();
    }

    /// <summary>Stops the keep-up sequence and starts the population sequence for the current state.</summary>
    public void SpawnPopulation()
    {
        StopSequence(KeepUpSequenceName);
        StartSequence(SpawnSnakePopulation(), nameof(SpawnSnakePopulation));
    }

    /// <summary>The pause between spawns: 5 s once a game has been started, 0.5 s before.</summary>
    public float TimeToSpawnSnakes() => GameManager.instance.InGame ? 5f : 0.5f;

    private IEnumerator<Wait> SpawnSnakePopulation()
    {
        // The state is read when the sequence first runs, as the rules' sequence always did.
        var state = GameManager.instance.state;
        var body = state == STATE.IN_GAME && match.IsCustom ? SpawnCustomPopulation() : SpawnRulesPopulation(state);
        while (body.MoveNext())
            yield return body.Current;
    }

    private IEnumerator<Wait> SpawnRulesPopulation(STATE state)
    {
        switch (state)
        {
            case STATE.IN_GAME:
            case STATE.IN_MENU:
                bool arcade = state == STATE.IN_GAME;
                if (Registry.CounterSnake < MaxPopulation)
                {
                    for (int g = 0; g < spawnsPerPause; g++)
                    {
                        SpawnSnake(arcade ? Draw(30000, 44999) : Draw(20000, 34999), SnakeEnvironment.snakeType.superbig, "");
                        realCount++;
                    }
                    yield return Wait.ForSeconds(OpeningPause);
                }
                int spawned = 0;
                var steps = arcade ? ArcadeSteps : MenuSteps;
                for (int s = 0; s < steps.Length; s++)
                {
                    var step = steps[s];
                    float pause = TimeToSpawnSnakes();
                    int n = ClassCount(step.type, s);
                    for (int k = 0; k < n; k++)
                    {
                        // At the cap a spawn passes without waiting.
                        if (Registry.CounterSnake >= MaxPopulation)
                            continue;
                        SpawnSnake(Draw(step.lo, step.hi), step.type, "");
                        realCount++;
                        // A scaled arena fills in the game's time: its spawns share the pauses.
                        if (++spawned % spawnsPerPause == 0)
                            yield return Wait.ForSeconds(pause);
                    }
                }
                if (realCount <= MaxPopulation && !activeCounter)
                {
                    float pause = TimeToSpawnSnakes();
                    for (int i = realCount; i < 80; i++)
                    {
                        realCount++;
                        Registry.counterPiece += RandomSource.Shared.Range(100, 500);
                        yield return Wait.ForSeconds(pause);
                    }
                }
                StartSequence(KeepUp(), KeepUpSequenceName);
                break;
            case STATE.TEAM2X2:
                for (int i = 0; i < GameConstants.TOTAL_SNAKES; i++)
                {
                    SpawnSnakeAITeam(i % 2 == 0 ? "A" : "B", Team2x2Targets);
                    yield return Wait.ForSeconds(TeamPause);
                }
                break;
            case STATE.TEAM3X3:
                for (int i = 0; i < 32; i++)
                {
                    SpawnSnakeAITeam((i % 3) switch { 0 => "A", 1 => "B", _ => "C" }, Team3x3Targets);
                    yield return Wait.ForSeconds(TeamPause);
                }
                break;
        }
    }

    private IEnumerator<Wait> KeepUp()
    {
        while (true)
        {
            for (int i = 0; i < spawnsPerPause; i++)
            {
                if (Registry.CounterSnake < MaxPopulation)
                {
                    using (MatchDraws())
                        SpawnSnake(NewcomerPoints(), SnakeEnvironment.snakeType.small, "");
                }
            }
            yield return Wait.ForSeconds(KeepUpPause);
        }
    }

    private readonly record struct SpawnStep(SnakeEnvironment.snakeType type, int lo, int hi);

    // Steps 1 to 6 of the mix; the sixth draws small snakes for the `baby` count.
    private static readonly SpawnStep[] ArcadeSteps =
    [
        new(SnakeEnvironment.snakeType.superbig, 20000, 29999),
        new(SnakeEnvironment.snakeType.reallybig, 10000, 19999),
        new(SnakeEnvironment.snakeType.big, 5000, 9999),
        new(SnakeEnvironment.snakeType.medium, 2000, 3999),
        new(SnakeEnvironment.snakeType.small, 500, 1499),
        new(SnakeEnvironment.snakeType.small, 250, 499),
    ];

    private static readonly SpawnStep[] MenuSteps =
    [
        new(SnakeEnvironment.snakeType.superbig, 15000, 19999),
        new(SnakeEnvironment.snakeType.reallybig, 15000, 29999),
        new(SnakeEnvironment.snakeType.big, 5000, 7999),
        new(SnakeEnvironment.snakeType.medium, 2000, 3999),
        new(SnakeEnvironment.snakeType.small, 250, 1499),
        new(SnakeEnvironment.snakeType.small, 250, 499),
    ];

    private int ClassCount(SnakeEnvironment.snakeType type, int step) => step == 5 ? baby : type switch
    {
        SnakeEnvironment.snakeType.superbig => superbig,
        SnakeEnvironment.snakeType.reallybig => reallybig,
        SnakeEnvironment.snakeType.big => big,
        SnakeEnvironment.snakeType.medium => medium,
        _ => small,
    };

    /// <summary>A whole number from <paramref name="lo"/> to <paramref name="hi"/>, both included.</summary>
    private static int Draw(int lo, int hi) => RandomSource.Shared.Range(lo, hi + 1);

    /// <summary>Creates one AI snake under the cap, named and masked at random, at a random place.</summary>
    public void SpawnSnake(int points, SnakeEnvironment.snakeType type, string? team)
    {
        _ = type;
        if (Registry.CounterSnake >= MaxPopulation)
            return;
        var spawner = SnakeSpawner.Instance;
        spawner.CreateNewSnake(points, GetRandomName(), Vector3.Zero, spawner.selectedColorTemplate,
            SkinsManager.instance.GetRandomMask(), false, team ?? "", false);
    }

    /// <summary>Creates one team snake in the first size band that falls short of its target in
    /// <paramref name="numbers"/> ("a/b/c/d/e" for 10000, 6000, 4000, 2000 and 150 points).</summary>
    public void SpawnSnakeAITeam(string team, string numbers)
    {
        if (!TryParseTargets(numbers, out int a, out int b, out int c, out int d, out int e))
        {
            Log.Warn($"Team targets '{numbers}' are not five whole numbers: no snake spawned");
            return;
        }
        int k1 = 0, k2 = 0, k3 = 0, k4 = 0, k5 = 0;
        foreach (var snake in SnakeSpawner.Instance.snakes)
        {
            if (snake is null || snake.isDestroyed)
                continue;
            int p = snake.points;
            if (p >= 10000) k1++;
            if (p >= 6000) k2++;
            if (p >= 4000) k3++;
            if (p >= 2000) k4++;
            if (p >= 150) k5++;
        }
        SnakeEnvironment.snakeType type;
        int lo, hi;
        if (k1 < a) (type, lo, hi) = (SnakeEnvironment.snakeType.superbig, 20000, 34999);
        else if (k2 < b) (type, lo, hi) = (SnakeEnvironment.snakeType.reallybig, 15000, 29999);
        else if (k3 < c) (type, lo, hi) = (SnakeEnvironment.snakeType.big, 5000, 7999);
        else if (k4 < d) (type, lo, hi) = (SnakeEnvironment.snakeType.medium, 2000, 3999);
        else if (k5 < e) (type, lo, hi) = (SnakeEnvironment.snakeType.small, 150, 499);
        else (type, lo, hi) = (SnakeEnvironment.snakeType.superbig, 20000, 34999);
        if (Registry.CounterSnake < MaxPopulation)
            SpawnSnake(Draw(lo, hi), type, team);
    }

    private static bool TryParseTargets(string? numbers, out int a, out int b, out int c, out int d, out int e)
    {
        a = b = c = d = e = 0;
        var parts = (numbers ?? "").Split('/');
        if (parts.Length != 5)
            return false;
        return Parse(parts[0], out a) && Parse(parts[1], out b) && Parse(parts[2], out c)
            && Parse(parts[3], out d) && Parse(parts[4], out e);

        static bool Parse(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }

    /// <summary>The next AI name; no name comes back until all of them have been given out.</summary>
    public string GetRandomName()
    {
        if (tempNames.Count == 0)
            tempNames.AddRange(defaultNames);
        int i = RandomSource.Shared.Range(0, tempNames.Count);
        string name = tempNames[i];
        tempNames.RemoveAt(i);
        return name;
    }
}
