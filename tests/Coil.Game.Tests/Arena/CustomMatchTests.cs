/*
 * Plays custom matches in a full arena and checks the number and sizes of the AI snakes, the worth
 * of food, the seed, and that records stay untouched. Tests usually let the menu arena run a
 * little, start a match through StartCustom and then step frames until a condition holds or a
 * frame limit runs out. Several go on to the main menu or another mode, because the match settings
 * also reach the population cap and the food value, which must return to the normal rules.
 */
using Coil.Game.Arena;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Progress;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Arena;

public class CustomMatchTests
{
    private static ECSSnake StartCustom(ArenaScene arena, MatchSettings settings)
    {
        // The old player snake has to be read before PlayCustom, because the wait ends when the
        // spawner holds a different one. Read afterwards, it could already be the new snake.
        var before = arena.Spawner.playerSnake;
        arena.GameManager.PlayCustom(settings);
        return FlowFixture.WaitForNewPlayer(arena, before);
    }

    private static List<ECSSnake> LiveBots(ArenaScene arena)
    {
        var bots = new List<ECSSnake>();
        foreach (var s in arena.Spawner.snakes)
        {
            // The pattern also skips empty slots. A destroyed snake can stay in the table until
            // its removal is finished, so the flag has to be tested as well.
            if (s is { isPlayerSnake: false, isDestroyed: false })
                bots.Add(s);
        }
        return bots;
    }

    [Theory]
    [InlineData(1, SizeMix.Standard)]
    [InlineData(12, SizeMix.Even)]
    [InlineData(MatchSettings.MaxBots, SizeMix.Small)]
    public void The_field_fills_to_the_chosen_count_and_stays_there_as_snakes_die(int bots, SizeMix mix)
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(6);
        // The player must outlive the whole run, since a death would end the match being measured.
        FlowFixture.KeepPlayerImmune(arena);
        StartCustom(arena, new MatchSettings { Bots = bots, Mix = mix, Seed = 5 });

        // The limit counts frames, 60 to a second, so the field has 30 seconds to fill.
        FlowFixture.RunUntil(arena, () => LiveBots(arena).Count == bots, 60 * 30, $"{bots} AI snakes on the field");

        // Half a minute of play with a bot killed every two seconds: never more than the count, and
        // back to it within a few seconds of each death.
        int killed = 0, lowestAfterRefill = int.MaxValue;
        for (int second = 0; second < 30; second++)
        {
            // Kills fall on the even seconds 0 to 28, which gives the 15 expected below. The
            // remainder keeps the index inside the list while moving on to other victims: with 12
            // bots alive, second 14 picks index 2.
            if (second % 2 == 0 && LiveBots(arena) is { Count: > 0 } live)
            {
                arena.Spawner.DestroySnake(live[second % live.Count]);
                killed++;
            }
            for (int f = 0; f < 60; f++)
            {
                arena.RunFrames(1);
                // Checked on each frame, since a field that is too full for a moment could be
                // missed by a check once a second.
                Assert.True(LiveBots(arena).Count <= bots, $"more than {bots} AI snakes at frame {arena.Scene.Time.frameCount}");
            }
            // Read at the end of each odd second, when the field has had 120 frames since the last
            // kill to refill.
            if (second % 2 == 1)
                lowestAfterRefill = Math.Min(lowestAfterRefill, LiveBots(arena).Count);
        }
        Assert.Equal(15, killed);
        Assert.True(FlowFixture.PlayerAlive(arena));
        FlowFixture.RunUntil(arena, () => LiveBots(arena).Count == bots, 60 * 5, "the field back at its count");
        // A second after each kill the field is short by that kill and a natural death at most.
        Assert.True(lowestAfterRefill >= bots - 2, $"the field fell to {lowestAfterRefill} of {bots}");
    }

    [Fact]
    public void The_standard_arena_comes_back_with_its_own_cap_after_a_custom_match()
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(6);
        StartCustom(arena, new MatchSettings { Bots = 3 });
        // The cap counts the player too: 3 bots and 1 player make 4.
        Assert.Equal(4, arena.Population.MaxPopulation);
        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");

        arena.GameManager.GoToMainMenu();
        // No frame is run in between, so going home has to restore the cap at once.
        Assert.Equal(ArenaSceneBuilder.PopulationCap, arena.Population.MaxPopulation);
        Assert.False(arena.Population.match.IsCustom);
        arena.RunSeconds(12);
        // More than 3 bots can only live here if the custom count no longer holds.
        Assert.True(LiveBots(arena).Count > 3, "the menu arena fills by its rules again");
    }

    [Fact]
    public void Leaving_a_custom_match_from_the_pause_panel_brings_the_rules_back_for_the_next_plain_Play()
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(3);
        // Both settings differ from the normal rules, so either one would show if it stayed
        // behind.
        StartCustom(arena, new MatchSettings { Bots = 60, Food = FoodValue.OnePoint });
        arena.GameManager.GoHomeFromGame();
        Assert.Equal(ArenaSceneBuilder.PopulationCap, arena.Population.MaxPopulation);
        // Null means that no match overrides the food value; ambient items then carry 0, as the
        // check at the end confirms.
        Assert.Null(arena.Food.ambientFoodPoints);
        arena.RunSeconds(4);

        FlowFixture.StartArcade(arena);
        Assert.False(arena.GameManager.PlayerMatch.IsCustom);
        Assert.All(AmbientValues(arena), v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData(FoodValue.Rules, 0)]
    [InlineData(FoodValue.OnePoint, 1)]
    public void Ambient_food_is_worth_what_the_match_says_and_the_rules_value_comes_back_at_home(FoodValue food, int points)
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(3);
        var world = arena.Scene.World;
        StartCustom(arena, new MatchSettings { Bots = 5, Food = food });

        // A fresh field: one batch, every earlier item gone.
        var ambient = AmbientValues(arena);
        // The count equals one batch exactly, so items left over from the menu arena would show up
        // as extra.
        Assert.Equal(arena.Food.foodQuantity, ambient.Count);
        Assert.All(ambient, v => Assert.Equal(points, v));

        // An eaten item's replacement is worth as much.
        foreach (var e in world.Query<FoodData>())
        {
            // The isNewSpawn flag marks ambient food, so only such an item is marked as eaten. One
            // is enough, hence the break.
            if (world.Get<FoodData>(e).isNewSpawn)
            {
                world.Get<FoodData>(e).shouldDestroy = true;
                break;
            }
        }
        arena.RunFrames(1);
        Assert.All(AmbientValues(arena), v => Assert.Equal(points, v));

        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => arena.GameManager.gameOverMenu.activeSelf, 120, "the game-over panel");
        arena.GameManager.GoToMainMenu();
        // A few frames let the field be laid again with the normal value before it is read.
        arena.RunFrames(3);
        Assert.All(AmbientValues(arena), v => Assert.Equal(0, v));
    }

    private static List<int> AmbientValues(ArenaScene arena)
    {
        var world = arena.Scene.World;
        var values = new List<int>();
        foreach (var e in world.Query<FoodData>())
        {
            var data = world.Get<FoodData>(e);
            // Items marked for destruction are left out, as they may still carry the value of the
            // field before.
            if (data.isNewSpawn && !data.shouldDestroy)
                values.Add(data.foodValue);
        }
        return values;
    }

    /// <summary>
    /// The classes run from the biggest snakes to the smallest: Big uses the first three and Small
    /// the last two. What does not divide evenly goes to the later classes: 68 over six gives 11
    /// each with 2 left, so the last two get 12.
    /// </summary>
    [Theory]
    [InlineData(49, SizeMix.Standard, new[] { 3, 4, 6, 10, 15, 11 })]
    [InlineData(1, SizeMix.Standard, new[] { 0, 0, 0, 0, 1, 0 })]
    [InlineData(10, SizeMix.Small, new[] { 0, 0, 0, 0, 5, 5 })]
    [InlineData(10, SizeMix.Big, new[] { 3, 3, 4, 0, 0, 0 })]
    [InlineData(68, SizeMix.Even, new[] { 11, 11, 11, 11, 12, 12 })]
    public void The_size_mix_shares_the_count_between_the_classes(int bots, SizeMix mix, int[] expected)
    {
        var counts = Population.CustomClassCounts(new MatchSettings { Bots = bots, Mix = mix });
        Assert.Equal(expected, counts);
        // Rounding must neither lose nor add a snake, so the shares have to sum to the count asked
        // for.
        Assert.Equal(bots, counts.Sum());
    }

    [Theory]
    [InlineData(SizeMix.Small, 250, 1499)]
    [InlineData(SizeMix.Big, 5000, 29999)]
    public void Snakes_of_a_mix_are_made_in_its_sizes_at_the_start_and_as_newcomers(SizeMix mix, int lo, int hi)
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(3);
        FlowFixture.KeepPlayerImmune(arena);
        StartCustom(arena, new MatchSettings { Bots = 8, Mix = mix });
        // Keyed by identity, so two snakes with equal contents still count as two.
        var made = new Dictionary<ECSSnake, int>(ReferenceEqualityComparer.Instance);
        void Note()
        {
            // TryAdd keeps the points from the first sighting, so what a snake eats later does not
            // push it out of the range.
            foreach (var s in LiveBots(arena))
                made.TryAdd(s, s.points);
        }
        FlowFixture.RunUntil(arena, () => { Note(); return LiveBots(arena).Count == 8; }, 60 * 20, "the field filled");
        // Newcomers after deaths come from the same mix.
        for (int i = 0; i < 4; i++)
        {
            int seen = made.Count;
            arena.Spawner.DestroySnake(LiveBots(arena)[0]);
            // Waits for both a snake not seen before and a full field. The count alone could be
            // met before the death has taken effect.
            FlowFixture.RunUntil(arena, () => { Note(); return made.Count > seen && LiveBots(arena).Count == 8; }, 60 * 10, "a newcomer");
        }
        // Eight at the start and one newcomer for each of the four kills make 12.
        Assert.True(made.Count >= 12, $"only {made.Count} snakes seen");
        Assert.All(made.Values, p => Assert.InRange(p, lo, hi));
    }

    [Fact]
    public void The_same_seed_lays_the_same_field()
    {
        static List<(string, int, string?, int, int)> Field(int sceneSeed, int matchSeed = 4242)
        {
            var arena = FlowFixture.Build(seed: sceneSeed);
            // The scenes run for different times before the match: seed 1 for 5 seconds, seed 2
            // for 6. Random numbers used up by then must not affect the match.
            arena.RunSeconds(4 + sceneSeed % 3);
            StartCustom(arena, new MatchSettings { Bots = 10, Seed = matchSeed, Mix = SizeMix.Even });
            var made = new List<(string, int, string?, int, int)>();
            var world = arena.Scene.World;
            var seen = new HashSet<ECSSnake>(ReferenceEqualityComparer.Instance);
            // The condition does the recording as well, so each snake is noted close to where it
            // was laid. Since the list keeps the order of first sighting, the comparison below
            // covers that order too.
            FlowFixture.RunUntil(arena, () =>
            {
                foreach (var s in LiveBots(arena))
                {
                    if (seen.Add(s))
                    {
                        // Name, size, mask and the place it was laid (to a unit: it has moved a frame since).
                        var at = world.Get<Coil.Engine.Transforms.Position>(s.snakeHead).Value;
                        // Dividing by ten before rounding sorts places into steps of ten units:
                        // 123 becomes 12. This absorbs the small move made since the snake was
                        // laid.
                        made.Add((s.snakeName, s.points, s.maskMat.texture, (int)MathF.Round(at.X / 10), (int)MathF.Round(at.Z / 10)));
                    }
                }
                return made.Count >= 10;
            }, 60 * 20, "the field filled");
            return made;
        }

        // Different scenes, played for different times before: the match's snakes are the same.
        var first = Field(1);
        Assert.Equal(first, Field(2));
        Assert.Equal(10, first.Count);
        // The same scene with another match seed must differ, otherwise a field that ignored the
        // seed would pass.
        Assert.NotEqual(first, Field(1, matchSeed: 4243));
    }

    [Fact]
    public void A_custom_game_leaves_statistics_goals_and_leaderboard_alone_while_a_normal_one_counts()
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(3);
        var service = (LocalGamesService)arena.GamesService!;
        // Signing in first matters: without it, an empty leaderboard would say nothing about the
        // custom match.
        FlowFixture.RunUntil(arena, () => service.IsSignedIn, 600, "the sign-in");
        var game = arena.GameManager;
        var world = arena.Scene.World;
        string[] keys = ["KEY_BEST_SCORE", "KEY_LAST_SCORE", "KEY_KILLS", "KEY_BEST_KILS"];

        var player = StartCustom(arena, new MatchSettings { Bots = 5, Food = FoodValue.OnePoint });
        Assert.True(game.PlayerMatch.IsCustom);
        // Points and kills are set well above what the goals ask for, so a custom match that
        // counted would be sure to leave a mark.
        world.Get<SnakePointsData>(player.snakeHead).points = 5000;
        player.killerCounter = 3;
        // The arena runs on so that code working per frame has time to pick the values up, before
        // and after the death.
        arena.RunSeconds(2);
        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => game.gameOverMenu.activeSelf, 120, "the game-over panel");
        arena.RunSeconds(1);

        var death = arena.Ui!.GameOver.Death;
        Assert.True(death.Custom.visible, "the death screen marks the custom match");
        foreach (var key in keys)
            Assert.Equal(0, Preferences.GetInt(key));
        Assert.Equal("0", Preferences.GetString("KEY_BEST_SURVIVAL_TIME", "0"));
        Assert.Equal(0L, game.SurvivalTimeTicks);
        Assert.Empty(service.Leaderboard.Entries);
        var twoHundred = AchievementGoals.All[AchievementGoals.TwoHundredPoints].serviceId;
        var firstKill = AchievementGoals.All[AchievementGoals.FirstKill].serviceId;
        Assert.Equal(0, service.ProgressOf(twoHundred));
        Assert.Equal(0, service.ProgressOf(firstKill));

        // Home, then a plain Play: the dead custom snake's points do not leak in while the new one comes.
        game.GoToMainMenu();
        arena.RunSeconds(4);
        var normal = FlowFixture.StartArcade(arena);
        Assert.False(game.PlayerMatch.IsCustom);
        // A best score of 300 at most shows that the 5000 points of the dead custom snake were not
        // taken over while the new snake was on its way.
        Assert.InRange(Preferences.GetInt("KEY_BEST_SCORE"), 0, 300);
        world.Get<SnakePointsData>(normal.snakeHead).points = 420;
        normal.killerCounter = 2;
        arena.RunSeconds(1);
        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => game.gameOverMenu.activeSelf, 120, "the game-over panel");
        arena.RunSeconds(1);

        Assert.False(death.Custom.visible);
        Assert.Equal(Preferences.GetInt("KEY_LAST_SCORE"), Preferences.GetInt("KEY_BEST_SCORE"));
        // The snake was set to 420 points but can still gain or lose some before it dies, so a
        // range is checked instead of the exact number.
        Assert.InRange(Preferences.GetInt("KEY_BEST_SCORE"), 400, 1000);
        Assert.Equal(2, Preferences.GetInt("KEY_KILLS"));
        Assert.True(game.SurvivalTimeTicks > 0);
        Assert.Single(service.Leaderboard.Entries);
        // The same two goals that stayed at 0 are now complete: 420 points pass the two hundred
        // and 2 kills include the first.
        Assert.Equal(LocalGamesService.Completed, service.ProgressOf(twoHundred));
        Assert.Equal(LocalGamesService.Completed, service.ProgressOf(firstKill));
    }

    [Fact]
    public void Play_again_and_revive_keep_the_custom_match_and_the_other_modes_leave_it()
    {
        var arena = FlowFixture.Build();
        arena.RunSeconds(3);
        var game = arena.GameManager;
        StartCustom(arena, new MatchSettings { Bots = 4, Seed = 9 });
        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => game.gameOverMenu.activeSelf, 120, "the game-over panel");

        // The player snake is read afresh before each restart, as the wait has to tell the new
        // snake from the one that just died.
        var before = arena.Spawner.playerSnake;
        game.RefreshPlay();
        FlowFixture.WaitForNewPlayer(arena, before);
        Assert.Equal(9, game.PlayerMatch.Seed);
        // Four bots and the player give 5, so playing again keeps the cap as well as the settings.
        Assert.Equal(5, arena.Population.MaxPopulation);

        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => game.gameOverMenu.activeSelf, 120, "the game-over panel");
        before = arena.Spawner.playerSnake;
        game.Revive();
        FlowFixture.WaitForNewPlayer(arena, before);
        Assert.True(game.PlayerMatch.IsCustom);

        FlowFixture.KillPlayer(arena);
        FlowFixture.RunUntil(arena, () => game.gameOverMenu.activeSelf, 120, "the game-over panel");
        game.GoToMainMenu();
        arena.RunSeconds(3);
        // Starting another mode from the menu must drop the custom match in its three places: the
        // match settings, the population cap and the food value.
        FlowFixture.StartMode(arena, STATE.TEAM2X2);
        Assert.False(game.PlayerMatch.IsCustom);
        Assert.Equal(ArenaSceneBuilder.PopulationCap, arena.Population.MaxPopulation);
        Assert.Null(arena.Food.ambientFoodPoints);
    }
}
