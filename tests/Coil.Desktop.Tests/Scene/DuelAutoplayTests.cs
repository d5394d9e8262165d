/*
 * Plays twenty duels to the end, one for each seed from 1 to 20, with the autopilot as the player.
 * Every round builds a new store and arena, steps until the countdown panel shows, and then steps
 * until the win or game-over panel does. The saved statistics are then compared with the panel
 * that appeared.
 */
using Coil.Desktop.Input;
using Coil.Engine.Persistence;
using Xunit.Abstractions;

namespace Coil.Desktop.Tests.Scene;

[Collection(SceneCollection.Name)]
public sealed class DuelAutoplayTests(ITestOutputHelper output)
{
    /// <summary>From the four snakes' placement: the countdown, the 30 s, and a death's 1.5-s delay at most.</summary>
    private const double DecidedWithinSeconds = 35;

    [Fact]
    public void Twenty_seeded_duels_under_autoplay_each_end_in_a_win_or_a_loss_and_the_statistics_add_up()
    {
        int wins = 0, losses = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            // A new store for each seed, so the counters below describe a single duel and not a
            // running total.
            var store = PreferencesStore.InMemory();
            // Set before the arena is built, because the arena is given this store at its
            // construction.
            store.SetInt("OnTutorial", 0);
            store.SetInt("GDPR_Window", 0);
            using var test = new TestArena(seed, store);
            var arena = test.Arena;
            var duel = arena.Ui.Duel;
            var game = arena.GameManager;
            var router = new InputRouter(arena, new Autopilot(arena, StartMode.Duel));
            void Step()
            {
                router.Update(InputSnapshot.Idle);
                arena.Tick(CoilGame.FrameSeconds);
            }

            var frames = 0;
            while (!duel.CountdownPanel.activeSelf)
            {
                Step();
                // The 600th frame without a countdown fails the test, so a duel that does not
                // start cannot hang it.
                Assert.True(++frames < 10 * 60, $"seed {seed}: autoplay never started a duel");
            }

            var placed = arena.Scene.Time.time;
            while (!duel.WinPanel.activeSelf && !game.gameOverMenu.activeSelf)
            {
                Step();
                // Measured in the scene's own time, so a slow machine does not use up the limit.
                Assert.True(arena.Scene.Time.time - placed <= DecidedWithinSeconds, $"seed {seed}: the duel was still undecided {DecidedWithinSeconds} s after it began");
            }

            var won = duel.WinPanel.activeSelf;
            var seconds = arena.Scene.Time.time - placed;
            output.WriteLine($"seed {seed}: {(won ? "won" : "lost")} after {seconds:0.00} s, {arena.Spawner.playerSnake!.points} points");
            var victories = store.GetInt("KEY_DUEL_VITORIES", 0);
            var lost = store.GetInt("KEY_DUEL_LOSES", 0);
            // One duel must be counted once, as a win or as a loss, but not as both or neither.
            Assert.Equal(1, victories + lost);
            Assert.Equal(won ? 1 : 0, victories);
            // The player starts from 9 eggs, the default when nothing is stored: a win makes 10
            // and a loss leaves 9.
            Assert.Equal(9 + victories, store.GetInt("eggs", 9));
            Assert.Equal(victories, store.GetInt("level_number", 0));
            Assert.Equal(victories, store.GetInt("KEY_EGGS_COUNTER", 0));
            // Unlike level_number, this goes up by one after a loss as well.
            Assert.Equal(1, store.GetInt("level_count", 0));
            Assert.True(game.SurvivalTimeTicks > 0, $"seed {seed}: no survival time was counted");
            wins += victories;
            losses += lost;
        }

        output.WriteLine($"{wins} won, {losses} lost");
        Assert.Equal(20, wins + losses);
    }
}
