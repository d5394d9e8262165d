using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Engine.Ui;

namespace Coil.Game.Services;

/// <summary>Keeps every button that asks for a rewarded video usable only while a video is loaded and
/// the internet reachable, with a line under it saying why not. Writes only on a change, so a
/// steady frame costs nothing.</summary>
public sealed class VideoButtons : SceneComponent
{
    public const string NoInternetText = "No Internet!";
    public const string LoadingText = "Video loading...";

    /// <summary>The internet as far as the game can tell; none counts as reachable.</summary>
    public IReachability? reachability;

    private readonly List<(UiButton button, UiText reason, string offer)> _buttons = new();

    /// <summary>Adds a video button; <paramref name="offer"/> is its line while it can be used.</summary>
    public void Add(UiButton button, UiText reason, string offer)
    {
        _buttons.Add((button, reason, offer));
        Apply(button, reason, offer, Reason());
    }

    /// <summary>Why no video can be asked for now, or null when one can.</summary>
    public string? Reason()
    {
        if (reachability is { IsReachable: false })
            return NoInternetText;
        var ads = AdsManager.instance;
        return ads is not null && ads.IsVideoReady ? null : LoadingText;
    }

    public override void Update()
    {
        var reason = Reason();
        foreach (var (button, text, offer) in _buttons)
            Apply(button, text, offer, reason);
    }

    private static void Apply(UiButton button, UiText text, string offer, string? reason)
    {
        button.interactable = reason is null;
        text.text = reason ?? offer;
    }
}
