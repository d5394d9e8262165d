using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Ui;

namespace Coil.Game.Services;

/// <summary>The window-filling sponsor break of the local rewarded videos: a card of the game's own
/// (a tip or a mask), a countdown, and a close button. It covers the menu that asked for it and
/// nothing else: the arena behind keeps running. Watching to the end earns the reward; closing
/// early earns nothing.</summary>
public sealed class SponsorBreak : SceneComponent
{
    public const float DefaultSeconds = 5f;

    /// <summary>Seconds a break lasts.</summary>
    public float seconds = DefaultSeconds;

    public UiText title = new("sponsorBreak.title", "Sponsor break");
    /// <summary>Whole seconds left, counting down to 1.</summary>
    public UiText countdown = new("sponsorBreak.countdown");
    public UiText hint = new("sponsorBreak.hint", "Watch to the end for your reward. Closing now earns nothing.");
    public UiText cardTitle = new("sponsorBreak.cardTitle");
    public UiText cardText = new("sponsorBreak.cardText");
    /// <summary>The mask a mask card shows; no picture on a tip card.</summary>
    public UiImage cardPicture = new("sponsorBreak.cardPicture");
    public UiButton closeButton = new("sponsorBreak.close", "Close");

    /// <summary>Where the cards come from.</summary>
    public SponsorCards cards = new();

    private Action<bool>? _onEnd;
    private float _left;
    private int _shownSeconds = -1;
    private int _breaks;

    /// <summary>The card of the break on screen (or of the last one).</summary>
    public SponsorCard Card { get; private set; }

    public bool IsRunning => _onEnd is not null;

    /// <summary>Seconds left of the break on screen.</summary>
    public float SecondsLeft => _left;

    /// <summary>Share of the break watched, 0 to 1, for the card's progress bar and animation.</summary>
    public float Progress => seconds <= 0f ? 1f : Math.Clamp(1f - _left / seconds, 0f, 1f);

    public override void Awake() => closeButton.AddListener(Close);

    /// <summary>Puts a break on screen; <paramref name="onEnd"/> hears whether it was watched to the end.
    /// Returns false when one is already showing.</summary>
    public bool Begin(Action<bool> onEnd)
    {
        if (IsRunning)
            return false;
        _onEnd = onEnd;
        _left = Math.Max(0f, seconds);
        _shownSeconds = -1;
        Card = cards.Next(_breaks++);
        cardTitle.text = Card.Title;
        cardText.text = Card.Text;
        cardPicture.sprite = Card.Picture;
        cardPicture.visible = Card.Picture is not null;
        ShowSeconds();
        sceneObject.SetActive(true);
        Log.Info($"Sponsor break on screen: {Card.Title}");
        return true;
    }

    public override void Update()
    {
        if (!IsRunning)
            return;
        _left -= Time.deltaTime;
        if (_left <= 0f)
        {
            End(watched: true);
            return;
        }
        ShowSeconds();
    }

    /// <summary>The player closes the break before its end: no reward.</summary>
    public void Close()
    {
        if (IsRunning)
            End(watched: false);
    }

    /// <summary>The panel went away some other way (the scene hid it): the break ends unwatched, so
    /// the video that showed it still closes.</summary>
    public override void OnDisable()
    {
        if (IsRunning)
            End(watched: false);
    }

    private void End(bool watched)
    {
        var onEnd = _onEnd!;
        _onEnd = null;
        _left = 0f;
        Log.Info(watched ? "Sponsor break watched to the end" : "Sponsor break closed early");
        sceneObject.SetActive(false);
        onEnd(watched);
    }

    private void ShowSeconds()
    {
        int whole = (int)MathF.Ceiling(_left);
        if (whole == _shownSeconds)
            return;
        _shownSeconds = whole;
        countdown.SetNumber(whole);
    }
}
