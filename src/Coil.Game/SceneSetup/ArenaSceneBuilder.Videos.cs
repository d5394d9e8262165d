using Coil.Engine.Scene;
using Coil.Game.Services;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>The rewarded videos: the advertising wrapper on the service of this build (the local
/// sponsor breaks unless the host brings another), the break's panel over every other panel, and
/// the keeper of the video buttons' state.</summary>
public static partial class ArenaSceneBuilder
{
    /// <summary>Builds the break's panel as the canvas's next child, so call it after the last other panel.</summary>
    private static SponsorBreakModel BuildVideos(ArenaScene arena, SceneObject canvas)
    {
        var panel = Panel(arena, canvas, "sponsorBreak", false);
        var screen = panel.AddComponent(new SponsorBreak());

        var ads = arena.Scene.CreateObject("AdsManager").AddComponent(new AdsManager());
        ads.service = arena.Options.RewardedVideos ?? new SponsorBreakService(arena.Scene.Dispatcher, screen);
        ads.adUnitId = arena.Options.RewardedAdUnitId;
        arena.Ads = ads;

        arena.VideoButtons = canvas.AddComponent(new VideoButtons { reachability = arena.Options.Reachability });
        return new SponsorBreakModel { Panel = panel, Break = screen };
    }
}
