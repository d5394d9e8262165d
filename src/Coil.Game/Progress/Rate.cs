using Coil.Engine.Diagnostics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Flow;
using Coil.Game.Services;
using Coil.Game.Ui;

namespace Coil.Game.Progress;

/// <summary>The rating window shown after the first game: five stars open the game's page, fewer
/// stars are thanked. During the first run it stands before the game-over panel.</summary>
public sealed class Rate : SceneComponent
{
    public const string ThanksText = "Thanks for rating";
    public const int StarCount = 5;

    public UiImage[] rateStars = [];
    public UiButton rateBtn = null!;
    public bool activeThanks;
    public int rate;

    /// <summary>The game's page; none set means a five-star rating opens nothing.</summary>
    public string? storePageAddress;

    /// <summary>Every opening starts from black stars and an unusable rate button.</summary>
    public override void OnEnable()
    {
        rate = 0;
        activeThanks = false;
        rateBtn.interactable = false;
        foreach (var star in rateStars)
            star.color = Color4.Black;
    }

    public void RateStar(int rate)
    {
        rate = Math.Clamp(rate, 1, StarCount);
        rateBtn.interactable = true;
        for (int i = 0; i < rateStars.Length; i++)
            rateStars[i].color = i < rate ? Color4.White : Color4.Black;
        activeThanks = rate < StarCount;
        this.rate = rate;
    }

    public void ButtonRate()
    {
        if (rate == 0)
            return;
        if (activeThanks)
        {
            DialogueManager.instance.PopUp(ThanksText);
        }
        else
        {
            sceneObject.SetActive(false);
            if (string.IsNullOrWhiteSpace(storePageAddress))
                Log.Info("No page address set: the five-star rating opens nothing");
            else
                GameManager.instance.OpenLink(storePageAddress);
        }
        Preferences.SetInt("IsRateUsShowGlobal", 1);
        FinishTutorialGame(clearTutorial: true);
    }

    /// <summary>The player declines. The window closes, and a first game waiting behind it gets its
    /// game-over panel. Declining ends the first run as rating does: leaving the flag set would show
    /// the tutorial at every launch and this window after every death, before the score.</summary>
    public void NotRate()
    {
        Preferences.SetInt("IsRateUsShowGlobal", 0);
        sceneObject.SetActive(false);
        FinishTutorialGame(clearTutorial: true);
    }

    private void FinishTutorialGame(bool clearTutorial)
    {
        var game = GameManager.instance;
        if (!game.IsOnTutorial)
            return;
        if (clearTutorial)
            game.IsOnTutorial = false;
        game.LooseWithAI();
        sceneObject.SetActive(false);
    }
}
