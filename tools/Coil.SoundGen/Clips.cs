namespace Coil.SoundGen;

/// <summary>Every clip the game ships, with the level it is brought to. Music is set by its
/// average loudness (RMS), effects by their peak, so a busy loop and a short tick sit well together.</summary>
internal static class Clips
{
    public sealed record Clip(string Name, Func<Signal> Render, bool Loop, float TargetDb, bool ByRms);

    public static readonly Clip[] All =
    [
        new("Background", Music.Background, true, -23f, ByRms: true),
        new("Gameplay", Music.Gameplay, true, -21f, ByRms: true),
        new("Button", Effects.Button, false, -14f, ByRms: false),
        new("Eat", Effects.Eat, false, -19f, ByRms: false),
        new("Boost", Effects.Boost, false, -16f, ByRms: false),
        new("Kill", Effects.Kill, false, -10f, ByRms: false),
        new("Death", Effects.Death, false, -9f, ByRms: false),
        new("CountdownTick", Effects.CountdownTick, false, -12f, ByRms: false),
        new("CountdownGo", Effects.CountdownGo, false, -10f, ByRms: false),
        new("DuelWin", Effects.DuelWin, false, -8f, ByRms: false),
        new("DailyReward", Effects.DailyReward, false, -9f, ByRms: false),
        new("Purchase", Effects.Purchase, false, -9f, ByRms: false),
    ];

    /// <summary>Renders a clip, removes its DC, levels it and, for an effect, fades its ends.</summary>
    public static Signal Render(Clip clip)
    {
        var s = clip.Render();
        s.BlockDc();
        if (!clip.Loop)
            s.FadeEnds(0.001, 0.02);
        float target = MathF.Pow(10f, clip.TargetDb / 20f);
        float now = clip.ByRms ? (float)s.Rms() : s.Peak();
        s.Scale(target / now);
        return s;
    }
}
