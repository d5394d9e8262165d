/*
 * Checks the command line parser from both sides: argument lists it must accept, compared with the
 * complete options they should yield, and lists it must refuse, compared with a piece of the error
 * message. Both theories go through TryParse, which returns a bool and hands back the options and
 * the error. The accepted cases sit in a table and reach their test by name, while the refused
 * ones are given inline. Limits are tested as pairs across the two sets, such as 1 and 68 bots
 * accepted against 0 and 69 refused.
 */
namespace Coil.Desktop.Tests;

public sealed class CommandLineOptionsTests
{
    // Keyed by name because the options type is internal and xunit theories must be public.
    private static readonly Dictionary<string, (string[] Args, CommandLineOptions Expected)> ValidCases = new()
    {
        ["nothing"] = ([], new CommandLineOptions()),
        ["data dir, seed, autoplay"] = (["--data-dir", "/tmp/d", "--seed", "42", "--autoplay"], new CommandLineOptions { DataDir = "/tmp/d", Seed = 42, Autoplay = true }),
        ["largest seed, inline value"] = (["--seed=18446744073709551615"], new CommandLineOptions { Seed = ulong.MaxValue }),
        ["screenshot at once"] = (["--screenshot", "a.png"], new CommandLineOptions { ScreenshotPath = "a.png", ScreenshotAfterSeconds = 0 }),
        ["screenshot timed"] = (["--screenshot=a.png", "--after-seconds", "2.5", "--quit-after-seconds", "4"], new CommandLineOptions { ScreenshotPath = "a.png", ScreenshotAfterSeconds = 2.5, QuitAfterSeconds = 4 }),
        ["quit at once"] = (["--quit-after-seconds", "0"], new CommandLineOptions { QuitAfterSeconds = 0 }),
        // A folder whose name contains '=' is still a folder.
        ["equals sign in a value"] = (["--data-dir", "a=b"], new CommandLineOptions { DataDir = "a=b" }),
        ["help"] = (["--help"], new CommandLineOptions { ShowHelp = true }),
        ["short help"] = (["-h"], new CommandLineOptions { ShowHelp = true }),
        ["autoplay with a life limit"] = (["--autoplay", "--autoplay-life=45"], new CommandLineOptions { Autoplay = true, AutoplayLifeSeconds = 45 }),
        ["play, trace, view size"] = (["--play", "--trace-player", "t.txt", "--view-size=250"], new CommandLineOptions { Play = true, TracePlayerPath = "t.txt", ViewSize = 250f }),
        ["autoplay of duels"] = (["--autoplay", "--mode", "duel"], new CommandLineOptions { Autoplay = true, Mode = Input.StartMode.Duel }),
        ["play a team mode, any case"] = (["--play", "--mode=Teams3"], new CommandLineOptions { Play = true, Mode = Input.StartMode.Teams3 }),
        ["custom match, every setting"] = (["--bots", "12", "--size-mix", "Big", "--food=1", "--seed", "7"], new CommandLineOptions { Bots = 12, Mix = Game.Arena.SizeMix.Big, Food = Game.Arena.FoodValue.OnePoint, Seed = 7 }),
        ["custom match, ends of the range"] = (["--bots=1", "--autoplay", "--mode", "arcade"], new CommandLineOptions { Bots = 1, Autoplay = true }),
        ["custom match, most snakes, food by the rules"] = (["--bots", "68", "--food", "rules"], new CommandLineOptions { Bots = 68, Food = Game.Arena.FoodValue.Rules }),
        ["custom match by its sizes alone"] = (["--size-mix", "small"], new CommandLineOptions { Mix = Game.Arena.SizeMix.Small }),
    };

    /// <summary>
    /// Turns each key of the table into a test case of its own, so a new entry is run without any
    /// other change. The key is also what the test looks the case up by, so it has to be unique.
    /// </summary>
    public static TheoryData<string> ValidCaseNames => new(ValidCases.Keys);

    /// <summary>
    /// The cases cover both ways of giving a value, as the next argument or after an equals sign,
    /// and names in any case, such as Teams3 and Big. The empty list must give the same options as
    /// a newly made object, which pins the defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidCaseNames))]
    public void Valid_arguments_parse(string name)
    {
        var (args, expected) = ValidCases[name];

        // The parser's error serves as the assertion's message, so a case refused by mistake shows
        // the reason in the test output.
        Assert.True(CommandLineOptions.TryParse(args, out var options, out var error), error);
        Assert.Null(error);
        // Compares whole objects, so an option that was set without being asked for fails the case
        // too. This relies on the options comparing by value, because the expected and the parsed
        // object are separate instances.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Several rows mark a boundary. 18446744073709551616 is one above the largest ulong, which the
    /// valid cases accept. After --seed, the argument --autoplay counts as a missing value, but -3
    /// is taken as the value and then fails as a number. NaN and Infinity can be held by a
    /// floating-point type, so parsing a number is not enough to accept them. A screenshot at 3 s
    /// with a quit at 2 s is refused as a contradiction. The custom-match options are refused with
    /// duel and teams2, though the valid cases allow them with arcade.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "Unknown option '--frobnicate'")]
    [InlineData(new[] { "play" }, "Unexpected argument 'play'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--autoplay" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "-3" }, "whole number")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--seed", "18446744073709551616" }, "whole number")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "more than once")]
    [InlineData(new[] { "--screenshot", "a.png", "--after-seconds", "soon" }, "number of seconds")]
    [InlineData(new[] { "--screenshot", "a.png", "--after-seconds", "-1" }, "number of seconds")]
    [InlineData(new[] { "--quit-after-seconds", "NaN" }, "number of seconds")]
    [InlineData(new[] { "--quit-after-seconds", "1e9" }, "number of seconds")]
    [InlineData(new[] { "--after-seconds", "1" }, "only applies to --screenshot")]
    [InlineData(new[] { "--autoplay-life", "30" }, "only applies to --autoplay")]
    [InlineData(new[] { "--autoplay", "--autoplay-life", "soon" }, "number of seconds")]
    [InlineData(new[] { "--screenshot", "a.png", "--after-seconds", "3", "--quit-after-seconds", "2" }, "would never be taken")]
    [InlineData(new[] { "--screenshot", "" }, "needs a file name")]
    [InlineData(new[] { "--data-dir", " " }, "needs a folder name")]
    [InlineData(new[] { "--autoplay=yes" }, "takes no value")]
    [InlineData(new[] { "--play=1" }, "takes no value")]
    [InlineData(new[] { "--trace-player" }, "--trace-player needs a value")]
    [InlineData(new[] { "--trace-player", "" }, "needs a file name")]
    [InlineData(new[] { "--view-size", "2" }, "from 5 to 5000")]
    [InlineData(new[] { "--view-size", "Infinity" }, "from 5 to 5000")]
    [InlineData(new[] { "--mode", "duels" }, "arcade, duel, teams2 or teams3")]
    [InlineData(new[] { "--mode" }, "--mode needs a value")]
    [InlineData(new[] { "--store-page", "ftp://files.example/app" }, "http:// or https://")]
    [InlineData(new[] { "--store-page", "javascript:alert(1)" }, "http:// or https://")]
    [InlineData(new[] { "--store-page", "example.com/app" }, "http:// or https://")]
    [InlineData(new[] { "--bots", "0" }, "from 1 to 68, got '0'")]
    [InlineData(new[] { "--bots", "69" }, "from 1 to 68, got '69'")]
    [InlineData(new[] { "--bots", "-5" }, "from 1 to 68")]
    [InlineData(new[] { "--bots", "ten" }, "from 1 to 68, got 'ten'")]
    [InlineData(new[] { "--bots", "99999999999" }, "from 1 to 68")]
    [InlineData(new[] { "--bots" }, "--bots needs a value")]
    [InlineData(new[] { "--size-mix", "huge" }, "standard, small, big or even, got 'huge'")]
    [InlineData(new[] { "--size-mix", "" }, "standard, small, big or even")]
    [InlineData(new[] { "--food", "2" }, "rules (ambient food worth nothing, as the rules say) or 1")]
    [InlineData(new[] { "--food", "gentle" }, "got 'gentle'")]
    [InlineData(new[] { "--bots", "5", "--seed", "x" }, "--seed expects a whole number")]
    [InlineData(new[] { "--bots", "5", "--mode", "duel" }, "do not apply to --mode duel")]
    [InlineData(new[] { "--food", "1", "--mode", "teams2" }, "do not apply to --mode teams2")]
    [InlineData(new[] { "--bots", "5", "--bots", "6" }, "more than once")]
    public void Bad_arguments_are_refused_with_a_message(string[] args, string fragment)
    {
        // A refusal ends the program with exit code 2, as every other bad option does.
        Assert.False(CommandLineOptions.TryParse(args, out _, out var error));
        // Only a fragment is compared, so the rest of the wording may change without breaking the
        // case. A refusal without a message fails here as well, since a null text contains no
        // fragment.
        Assert.Contains(fragment, error, StringComparison.Ordinal);
    }
}
