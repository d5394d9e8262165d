using Coil.Engine.Scene;
using Coil.Game.Ui;

namespace Coil.Game.Appearance;

/// <summary>An animated snake preview: its segments start swinging one after another.</summary>
public sealed class LooknFeelDisplay : SceneComponent
{
    public const double SegmentDelay = 0.2;

    public Floater[] colorRender = [];

    public override void Start() => StartSequence(SkinsManager.StartFloaters(colorRender), nameof(SkinsManager.StartFloaters));
}
