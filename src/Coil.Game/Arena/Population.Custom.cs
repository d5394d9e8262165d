using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Engine.Scene;
using Coil.Game.Snakes;

namespace Coil.Game.Arena;

/// <summary>The population of a custom match: its own count of AI snakes drawn from its size mix,
/// laid quickly on the cleared field, and kept at that count as snakes die.</summary>
public partial class Population
{
    /// <summary>The match the arcade sequence fills the field for; the standard arena unless a custom
    /// match is being played.</summary>
    public MatchSettings match = MatchSettings.Standard;

    // The cap the scene set it up with, restored when the standard arena comes back.
    private int? _rulesCap;

    // A custom match's snakes (points, names, masks, colours, places); null in the standard arena.
    private RandomSource? _matchRandom;

    /// <summary>While the scope lasts, spawns draw from the match's stream (nothing outside a custom match).</summary>
    private RandomSource.SharedScope MatchDraws() =>
        RandomSource.Borrow(match.IsCustom && _matchRandom is { } own ? own : RandomSource.Shared);

    /// <summary>A custom match starts on a cleared field: its snakes come this quickly.</summary>
    private const float CustomFillPause = 0.1f;

    // The classes of the arcade steps, biggest first: superbig, reallybig, big, medium, small, baby.
    private static readonly int[][] MixWeights =
    [
        [3, 4, 6, 10, 14, 10], // standard: the arena's own proportions, its opening giant included
        [0, 0, 0, 0, 1, 1],
        [1, 1, 1, 0, 0, 0],
        [1, 1, 1, 1, 1, 1],
    ];

    /// <summary>Fills the field for <paramref name="settings"/> from the next population run on: a
    /// custom match caps the field at its AI snakes and the player; the standard arena gets its own cap back.</summary>
    public void UseMatch(MatchSettings settings)
    {
        _rulesCap ??= MaxPopulation;
        match = settings;
        _matchRandom = null;
        MaxPopulation = settings.IsCustom ? settings.Bots + 1 : _rulesCap.Value;
    }

    /// <summary>How many snakes of each class (biggest first) a custom match starts with; they add up
    /// to its AI snakes (largest remainders, ties to the smaller class).</summary>
    public static int[] CustomClassCounts(MatchSettings settings)
    {
        var weights = MixWeights[(int)settings.Mix];
        int total = 0;
        foreach (var w in weights)
            total += w;
        var counts = new int[weights.Length];
        var remainders = new int[weights.Length];
        int given = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            counts[i] = settings.Bots * weights[i] / total;
            remainders[i] = settings.Bots * weights[i] % total;
            given += counts[i];
        }
        for (; given < settings.Bots; given++)
        {
            int best = -1;
            for (int i = weights.Length - 1; i >= 0; i--)
            {
                if (weights[i] > 0 && (best < 0 || remainders[i] > remainders[best]))
                    best = i;
            }
            counts[best]++;
            remainders[best] = -1;
        }
        return counts;
    }

    /// <summary>After a custom match the menu's field is laid again at once, in the standard mix,
    /// rather than one snake every five seconds as a population run after a first game would.</summary>
    public void RefillStandardArena()
    {
        StopAllSequences();
        tempNames = new List<string>(defaultNames);
        var counts = CustomClassCounts(new MatchSettings { Bots = MatchSettings.StandardBots });
        StartSequence(QuickFill(counts), nameof(SpawnSnakePopulation));
    }

    private IEnumerator<Wait> SpawnCustomPopulation()
    {
        // The match's snakes draw from a stream of their own: what the field did before (the order
        // its food was eaten in) cannot shift them, so the same seed brings the same snakes.
        _matchRandom = new RandomSource(unchecked((match.Seed ?? 0) + 1));
        tempNames = new List<string>(defaultNames);
        return QuickFill(CustomClassCounts(match));
    }

    private IEnumerator<Wait> QuickFill(int[] counts)
    {
        for (int c = 0; c < counts.Length; c++)
        {
            var step = ArcadeSteps[c];
            for (int k = 0; k < counts[c]; k++)
            {
                if (Registry.CounterSnake >= MaxPopulation)
                    continue;
                using (MatchDraws())
                    SpawnSnake(Draw(step.lo, step.hi), step.type, "");
                realCount++;
                yield return Wait.ForSeconds(CustomFillPause);
            }
        }
        Log.Info($"Field laid: {CountBots()} AI snakes");
        StartSequence(KeepUp(), KeepUpSequenceName);
    }

    private static int CountBots()
    {
        int n = 0;
        foreach (var s in SnakeSpawner.Instance.snakes)
        {
            if (s is { isPlayerSnake: false, isDestroyed: false })
                n++;
        }
        return n;
    }

    /// <summary>The points of a snake the keep-up sequence adds: small newcomers as the rules say,
    /// or, in a custom match of another mix, a class of that mix.</summary>
    private int NewcomerPoints()
    {
        if (!match.IsCustom || match.Mix == SizeMix.Standard)
            return Draw(150, 499);
        var weights = MixWeights[(int)match.Mix];
        int total = 0;
        foreach (var w in weights)
            total += w;
        int pick = RandomSource.Shared.Range(0, total);
        for (int c = 0; c < weights.Length; c++)
        {
            pick -= weights[c];
            if (pick < 0)
                return Draw(ArcadeSteps[c].lo, ArcadeSteps[c].hi);
        }
        return Draw(150, 499);
    }
}
