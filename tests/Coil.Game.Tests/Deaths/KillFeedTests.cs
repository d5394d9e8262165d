/*
 * Checks the kill feed first as a bare KillFeed with hand-given times, covering wording, order,
 * cap and fading, and then inside a SystemsFixture, where staged kills decide who gets a line and
 * the scene clock expires them. Index 0 is the oldest line, and Shown turns the feed into texts in
 * that order. The last theory covers NameColours, which lifts dark name colours to a minimum
 * luminance.
 */
using System.Numerics;
using Coil.Engine.Rendering;
using Coil.Game.Deaths;

namespace Coil.Game.Tests.Deaths;

/// <summary>The kill feed's rules: who gets a line, its words, the order, the cap and the expiry.</summary>
public class KillFeedTests
{
    static readonly Color4 Red = new(1, 0, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// Reads through Count and the indexer, so expired or pushed-out lines are absent and the order
    /// of the feed is part of each comparison.
    /// </summary>
    static string[] Shown(KillFeed feed) => Enumerable.Range(0, feed.Count).Select(i => feed[i].ToString()).ToArray();

    /// <summary>
    /// The flags, not the names, choose the wording: a player's own name is replaced by "You" or
    /// "you" even though it is passed in.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Marta cut off Yuki")]
    [InlineData(true, false, "You cut off Yuki")]
    [InlineData(false, true, "Marta cut you off")]
    public void A_line_says_who_cut_off_whom_with_you_for_the_player(bool playerKiller, bool playerVictim, string text)
    {
        var feed = new KillFeed();
        var line = feed.Add("Marta", Red, playerKiller, "Yuki", Blue, playerVictim, 10);
        Assert.Equal(text, line.ToString());
        Assert.Equal(Red, line.killerColor);
    }

    [Fact]
    public void Lines_stay_in_kill_order_four_at_most_and_a_fifth_pushes_the_oldest_out()
    {
        var feed = new KillFeed();
        // The times run from 0.5 to 2.5, and Expire is not called, so only the cap can have
        // removed the first line.
        for (int i = 1; i <= 5; i++)
            feed.Add("K" + i, Red, false, "V" + i, Blue, false, i * 0.5);
        Assert.Equal(["K2 cut off V2", "K3 cut off V3", "K4 cut off V4", "K5 cut off V5"], Shown(feed));
    }

    [Fact]
    public void A_line_is_whole_for_four_seconds_fades_over_the_fifth_and_is_gone_after_it()
    {
        var feed = new KillFeed();
        feed.Add("A", Red, false, "B", Blue, false, 10);
        feed.Add("C", Red, false, "D", Blue, false, 12);
        // The first line was added at 10. At 14 its age is 4 and it is whole, at 14.5 it is half
        // faded, at 14.99 it still counts, and at exactly 15 it is removed. The second, added at
        // 12, goes at 17 in the same way.
        Assert.Equal(1f, feed.Opacity(0, 14));
        Assert.Equal(0.5f, feed.Opacity(0, 14.5), 3);
        feed.Expire(14.99);
        Assert.Equal(2, feed.Count);
        feed.Expire(15);
        Assert.Equal(["C cut off D"], Shown(feed));
        feed.Expire(17);
        Assert.Equal(0, feed.Count);
    }

    [Fact]
    public void Only_kills_that_involve_the_player_or_a_top_five_snake_get_a_line_and_lines_expire_on_the_scene_clock()
    {
        var f = new SystemsFixture();
        var player = f.Snake(new Vector3(300, 0, 300), points: 100, player: true);
        // Five big snakes hold the top five; the small ones below them.
        var big = Enumerable.Range(0, 5).Select(i => f.Snake(new Vector3(-400 + 100 * i, 0, 0), points: 10_000 + i)).ToArray();
        // With 200 to 203 points these are below the big five at 10000 and up, but above the
        // player's 100. The player is thus last, and its line can only come from being the player.
        var small = Enumerable.Range(0, 4).Select(i => f.Snake(new Vector3(-400 + 100 * i, 0, -400), points: 200 + i)).ToArray();
        foreach (var (s, i) in big.Concat(small).Select((s, i) => (s, i)))
            s.snakeName = "bot" + i;
        var feed = f.Arena.Deaths.Feed;

        // Neither snake is in the top five or the player, so this kill leaves the feed empty. The
        // next three qualify by a big victim, a big killer and the player as killer.
        DeathFixture.CutOff(f.Arena, small[0], small[1]);
        Assert.Equal(0, feed.Count);
        DeathFixture.CutOff(f.Arena, big[0], small[2]);
        DeathFixture.CutOff(f.Arena, small[3], big[4]);
        DeathFixture.CutOff(f.Arena, big[1], player);
        Assert.Equal([$"{small[2].snakeName} cut off {big[0].snakeName}", $"{big[4].snakeName} cut off {small[3].snakeName}", $"You cut off {big[1].snakeName}"], Shown(feed));
        Assert.True(feed[2].playerKiller);

        // CutOff runs the systems directly without advancing the clock, so the three lines share
        // one time. At 4.9 seconds they are still there, and at 5.1 they are gone.
        f.Arena.RunSeconds(4.9);
        Assert.Equal(3, feed.Count);
        f.Arena.RunSeconds(0.2);
        Assert.Equal(0, feed.Count);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 0.3f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0.8f, 0.1f)]
    public void Names_are_written_no_darker_than_the_floor_and_bright_colours_keep_as_they_are(float r, float g, float b)
    {
        var colour = new Color4(r, g, b, 0.4f);
        var name = NameColours.Legible(colour);
        // The small tolerance allows for float rounding when a colour is lifted to exactly the
        // floor.
        Assert.True(NameColours.Luminance(name) >= NameColours.MinLuminance - 1e-4f);
        Assert.Equal(1f, name.a);
        // A colour already bright enough changes only in alpha, from 0.4 to 1. For a lifted one,
        // the comparisons bind tighter than ==, so the assert says that blue and red keep their
        // order.
        if (NameColours.Luminance(colour) >= NameColours.MinLuminance)
            Assert.Equal(colour.WithAlpha(1f), name);
        else
            Assert.True(name.b >= name.r == (b >= r), "a lifted colour keeps its hue's order");
    }
}
