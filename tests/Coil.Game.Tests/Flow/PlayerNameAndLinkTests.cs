/*
 * Checks how typed text becomes a stored player name and which links reach the link opener. Two
 * tests call GameManager.SanitizePlayerName directly; the others build an arena with FlowFixture
 * and go through the main menu's name field, SetPlayerName, the stored preferences or OpenLink.
 * Field, preference and snake must agree on one cleaned name, so the tests read the result back
 * from more than one of these places.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Services.Scripted;
using Coil.Game.Flow;

namespace Coil.Game.Tests.Flow;

public class PlayerNameAndLinkTests
{
    /// <summary>
    /// The cut to 16 comes before the last trim: "Zoë the 🐍 snake " is 16 characters with the snake
    /// counted as one, and losing its final space leaves 15. Control characters vanish without
    /// leaving a space, and a joiner survives inside an emoji but not at the edges.
    /// </summary>
    [Theory]
    [InlineData("  Ana  ", "Ana")]
    [InlineData("A\tn\na\u0007", "Ana")]
    [InlineData("\u202EevilName", "evilName")]
    [InlineData("", "You")]
    [InlineData("   ", "You")]
    [InlineData("\n\r\t", "You")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("abcdefghijklmno  xyz", "abcdefghijklmno")]
    [InlineData("Zoë the 🐍 snake king", "Zoë the 🐍 snake")]
    [InlineData("Ana \U0001F468\u200D\U0001F469\u200D\U0001F467", "Ana \U0001F468\u200D\U0001F469\u200D\U0001F467")]
    [InlineData("\u200D", "You")]
    [InlineData("\u200D ab \u200D", "ab")]
    public void Names_are_trimmed_cleaned_and_kept_to_a_name_tag(string typed, string stored) =>
        Assert.Equal(stored, GameManager.SanitizePlayerName(typed));

    [Fact]
    public void Broken_surrogate_halves_are_dropped_and_pairs_are_never_cut()
    {
        // Built in code: test case data would turn lone halves into replacement characters.
        Assert.Equal("badhalf", GameManager.SanitizePlayerName("bad" + '\uD800' + "half" + '\uDC00'));
        // Twenty snakes are 40 code units. Keeping 16 of them, 32 units, shows that the limit
        // counts whole characters.
        string snakes = string.Concat(Enumerable.Repeat("\U0001F40D", 20));
        Assert.Equal(string.Concat(Enumerable.Repeat("\U0001F40D", 16)), GameManager.SanitizePlayerName(snakes));
    }

    [Fact]
    public void Typing_is_bounded_and_a_stored_name_always_fits_the_field_whole()
    {
        var arena = FlowFixture.Build();
        var field = arena.Ui.MainMenu.NameField;
        Assert.Equal(GameManager.PlayerNameFieldLimit, field.characterLimit);
        field.text = new string('x', 500);
        Assert.Equal(GameManager.PlayerNameFieldLimit, field.text.Length);
        field.Submit(field.text);
        Assert.Equal(new string('x', 16), GamePrefs.PLAYER_NAME);

        // Sixteen families are 128 code units: the name keeps as many whole ones as the field can show.
        string family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
        // One family is eight code units, six for its three pairs and two joiners. Four fill 32
        // and a fifth would need 40, so here the field's limit decides, not the limit of 16.
        field.Submit(string.Concat(Enumerable.Repeat(family, 16)));
        Assert.Equal(string.Concat(Enumerable.Repeat(family, 4)), GamePrefs.PLAYER_NAME);
        Assert.Equal(GamePrefs.PLAYER_NAME, field.text);
    }

    [Fact]
    public void The_name_field_stores_the_cleaned_name_and_shows_it()
    {
        var arena = FlowFixture.Build();
        var field = arena.Ui.MainMenu.NameField;
        Assert.Equal("You", field.text);
        field.Submit("  Captain Coil of the Far Rim  ");
        Assert.Equal("Captain Coil of", field.text);
        Assert.Equal("Captain Coil of", GamePrefs.PLAYER_NAME);
        // A tab cleans to nothing, so the default replaces the earlier name instead of leaving it
        // in place.
        field.Submit("\t");
        Assert.Equal("You", GamePrefs.PLAYER_NAME);

        arena.RunFrames(1);
        arena.GameManager.SetPlayerName("Mira");
        var snake = FlowFixture.StartArcade(arena);
        Assert.Equal("Mira", snake.snakeName);
    }

    [Fact]
    public void A_hand_edited_stored_name_is_cleaned_at_start_with_a_log_line()
    {
        var store = FlowFixture.ReturningPlayer();
        store.SetString("PlayerName", "\u0001" + new string('x', 40));
        // Capture starts before Build because the cleaning and its warning happen during start-up.
        using var log = Log.Capture();
        var arena = FlowFixture.Build(store);
        Assert.Equal(new string('x', 16), arena.Ui.MainMenu.NameField.text);
        Assert.Equal(new string('x', 16), store.GetString("PlayerName"));
        Assert.NotEmpty(log.Find(LogLevel.Warn, "player name"));
    }

    /// <summary>
    /// The scheme decides: only http and https pass, and text without a scheme is refused. The
    /// return value must match what the opener recorded.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string link, bool opened)
    {
        var links = new RecordingLinkOpener();
        var arena = FlowFixture.Build(links: links);
        Assert.Equal(opened, arena.GameManager.OpenLink(link));
        Assert.Equal(opened ? 1 : 0, links.Opened.Count);
    }

    [Fact]
    public void Without_a_link_opener_a_web_address_opens_nothing()
    {
        var arena = FlowFixture.Build();
        Assert.False(arena.GameManager.OpenLink("https://example.org"));
    }
}
