/*
 * Keeps match results as records, latest values and running totals, and renders them as text for
 * the statistics panel. The Save methods take a finished result: scores and times overwrite the
 * latest value and replace the record only when they beat it, while kills and duel results go
 * through Counters and add up. The Load methods read the same keys back, with 0 for a missing one.
 * OpenStats pulls from them and pushes text into the StatObject lines, so a new result appears
 * there only after its next call.
 */
using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Game.Services;

namespace Coil.Game.Progress;

/// <summary>The player's lifetime statistics. Every value lives in the preferences store and is read
/// and written at once; the only state here is the statistics panel's lines.</summary>
public sealed class PlayerStatsManager : SceneComponent
{
    /// <summary>
    /// These texts, odd spellings included, are the names the values are stored under. Changing one
    /// would make the saved value unreachable, and the statistic would read as 0 again.
    /// </summary>
    public const string KEY_BEST_SCORE = "KEY_BEST_SCORE";
    public const string KEY_BEST_KILLS = "KEY_BEST_KILS";
    public const string KEY_BEST_TOP = "KEY_BEST_TOP";
    public const string KEY_BEST_SURVIVAL_TIME = "KEY_BEST_SURVIVAL_TIME";
    public const string KEY_LAST_SCORE = "KEY_LAST_SCORE";
    public const string KEY_LAST_KILLS = "KEY_LAST_KILLS";
    public const string KEY_KILLS = "KEY_KILLS";
    public const string KEY_LAST_TOP = "KEY_LAST_TOP";
    public const string KEY_LAST_SURVIVAL_TIME = "KEY_LAST_SURVIVAL_TIME";
    public const string KEY_DUEL_VITORIES = "KEY_DUEL_VITORIES";
    public const string KEY_DUEL_LOSES = "KEY_DUEL_LOSES";
    public const string KEY_EGGS_COUNTER = "KEY_EGGS_COUNTER";

    /// <summary>How many PRO masks exist ("pro0" to "pro9").</summary>
    public const int ProMaskCount = 10;

    /// <summary>
    /// Built once, so counting masks formats no key text on each call.
    /// </summary>
    private static readonly string[] ProKeys = BuildProKeys();

    /// <summary>
    /// Set in Awake; StatsPanel and EggsManager use it without a null check, so Awake must have run
    /// before either does.
    /// </summary>
    public static PlayerStatsManager instance = null!;

    /// <summary>
    /// OpenStats writes to these lines unguarded, so they must be assigned before the panel is
    /// first shown.
    /// </summary>
    public StatObject highScore = null!;
    public StatObject totalKills = null!;
    public StatObject achievements = null!;
    public StatObject mostKillinMatch = null!;
    public StatObject duelVictories = null!;
    public StatObject duelLoses = null!;
    public StatObject totalEggsWon = null!;
    public StatObject totalTimeInFirstPlace = null!;
    public StatObject TotalTimePlayed = null!;

    public override void Awake() => instance = this;

    // ---- reports ----

    public void SaveScore(int score)
    {
        Preferences.SetInt(KEY_LAST_SCORE, score);
        // A tie leaves the record alone, and as a missing record reads as 0, a score of 0 or less
        // never creates one.
        if (score > LoadBestScore())
            Preferences.SetInt(KEY_BEST_SCORE, score);
    }

    public void SaveKillsRed(int count)
    {
        // The count must cover a whole result, not a single kill: one call with 3 can set a record
        // of 3, but three calls with 1 add the same total and offer only 1 as the record.
        Counters.Add(KEY_KILLS, count);
        if (count > LoadBestKills())
            Preferences.SetInt(KEY_BEST_KILLS, count);
    }

    public void SaveSurvivalTime(long ticks)
    {
        SetTicks(KEY_LAST_SURVIVAL_TIME, ticks);
        if (ticks > LoadBestSurvivalTime())
            SetTicks(KEY_BEST_SURVIVAL_TIME, ticks);
    }

    public void SaveTopOneTime(long ticks)
    {
        SetTicks(KEY_LAST_TOP, ticks);
        // An unreadable record reads as 0, so the next time above 0 replaces it.
        if (ticks > LoadBestTopOneTime())
            SetTicks(KEY_BEST_TOP, ticks);
    }

    public void SaveDuelVictories(int n) => Counters.Add(KEY_DUEL_VITORIES, n);

    public void SaveDuelLooses(int n) => Counters.Add(KEY_DUEL_LOSES, n);

    /// <summary>The size of the latest egg grant.</summary>
    public int EggsCounter
    {
        get => Preferences.GetInt(KEY_EGGS_COUNTER, 0);
        // Overwrites instead of adding: grants of 3 and then 5 leave 5 here.
        set => Preferences.SetInt(KEY_EGGS_COUNTER, value);
    }

    // ---- reads ----

    public int LoadBestScore() => Preferences.GetInt(KEY_BEST_SCORE, 0);
    public int LoadLastScore() => Preferences.GetInt(KEY_LAST_SCORE, 0);
    public int LoadKills() => Preferences.GetInt(KEY_KILLS, 0);
    public int LoadBestKills() => Preferences.GetInt(KEY_BEST_KILLS, 0);
    public int LoadLastKills() => Preferences.GetInt(KEY_LAST_KILLS, 0);
    public int LoadDuelVictories() => Preferences.GetInt(KEY_DUEL_VITORIES, 0);
    public int LoadDuelLooses() => Preferences.GetInt(KEY_DUEL_LOSES, 0);

    public long LoadBestSurvivalTime() => GetTicks(KEY_BEST_SURVIVAL_TIME);
    public long LoadLastSurvivalTime() => GetTicks(KEY_LAST_SURVIVAL_TIME);
    public long LoadBestTopOneTime() => GetTicks(KEY_BEST_TOP);
    public long LoadLastTopOneTime() => GetTicks(KEY_LAST_TOP);

    /// <summary>The number of unlocked PRO masks.</summary>
    public int CountUnlockedProMasks()
    {
        int sum = 0;
        foreach (string key in ProKeys)
            sum += Preferences.GetInt(key, 0) != 0 ? 1 : 0;
        return sum;
    }

    private static string[] BuildProKeys()
    {
        var keys = new string[ProMaskCount];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = "pro" + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>Fills the statistics panel. The high-score line shows the best score.</summary>
    public void OpenStats()
    {
        highScore.points.text = Decimal(LoadBestScore());
        totalKills.points.text = Decimal(LoadKills());
        achievements.points.text = Decimal(CountUnlockedProMasks()) + "/" + Decimal(ProMaskCount);
        mostKillinMatch.points.text = Decimal(LoadBestKills());
        duelVictories.points.text = Decimal(LoadDuelVictories());
        duelLoses.points.text = Decimal(LoadDuelLooses());
        totalEggsWon.points.text = Decimal(EggsCounter);
        totalTimeInFirstPlace.points.text = FormatTime(LoadLastTopOneTime());
        TotalTimePlayed.points.text = FormatTime(LoadBestSurvivalTime());
    }

    /// <summary>Hours (whole days left out), minutes and seconds, two digits each.</summary>
    public static string FormatTime(long ticks)
    {
        // 90061 seconds is one day, 1 h, 1 min and 1 s, and reads 01:01:01; fractions of a second
        // are dropped.
        var span = TimeSpan.FromTicks(ticks);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stored as text because a tick is 100 ns, and an int would overflow after about 214 seconds.
    /// </summary>
    private static void SetTicks(string key, long ticks) => Preferences.SetString(key, ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>A stored time; text that is not a count of ticks at or above 0 reads as 0 (and is
    /// left in place, so a later result simply replaces it).</summary>
    private static long GetTicks(string key)
    {
        string text = Preferences.GetString(key, "0");
        // The style accepts a leading sign, so "-5" parses and only the second test rejects it. A
        // missing key yields "0" and passes without a warning.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) && ticks >= 0)
            return ticks;
        Log.Warn($"Statistic {key} holds '{Clip(text)}', not a time; reading it as 0");
        return 0;
    }

    private static string Clip(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
