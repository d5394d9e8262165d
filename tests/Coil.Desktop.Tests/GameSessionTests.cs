/*
 * Pins how GameSession.SceneSeed turns an optional 64-bit seed into a non-negative int: values
 * that fit are kept, larger ones folded, and null replaced by a pick that the out flag reports.
 */
using Coil.Desktop.Session;

namespace Coil.Desktop.Tests;

public sealed class GameSessionTests
{
    [Theory]
    [InlineData(0UL)]
    [InlineData(42UL)]
    [InlineData(2147483647UL)]
    public void Seeds_that_fit_pass_unchanged(ulong requested)
    {
        Assert.Equal((int)requested, GameSession.SceneSeed(requested, out var picked));
        Assert.False(picked);
    }

    [Fact]
    public void Larger_seeds_fold_into_range_and_stay_apart()
    {
        // Starts one past int.MaxValue; 4294967297 is 2^32 + 1, which a bare cast to int would
        // turn into 1.
        ulong[] large = [2147483648UL, 4294967297UL, 4294967298UL, ulong.MaxValue];
        var seeds = large.Select(s => GameSession.SceneSeed(s, out _)).ToArray();

        Assert.All(seeds, s => Assert.InRange(s, 0, int.MaxValue));
        Assert.Equal(seeds.Length, seeds.Distinct().Count());
        Assert.Equal(seeds, large.Select(s => GameSession.SceneSeed(s, out _)));
    }

    [Fact]
    public void No_seed_picks_one_and_says_so()
    {
        var seed = GameSession.SceneSeed(null, out var picked);

        Assert.True(picked);
        // The range starts at 1: a requested seed may be 0, a picked one may not.
        Assert.InRange(seed, 1, int.MaxValue);
    }
}
