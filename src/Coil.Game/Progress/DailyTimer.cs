using System.Globalization;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Ui;
using Coil.Game.Services;

namespace Coil.Game.Progress;

/// <summary>The daily reward's countdown and its two buttons, brought up to date every physics step
/// while the panel is shown.</summary>
public sealed class DailyTimer : SceneComponent
{
    public const string VideoText = "Video";
    public const string NoInternetText = "No Internet!";

    public DailyReward dailyReward = null!;
    /// <summary>Fill shows the share of the day still to wait.</summary>
    public UiImage timeSlider = new("dailyReward.timeSlider");
    public UiButton btn = new("dailyReward.claim");
    public UiButton Vidbtn = new("dailyReward.video");
    public UiText timer = new("dailyReward.timer");
    /// <summary>Shown while a claim is possible.</summary>
    public SceneObject shiny = null!;
    public UiText videotext = new("dailyReward.videoText", VideoText);

    public IReachability? reachability;

    /// <summary>Whether a rewarded video is loaded; none counts as loaded.</summary>
    public Func<bool>? videoReady;

    // The countdown text changes once a second; it is formatted only then.
    private int _shownSeconds = int.MinValue;

    public override void OnEnable() => FixedUpdate();

    public override void FixedUpdate()
    {
        if (!dailyReward.CheckAvailableReward())
        {
            int r = dailyReward.GetRemainingTimeNormal();
            if (r > 0)
            {
                ShowCountdown(r);
                return;
            }
        }
        ShowReady();
    }

    private void ShowCountdown(int r)
    {
        timer.visible = true;
        btn.interactable = false;
        Vidbtn.interactable = false;
        // Whether a video is loading matters only once a claim is ready.
        videotext.text = VideoText;
        timeSlider.fillAmount = Math.Clamp(r / (float)DailyReward.SecondsPerDay, 0f, 1f);
        if (r != _shownSeconds)
        {
            _shownSeconds = r;
            timer.text = Format(r);
        }
        shiny.SetActive(false);
    }

    private void ShowReady()
    {
        timer.visible = false;
        timeSlider.fillAmount = 0f;
        bool online = reachability?.IsReachable ?? false;
        btn.interactable = online;
        // Without a rewarded-video service there is no video to watch, online or not.
        bool loaded = videoReady?.Invoke() ?? true;
        Vidbtn.interactable = online && loaded && dailyReward.askRewardedVideo is not null;
        videotext.text = !online ? NoInternetText : loaded ? VideoText : VideoButtons.LoadingText;
        shiny.SetActive(online);
    }

    /// <summary>The countdown: the span's hours (whole days left out), minutes and seconds, so a full
    /// day reads 00:00:00.</summary>
    public static string Format(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>The video button: the panel steps aside for a second while the video is asked for.</summary>
    public void WaitRewardButton()
    {
        if (!(reachability?.IsReachable ?? false))
            return;
        StartSequence(HidePanelForASecond(), nameof(HidePanelForASecond));
        dailyReward.GetRewardDoubleEgg();
    }

    private IEnumerator<Wait> HidePanelForASecond()
    {
        var panel = dailyReward.sceneObject;
        panel.SetActive(false);
        yield return Wait.ForSeconds(1);
        panel.SetActive(true);
    }
}
