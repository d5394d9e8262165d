using Coil.Desktop.Rendering;
using Coil.Desktop.Tests.Harness;

namespace Coil.Desktop.Tests;

/// <summary>
/// Drawing faster than the game's 60 steps a second: the real window at a forced draw rate, its
/// player's head traced at every drawn frame, against the same seed drawn at 60.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SmoothDrawingTests
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void At_144_frames_a_second_the_head_is_drawn_between_its_steps_and_the_game_is_the_one_drawn_at_60()
    {
        var missing = DesktopHarness.MissingPrerequisite();
        Skip.If(missing is not null, missing);
        using var harness = DesktopHarness.StartXvfb();
        var draws = Path.Combine(harness.DataDir, "draw.txt");
        var fast = Path.Combine(harness.DataDir, "player-144.txt");
        var normal = Path.Combine(harness.DataDir, "player-60.txt");
        try
        {
            harness.StartGame("--seed", "3", "--autoplay", "--draw-rate", "144", "--trace-draw", draws, "--trace-player", fast, "--quit-after-seconds", "6");
            Assert.Equal(0, harness.WaitForExit(ExitTimeout));
            harness.StartGame("--seed", "3", "--autoplay", "--trace-player", normal, "--quit-after-seconds", "6");
            Assert.Equal(0, harness.WaitForExit(ExitTimeout));

            // No rule of play depends on the draw rate: the same seed is the same game, second by second.
            var played = File.ReadAllLines(fast);
            Assert.True(Traces.ReadPlayer(fast).Count >= 3, string.Join('\n', played));
            Assert.Equal(played, File.ReadAllLines(normal));

            var lines = Traces.ReadDraw(draws).Where(l => l.Drawn is not null).ToList();
            Assert.True(lines.Count >= 60, $"{lines.Count} drawn frames with the player's snake");
            var checkedPairs = 0;
            for (var i = 1; i < lines.Count; i++)
            {
                var (before, now) = (lines[i - 1], lines[i]);
                var (sx, sz) = now.AtStep!.Value;
                var (dx, dz) = now.Drawn!.Value;
                if (now.Step == before.Step + 1)
                {
                    // One step on: drawn where the last step's place and this one's meet at alpha.
                    var (px, pz) = before.AtStep!.Value;
                    if (Math.Abs(sx - px) + Math.Abs(sz - pz) < StepInterpolation.MaxStepMove)
                    {
                        // The trace rounds alpha to 0.001 and places to 0.0001.
                        var miss = Math.Abs(px + (sx - px) * now.Alpha - dx) + Math.Abs(pz + (sz - pz) * now.Alpha - dz);
                        Assert.True(miss < 0.01, $"frame at step {now.Step}, alpha {now.Alpha}: drawn at ({dx}, {dz}), {miss:0.000} off the way from ({px}, {pz}) to ({sx}, {sz})");
                        checkedPairs++;
                    }
                }
                else if (now.Step == before.Step && now.Alpha > before.Alpha + 0.05)
                {
                    // No step between two frames: the step's place stays, the drawn one moves on towards it.
                    Assert.Equal(before.AtStep, now.AtStep);
                    Assert.NotEqual(before.Drawn, now.Drawn);
                    checkedPairs++;
                }
            }

            Assert.True(checkedPairs >= 30, $"only {checkedPairs} frame pairs to check in {lines.Count}");

            // The figure interpolation is for: distinct drawn places a second against distinct step places.
            var seconds = (lines[^1].Ms - lines[0].Ms) / 1000.0;
            var drawn = lines.Select(l => l.Drawn).Distinct().Count() / seconds;
            var stepped = lines.Select(l => l.AtStep).Distinct().Count() / seconds;
            var rate = lines.Count / seconds;
            Console.WriteLine($"Forced 144 Hz: {rate:0} frames/s drawn, {drawn:0} distinct drawn head places/s, {stepped:0} distinct step places/s");
            Assert.True(stepped <= 62, $"{stepped:0} distinct step places a second from 60 steps");
            if (rate >= 90)
            {
                // Where the machine keeps up, every frame shows a new place.
                Assert.True(drawn >= 0.9 * rate, $"{drawn:0} distinct drawn places a second at {rate:0} frames a second");
            }
        }
        finally
        {
            Artifacts.SaveLog(nameof(At_144_frames_a_second_the_head_is_drawn_between_its_steps_and_the_game_is_the_one_drawn_at_60), harness);
            if (File.Exists(draws))
            {
                File.Copy(draws, Artifacts.PathFor("draw-144.txt"), overwrite: true);
            }
        }
    }
}
