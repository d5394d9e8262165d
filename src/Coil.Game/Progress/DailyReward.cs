using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Ui;
using Coil.Game.Audio;
using Coil.Game.Services;
using Coil.Game.Ui;

namespace Coil.Game.Progress;

/// <summary>The seven-day reward ladder: whether a claim is possible, the claim itself and the
/// claimed-day marks. Its state is only "lastclaimtime" and "rewardNum"; the moment of a claim is
/// the local date and time from the clock the scene was built with.</summary>
public sealed class DailyReward : SceneComponent
{
    public const string LAST_CLAIM_TIME = "lastclaimtime";
    public const string REWARD_NUM = "rewardNum";
    public const int Days = 7;
    public const int SecondsPerDay = 86400;

    /// <summary>The eggs paid by the claim made when "rewardNum" is n.</summary>
    public static readonly int[] Ladder = [3, 3, 5, 5, 7, 7, 10];

    /// <summary>The day tiles.</summary>
    public UiImage[] dailyRewards = [];

    /// <summary>The claimed mark of each day.</summary>
    public SceneObject[] claimedObject = [];

    public Color4 takenRewardColor = new(0.16f, 0.52f, 0.3f, 1f);

    /// <summary>The local date and time.</summary>
    public IClock clock = null!;

    /// <summary>Asks for a rewarded video and runs the given claim when it is earned (the game
    /// manager's egg reward); none while the game has no rewarded videos.</summary>
    public Action<Action>? askRewardedVideo;

    private bool _warnedUnreadable;

    private static readonly TimeSpan Day = TimeSpan.FromDays(1);
    private static readonly TimeSpan TwoDays = TimeSpan.FromDays(2);

    public override void Start() => RefreshPage();

    /// <summary>Whether a claim is possible now; more than 48 h after the last claim the ladder restarts.</summary>
    public bool CheckAvailableReward()
    {
        if (!TryLastClaim(out var last))
            return true;
        var elapsed = clock.LocalNow - last;
        if (elapsed > TwoDays)
        {
            Preferences.SetInt(REWARD_NUM, 0);
            return true;
        }
        return elapsed > Day;
    }

    /// <summary>Seconds until the next claim: a day minus the whole seconds since the last one; 0 before any claim.</summary>
    public int GetRemainingTimeNormal()
    {
        if (!TryLastClaim(out var last))
            return 0;
        long elapsedSeconds = (clock.LocalNow - last).Ticks / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(SecondsPerDay - elapsedSeconds, int.MinValue, int.MaxValue);
    }

    /// <summary>The claim: the ladder's amount for today times <paramref name="multiplier"/>.</summary>
    public void GetRewardEgg(int multiplier)
    {
        // Both buttons are usable while a claim is ready, so a video earned after a tap on the
        // claim button would otherwise pay a second time and move the ladder two steps.
        if (!CheckAvailableReward())
        {
            Log.Info("Daily claim ignored: today's reward has already been claimed");
            return;
        }
        int n = Preferences.GetInt(REWARD_NUM, 0);
        int amount = multiplier * BaseAmount(n);
        Preferences.SetInt(REWARD_NUM, n + 1);
        Preferences.SetString(LAST_CLAIM_TIME, Encode(clock.LocalNow));
        EggsManager.instance.IncreaseEggs(amount);
        AudioManager.instance?.PlayAudio(AudioNames.DailyReward);
        DialogueManager.instance.PopUp("You got " + amount.ToString(CultureInfo.InvariantCulture) + " Eggs!");
        RefreshPage();
    }

    /// <summary>The ladder's base amount for claim number <paramref name="n"/>; 0 outside the ladder.</summary>
    public static int BaseAmount(int n) => n >= 0 && n < Ladder.Length ? Ladder[n] : 0;

    /// <summary>Marks the days claimed on this ladder; after the seventh claim the ladder starts over.</summary>
    public void RefreshPage()
    {
        int n = Preferences.GetInt(REWARD_NUM, 0);
        bool available = CheckAvailableReward();
        foreach (var mark in claimedObject)
            mark.SetActive(false);
        if (n <= 0)
            return;
        if (!available)
        {
            // A hand-edited count above seven marks the seven days there are.
            int days = Math.Min(n, Math.Min(dailyRewards.Length, claimedObject.Length));
            for (int i = 0; i < days; i++)
            {
                dailyRewards[i].color = takenRewardColor;
                claimedObject[i].SetActive(true);
            }
        }
        if (n == Days)
            Preferences.SetInt(REWARD_NUM, 0);
    }

    /// <summary>Asks for the claim through a rewarded video; the claim is made when the video is earned.</summary>
    public void GetRewardDoubleEgg() => askRewardedVideo?.Invoke(ClaimFromVideo);

    private void ClaimFromVideo() => GetRewardEgg(1);

    /// <summary>The local date and time as the decimal text of its tick count: reading it back gives
    /// the same local date and time whatever the time zone does in between.</summary>
    public static string Encode(DateTime localTime) => localTime.Ticks.ToString(CultureInfo.InvariantCulture);

    public static bool TryDecode(string text, out DateTime localTime)
    {
        localTime = default;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks > DateTime.MaxValue.Ticks)
        {
            return false;
        }
        localTime = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    /// <summary>The last claim, if there is a readable one. A claim in the future (the clock was set
    /// back) counts as made now and is stored so, so no player waits more than a day.</summary>
    private bool TryLastClaim(out DateTime last)
    {
        last = default;
        string text = Preferences.GetString(LAST_CLAIM_TIME, "");
        if (text.Length == 0)
            return false;
        if (!TryDecode(text, out last))
        {
            if (!_warnedUnreadable)
                Log.Warn($"\"{LAST_CLAIM_TIME}\" holds '{Clip(text)}', not a moment; counting the daily reward as never claimed");
            _warnedUnreadable = true;
            return false;
        }
        var now = clock.LocalNow;
        if (last > now)
        {
            Log.Warn($"The last daily claim ({last:yyyy-MM-dd HH:mm:ss}) is later than now ({now:yyyy-MM-dd HH:mm:ss}); the clock was set back, so it counts as made now");
            last = now;
            Preferences.SetString(LAST_CLAIM_TIME, Encode(now));
        }
        return true;
    }

    private static string Clip(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
