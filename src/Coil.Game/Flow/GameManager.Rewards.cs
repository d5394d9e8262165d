using Coil.Engine.Scene;
using Coil.Game.Services;

namespace Coil.Game.Flow;

/// <summary>The buttons that ask for a rewarded video, and the daily claim kept until its video pays.</summary>
public partial class GameManager
{
    /// <summary>Kept by <see cref="GetEggReward"/>; run when the daily reward's video is earned.</summary>
    public Action? actRewardDoubleEgg;

    /// <summary>A revive pays only while the game-over panel waits for it: a video earned after the
    /// player has gone on (or home) must not start a second game over the one that runs.</summary>
    public bool CanRevive => gameOverMenu.activeInHierarchy && !StartUnderWay;

    /// <summary>The game-over panel's revive button.</summary>
    public void WatchRewardedVideo() => AdsManager.instance.showreward(AdsManager.RewardType.revive);

    /// <summary>The main menu's free eggs button.</summary>
    public void WatchRewardedVideoEgg() => AdsManager.instance.showreward(AdsManager.RewardType.egg);

    /// <summary>The daily reward's claim through a video: the loading overlay, the video half a
    /// second later; <paramref name="act"/> runs if the video is watched to the end.</summary>
    public void GetEggReward(Action act)
    {
        loadingUI.SetActive(true);
        actRewardDoubleEgg = act;
        StartSequence(EggRewardVideo(), nameof(GetEggReward));
    }

    private IEnumerator<Wait> EggRewardVideo()
    {
        yield return Wait.ForSeconds(0.5);
        WatchRewardToDoubleEgg();
        yield return Wait.ForSeconds(0.5);
        DisableLoading();
    }

    public void WatchRewardToDoubleEgg() => AdsManager.instance.showreward(AdsManager.RewardType.dailyDoubleEgg);

    public void DisableLoading() => loadingUI.SetActive(false);
}
