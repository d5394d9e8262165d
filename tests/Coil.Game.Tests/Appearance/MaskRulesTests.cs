/*
 * Tests which masks count as unlocked, which may be handed out at random, and which one the player
 * wears at start. The lock and random tests use a bare SkinsManager, with WithTable filling its
 * list by mask type. The start tests build a whole arena over an in-memory store through
 * BuildWithSavedMask. Preferences and the random source are shared static state, so tests that
 * depend on them set them first.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Maths;
using Coil.Engine.Persistence;
using Coil.Game.Appearance;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Appearance;

public class MaskRulesTests
{
    /// <summary>
    /// Types 5 and 6 are usable only when the value stored under their id is exactly 1: 2, 0, no
    /// value or an empty id keep them locked. The other types shown are usable whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(5, "pro0", 1, true)]
    [InlineData(5, "pro0", 0, false)]
    [InlineData(5, "pro0", null, false)]
    [InlineData(6, "egg_x", 1, true)]
    [InlineData(6, "egg_x", 2, false)]
    [InlineData(6, "egg_x", null, false)]
    [InlineData(6, "", 1, false)]
    [InlineData(1, "", null, true)]
    [InlineData(4, "anything", 0, true)]
    [InlineData(7, "secret", 0, true)]
    public void The_lock_rule_reads_the_key_named_by_the_id(int type, string id, int? stored, bool usable)
    {
        // A fresh store keeps keys written by another case from unlocking this one.
        Preferences.Store = PreferencesStore.InMemory();
        if (stored is int v)
            Preferences.SetInt(id, v);
        var skins = new SkinsManager();
        Assert.Equal(usable, skins.SetUnlock(new SkinMask { id = id, type = type }));
    }

    private static SkinsManager WithTable(params int[] types)
    {
        var skins = new SkinsManager();
        // GetRandomMask returns the sprite path, so each path carries the index of its mask.
        for (int i = 0; i < types.Length; i++)
            skins.skinMasks.Add(new SkinMask { nameMask = "m" + i, type = types[i], maskSprite = "Masks/T/m" + i });
        return skins;
    }

    [Fact]
    public void The_random_mask_is_none_one_time_in_N_plus_one_and_never_a_hidden_one()
    {
        RandomSource.SeedShared(21);
        var skins = WithTable(1, 7, 5, 6);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        int none = 0;
        const int draws = 40000;
        for (int i = 0; i < draws; i++)
        {
            var mask = skins.GetRandomMask();
            if (mask is null)
                none++;
            else
                counts[mask] = counts.GetValueOrDefault(mask) + 1;
        }
        // N is 4 and includes the hidden mask: 1 / (4 + 1) = 0.2. Over 40000 draws the standard
        // deviation is 0.002, so the margin is five times that.
        Assert.InRange(none / (double)draws, 0.2 - 0.01, 0.2 + 0.01);
        Assert.False(counts.ContainsKey("Masks/T/m1"));
        // Locked kinds are handed out too.
        Assert.Equal(["Masks/T/m0", "Masks/T/m2", "Masks/T/m3"], counts.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_table_of_only_hidden_masks_gives_none_instead_of_looping()
    {
        using var log = Log.Capture();
        RandomSource.SeedShared(3);
        var skins = WithTable(7, 7);
        for (int i = 0; i < 50; i++)
            Assert.Null(skins.GetRandomMask());
        // Fifty draws must leave one log line about hidden masks, not fifty.
        Assert.Single(log.Lines, l => l.Contains("hidden", StringComparison.Ordinal));
    }

    private static ArenaScene BuildWithSavedMask(string? saved)
    {
        var store = PreferencesStore.InMemory();
        if (saved is not null)
            store.SetString("MASK_PLAYER", saved);
        var arena = ArenaSceneBuilder.Build(new SceneOptions { Seed = 1, DataFolder = TestArena.NewDataFolder(), Preferences = store });
        arena.RunFrames(1);
        return arena;
    }

    [Fact]
    public void The_saved_mask_is_found_shown_on_the_menu_and_given_to_the_player()
    {
        var arena = BuildWithSavedMask("fox");
        var progress = arena.Progress;
        Assert.Equal("fox", progress.skinMask!.nameMask);
        Assert.Equal("Masks/Animals/fox", progress.skinMask.maskSprite);
        Assert.Equal("Masks/Animals/fox", progress.maskMainUI.sprite);
        // Loading must leave the saved name as it was.
        Assert.Equal("fox", Preferences.GetString("MASK_PLAYER"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no_such_mask")]
    [InlineData("FOX")]
    public void Without_a_saved_mask_of_the_table_the_player_wears_the_default_mask(string? saved)
    {
        var arena = BuildWithSavedMask(saved);
        var mask = arena.Progress.skinMask!;
        // The default mask has a sprite but no name, so code that reads nameMask has to allow for
        // null.
        Assert.Null(mask.nameMask);
        Assert.Equal(arena.Skins.defaultMask, mask.maskSprite);
        // Without this, the comparison above would also pass if both sprites were null.
        Assert.NotNull(mask.maskSprite);
    }

    [Fact]
    public void A_saved_locked_mask_is_worn_at_start_all_the_same()
    {
        var arena = BuildWithSavedMask("pro_crown");
        Assert.Equal("pro_crown", arena.Progress.skinMask!.nameMask);
        // The store holds just the mask's name and no unlock key, so the lock rule refuses the
        // very mask being worn: loading does not apply that rule.
        Assert.False(arena.Skins.SetUnlock(arena.Progress.skinMask));
    }
}
