using Coil.Engine.Scene;

namespace Coil.Game.Flow;

/// <summary>The timed panel changes. Delays are game seconds; several may run side by side, and the
/// first to finish its wait switches a shared overlay off.</summary>
public partial class GameManager
{
    /// <summary>Seconds the overlay stays up when leaving a game or playing again (two waits of 1 s).</summary>
    public const float VideoOverlaySeconds = 2f;

    /// <summary>The menu music.</summary>
    public const string BackgroundMusic = "Background";

    /// <summary>The loading overlay, then <paramref name="additionalMenu"/> and, unless empty,
    /// <paramref name="music"/> as background music.</summary>
    public IEnumerator<Wait> ShowLoadingMenu(SceneObject? additionalMenu, string? music)
    {
        loadingUI.SetActive(true);
        yield return Wait.ForSeconds(GameConstants.loadingMenuDelay);
        loadingUI.SetActive(false);
        additionalMenu?.SetActive(true);
        PlayMusic(music);
    }

    public IEnumerator<Wait> ShowLoadingMenu(Action action, SceneObject? additionalMenu, string? music)
    {
        loadingUI.SetActive(true);
        yield return Wait.ForSeconds(GameConstants.loadingMenuDelay);
        loadingUI.SetActive(false);
        additionalMenu?.SetActive(true);
        PlayMusic(music);
        action();
    }

    public IEnumerator<Wait> ShowSearchingMenu(Action action, SceneObject? additionalMenu)
    {
        searchUI.SetActive(true);
        yield return Wait.ForSeconds(GameConstants.searchiingMenuDelay);
        mainMenu.SetActive(false);
        gameOverMenu.SetActive(false);
        searchUI.SetActive(false);
        additionalMenu?.SetActive(true);
        ControlsActive(true);
        action();
    }

    public IEnumerator<Wait> ShowLoadingMenuWithVideo()
    {
        loadingUI.SetActive(true);
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(1);
        loadingUI.SetActive(false);
    }

    public IEnumerator<Wait> ShowLoadingMenuWithVideo(Action action)
    {
        loadingUI.SetActive(true);
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(1);
        loadingUI.SetActive(false);
        gameOverMenu.SetActive(false);
        action();
    }

    /// <summary>Leaving a running game: the music stops, the overlay, then the main menu and its music.</summary>
    public IEnumerator<Wait> ShowLoadingMenuWithVideo1()
    {
        loadingUI.SetActive(true);
        StopAudio();
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(1);
        loadingUI.SetActive(false);
        gameplayMenu.SetActive(false);
        gameOverMenu.SetActive(false);
        mainMenu.SetActive(true);
        PlayBackground(BackgroundMusic);
    }

    /// <summary>The loading overlay, then <paramref name="additionalMenu"/>.</summary>
    public void SetLoading(SceneObject? additionalMenu) => StartSequence(ShowLoadingMenu(additionalMenu, null), nameof(ShowLoadingMenu));

    private void PlayMusic(string? music)
    {
        if (!string.IsNullOrEmpty(music))
            PlayBackground(music);
    }
}
