using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Game.Arena;
using Coil.Game.Deaths;
using Coil.Game.Food;
using Coil.Game.Snakes;

namespace Coil.Game.Flow;

/// <summary>Custom matches: an arcade game on a cleared field with its own number of AI snakes, seed,
/// size mix and food value. Play again and revive keep the match; a plain Play, the other modes and
/// the way home bring the standard arena back. Lives played in a custom match count for nothing
/// that lasts: no statistics, achievements or leaderboard entries.</summary>
public partial class GameManager
{
    /// <summary>The match the next arcade start sets up: a custom one after <see cref="PlayCustom"/>,
    /// the standard arena after any other start.</summary>
    public MatchSettings match = MatchSettings.Standard;

    // The match the last start set up, its seed drawn when it was left to chance.
    private MatchSettings _matchInPlay = MatchSettings.Standard;

    /// <summary>The match the player's current (or last) snake was made in, with the seed it was
    /// played from. The game-over screens read it to mark a custom match.</summary>
    public MatchSettings PlayerMatch { get; private set; } = MatchSettings.Standard;

    /// <summary>The player's current or last life counts for the statistics, the achievements and
    /// the leaderboard: it was not played in a custom match.</summary>
    public bool CountsForRecords => !PlayerMatch.IsCustom;

    /// <summary>Starts an arcade game under <paramref name="settings"/> (the custom-match panel's Start,
    /// the command line's custom options).</summary>
    public void PlayCustom(MatchSettings settings)
    {
        if (!CanStart(nameof(PlayCustom)))
            return;
        match = settings with { IsCustom = true };
        StartArcade();
    }

    /// <summary>The spawner has made the player's snake: its life belongs to the match now set up.</summary>
    public void OnPlayerSnakeMade()
    {
        PlayerMatch = _matchInPlay;
        // The death record takes the mark at the spawn that follows.
        if (DeathRecorder.instance is { } deaths)
            deaths.CustomMatch = PlayerMatch.IsCustom;
    }

    /// <summary>Every start but a custom one plays the standard arena.</summary>
    private void UseStandardMatch() => match = MatchSettings.Standard;

    /// <summary>Sets the field up for the match of this arcade start: a custom match clears it, seeds
    /// the draws and lays fresh food; the standard arena after a custom match gets its rules back.</summary>
    private void SetUpArcadeMatch()
    {
        if (!match.IsCustom)
        {
            if (_matchInPlay.IsCustom)
                RestoreStandardArena(wipeFood: false);
            return;
        }
        int seed = match.Seed ?? (int)(RandomSource.Shared.NextUInt() & int.MaxValue);
        _matchInPlay = match with { Seed = seed };
        SnakeSpawner.Instance.DestroyAllSnakes();
        // From here on the match draws from its seed alone: the same seed lays the same field.
        RandomSource.Shared.Reseed(seed);
        Population.instance.UseMatch(_matchInPlay);
        var food = FoodSpawner.Instance;
        food.ambientFoodPoints = _matchInPlay.AmbientFoodPoints;
        food.WipeAllAndReset();
        Log.Info($"Custom match: {_matchInPlay.Describe()}");
    }

    /// <summary>The population's cap and the food's value as the rules have them. The food laid for the
    /// custom match is wiped when the arena goes back to the menu, so none of its value lingers there.</summary>
    private void RestoreStandardArena(bool wipeFood)
    {
        _matchInPlay = MatchSettings.Standard;
        Population.instance.UseMatch(MatchSettings.Standard);
        var food = FoodSpawner.Instance;
        food.ambientFoodPoints = null;
        if (wipeFood)
            food.WipeAllAndReset();
        Log.Info("Custom match over: the standard arena is back");
    }

    /// <summary>A non-arcade start (teams, duel) after a custom match plays by the rules.</summary>
    private void LeaveCustomMatch()
    {
        UseStandardMatch();
        if (_matchInPlay.IsCustom)
            RestoreStandardArena(wipeFood: false);
    }
}
