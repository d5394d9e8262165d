/*
 * Turns the command line into an immutable CommandLineOptions record, or into one message saying
 * what was wrong. TryParse walks the arguments once, splits each into a name and an optional
 * inline value, and lets a switch check the value and copy it into the record. TakeValue fetches a
 * value for an option and moves the shared loop index past it; TakeSeconds adds the number and
 * range check for times. Rules that tie two options together run after the loop, so the order in
 * which options are typed does not matter. The first problem found ends the parse.
 */
using System.Globalization;
using Coil.Desktop.Input;
using Coil.Game.Arena;

namespace Coil.Desktop;

/// <summary>Options of the CoilArena executable. <see cref="Parse"/> never throws on user input.</summary>
internal sealed record CommandLineOptions
{
    /// <summary>Where saves, settings and logs live; null means the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed for the match; null lets the game pick one.</summary>
    public ulong? Seed { get; init; }

    /// <summary>The player's snake is steered by the computer (demos, soak tests, screenshots).</summary>
    public bool Autoplay { get; init; }

    /// <summary>PNG file the game writes one frame to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game time (seconds, 60 frames each) before the screenshot is taken.</summary>
    public double ScreenshotAfterSeconds { get; init; }

    /// <summary>Game time after which the program quits by itself; null runs until closed.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Start a game of <see cref="Mode"/> at once (before the menus exist, Enter does the same).</summary>
    public bool Play { get; init; }

    /// <summary>The mode --play and --autoplay start; arcade unless --mode says otherwise.</summary>
    public StartMode Mode { get; init; } = StartMode.Arcade;

    /// <summary>File the player's head position is written to each second (debugging, tests).</summary>
    public string? TracePlayerPath { get; init; }

    /// <summary>Debug: hold the camera's half-height at this many world units.</summary>
    public float? ViewSize { get; init; }

    /// <summary>File the menus' shown panels and button rectangles are written to (tests, debugging).</summary>
    public string? TraceUiPath { get; init; }

    /// <summary>The page five stars in the rating window open; null opens nothing.</summary>
    public string? StorePageAddress { get; init; }

    /// <summary>Keys for trying the game out: F9 ends the player's life at once, F8 feeds it, F7 counts it a kill.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>With autoplay, each life runs into another snake after this much game time (soak runs).</summary>
    public double? AutoplayLifeSeconds { get; init; }

    /// <summary>Draw this many frames a second with v-sync off, whatever the display and the setting say; null leaves it to them.</summary>
    public int? DrawRate { get; init; }

    /// <summary>File each drawn frame's step, interpolation and the player's drawn head are written to (measuring smoothness).</summary>
    public string? TraceDrawPath { get; init; }

    /// <summary>
    /// Set by --help or -h. Parsing goes on after it, so a bad argument later in the line still
    /// makes TryParse return false.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>The draw rates --draw-rate accepts.</summary>
    public const int MinDrawRate = 10;
    /// <summary>
    /// Both bounds are inclusive. ApplyDrawRate divides a second by the rate, so they keep the
    /// frame timer between 100 ms (10 a second) and 1 ms (1000 a second, 10,000 ticks) and keep
    /// zero out of that division.
    /// </summary>
    public const int MaxDrawRate = 1000;

    /// <summary>--bots: the custom match's AI snakes.</summary>
    public int? Bots { get; init; }

    /// <summary>--size-mix: the custom match's sizes.</summary>
    public SizeMix? Mix { get; init; }

    /// <summary>--food: what the custom match's ambient food is worth.</summary>
    public FoodValue? Food { get; init; }

    /// <summary>Any of --bots, --size-mix or --food asks for a custom arcade match, started at once.</summary>
    public bool Custom => Bots is not null || Mix is not null || Food is not null;

    /// <summary>The custom match the options ask for (<see cref="Custom"/>), played from <paramref name="seed"/>,
    /// the game's seed; the rest as the custom-match panel starts.</summary>
    public MatchSettings? CustomMatch(int seed) => Custom
        ? new MatchSettings { Bots = Bots ?? MatchSettings.StandardBots, Mix = Mix ?? SizeMix.Standard, Food = Food ?? FoodValue.Rules, Seed = seed }
        : null;

    /// <summary>
    /// A constant without interpolation, so the limits in it are typed by hand: 10 to 1000 for
    /// --draw-rate, 1 to 68 for --bots, and the 25 points of F8. Change them together with
    /// MinDrawRate, MaxDrawRate, the MatchSettings bounds and HandleWindowKeys. The indentation of
    /// the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage =
        """
        Usage: CoilArena [options]

          --data-dir DIR          Keep saves, settings and logs in DIR (created if missing).
                                  Default: $COIL_DATA_DIR, else ~/.local/share/coil-arena
                                  (logs in ~/.local/state/coil-arena).
          --seed N                Seed the match with N (0 to 18446744073709551615).
          --autoplay              Let the computer steer the player's snake.
          --autoplay-life S       With --autoplay, run each life into another
                                  snake after S seconds (long soak runs).
          --play                  Start a game at once (arcade unless --mode says).
          --mode MODE             The mode --play and --autoplay start: arcade
                                  (the default), duel, teams2 or teams3.
          --screenshot FILE       Save one frame as a PNG file, then quit
                                  (unless --quit-after-seconds says otherwise).
          --after-seconds S       Take the screenshot after S seconds of game time (default 0).
          --quit-after-seconds S  Quit after S seconds of game time.
          --trace-player FILE     Write the player's head position and heading
                                  to FILE once a second of game time.
          --view-size S           Show S world units above and below the centre
                                  of the view in play (1500 shows the whole field;
                                  for screenshots and streams).
          --draw-rate HZ          Draw HZ frames a second (10 to 1000) with v-sync
                                  off, whatever the display's refresh; the game
                                  still runs 60 steps a second and motion is drawn
                                  between them.
          --trace-draw FILE       Write each drawn frame's step, the share of the
                                  next step it shows and where the player's head
                                  is drawn to FILE (measuring smoothness).
          --trace-ui FILE         Write the game state, the shown menu panels and
                                  their buttons' rectangles (window pixels) to FILE
                                  as one JSON line a second and on every change.
          --store-page URL        The page the rating window opens for five stars
                                  (http or https); without it nothing opens.
          --debug-keys            F9 ends your snake's life at once, for trying the
                                  game-over panel and the revive; F8 feeds it 25
                                  points and F7 counts it a kill, for trying the
                                  "+N" and the kill flash.
          --bots N                A custom arcade match with N AI snakes (1 to 68),
                                  started at once; with --seed N it plays from that seed.
          --size-mix MIX          A custom match's sizes: standard, small, big or even.
          --food VALUE            A custom match's ambient food: rules (worth nothing,
                                  points come from fallen snakes) or 1 (a point each).
                                  Custom matches count for no statistics, achievements
                                  or leaderboard.
          --help, -h              Show this text and exit.

        Values may also be written --option=value. Game time counts simulation
        frames at 60 per second, so a shot taken with the same seed and delay
        shows the same moment on any machine.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong in words a player understands.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string? error)
    {
        // Assigned before anything can fail, since an out parameter needs a value on every return.
        // Each accepted option replaces it with a changed copy, so after a failure it holds
        // whatever was read before the bad argument; go by the return value, not by this record.
        options = new CommandLineOptions();
        error = null;
        // Holds names as typed, without their values, so "--seed 1 --seed=2" counts as a repeat.
        // The comparison is by exact spelling: --help and -h are two names and may appear
        // together.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // ScreenshotAfterSeconds is 0 both when the option is absent and when 0 was asked for.
        // This flag tells the two apart for the check after the loop.
        var afterSecondsGiven = false;

        // An index loop rather than foreach, because TakeValue moves i forward when an option's
        // value is the next argument.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so "--data-dir=a=b" gives the name --data-dir and the
            // value "a=b". "--seed=" gives an empty inline value, which is not the same as null,
            // the mark for no inline value. Requiring eq > 2 leaves "--=x" whole, to be refused as
            // an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            // A word that belongs to an option has already been consumed by TakeValue, so one that
            // arrives here stands alone, like the 5 in "--autoplay 5". "-h=1" also ends here,
            // because only names with two dashes are split at '='.
            if (!name.StartsWith("--", StringComparison.Ordinal) && name != "-h")
            {
                error = $"Unexpected argument '{arg}'. Options start with '--'; see --help.";
                return false;
            }

            // Add returns false when the name is already in the set. Testing before the switch
            // covers flags and unknown names too, so no case needs its own check for repeats.
            if (!seen.Add(name))
            {
                error = $"Option {name} is given more than once.";
                return false;
            }

            switch (name)
            {
                case "--help":
                case "-h":
                    // A flag refuses an inline value, as in "--help=yes", instead of dropping it
                    // silently. The other flags below do the same; a value typed as a separate
                    // word is caught on the next turn of the loop as an unexpected argument.
                    if (inlineValue is not null)
                    {
                        error = "--help takes no value.";
                        return false;
                    }

                    options = options with { ShowHelp = true };
                    break;

                case "--autoplay":
                    if (inlineValue is not null)
                    {
                        error = "--autoplay takes no value.";
                        return false;
                    }

                    options = options with { Autoplay = true };
                    break;

                case "--debug-keys":
                    if (inlineValue is not null)
                    {
                        error = "--debug-keys takes no value.";
                        return false;
                    }

                    options = options with { DebugKeys = true };
                    break;

                case "--play":
                    if (inlineValue is not null)
                    {
                        error = "--play takes no value.";
                        return false;
                    }

                    options = options with { Play = true };
                    break;

                case "--mode":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "MODE", out var text, out error))
                        {
                            return false;
                        }

                        // Trimmed and lower-cased without regard to the machine's language, so "
                        // Duel" is accepted as duel. The nullable type lets null stand for an
                        // unknown word, while the message below repeats the text as it was typed.
                        // A new mode needs a word here, in that message, in Usage and in ModeName.
                        StartMode? mode = text.Trim().ToLowerInvariant() switch
                        {
                            "arcade" => StartMode.Arcade,
                            "duel" => StartMode.Duel,
                            "teams2" => StartMode.Teams2,
                            "teams3" => StartMode.Teams3,
                            _ => null,
                        };
                        if (mode is null)
                        {
                            error = $"--mode expects arcade, duel, teams2 or teams3, got '{text}'.";
                            return false;
                        }

                        options = options with { Mode = mode.Value };
                        break;
                    }

                case "--draw-rate":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "HZ", out var text, out error))
                        {
                            return false;
                        }

                        // NumberStyles.None allows digits only: "+60", " 60" and "59.5" fail. A
                        // number too large for an int makes TryParse return false instead of
                        // throwing, so it gets the same message as one out of range.
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) || rate < MinDrawRate || rate > MaxDrawRate)
                        {
                            error = $"--draw-rate expects a whole number of frames a second from {MinDrawRate} to {MaxDrawRate} (for example 144), got '{text}'.";
                            return false;
                        }

                        options = options with { DrawRate = rate };
                        break;
                    }

                case "--trace-draw":
                case "--trace-player":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "FILE", out var file, out error))
                        {
                            return false;
                        }

                        // An empty name can come from "--trace-draw=" or from a quoted empty
                        // argument. The trim serves this test only; an accepted name is stored
                        // with its spaces as typed.
                        if (file.Trim().Length == 0)
                        {
                            error = $"{name} needs a file name, not an empty string.";
                            return false;
                        }

                        // Two options share this case and the name picks the property. Another
                        // name added to the case would land in TracePlayerPath unless it gets a
                        // branch of its own.
                        options = name == "--trace-draw" ? options with { TraceDrawPath = file } : options with { TracePlayerPath = file };
                        break;
                    }

                case "--trace-ui":
                case "--store-page":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, name == "--trace-ui" ? "FILE" : "URL", out var text, out error))
                        {
                            return false;
                        }

                        if (text.Trim().Length == 0)
                        {
                            error = $"{name} needs a value, not an empty string.";
                            return false;
                        }

                        // The address is tested trimmed and stored trimmed, so what was checked is
                        // what is kept. The --trace-ui file name keeps its spaces.
                        if (name == "--store-page" && !IsWebAddress(text.Trim()))
                        {
                            error = $"--store-page needs an http:// or https:// address, not '{text.Trim()}'.";
                            return false;
                        }

                        options = name == "--trace-ui" ? options with { TraceUiPath = text } : options with { StorePageAddress = text.Trim() };
                        break;
                    }

                case "--view-size":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "S", out var text, out error))
                        {
                            return false;
                        }

                        // The Float style accepts a decimal point, an exponent and surrounding
                        // spaces, so "6e1" means 60. IsFinite is needed for "NaN", which parses
                        // but compares false with both bounds and would otherwise pass the range
                        // test. 5 and 5000 themselves are accepted.
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
                            || !float.IsFinite(size) || size < 5f || size > 5000f)
                        {
                            error = $"--view-size expects a number of world units from 5 to 5000 (for example 60), got '{text}'.";
                            return false;
                        }

                        options = options with { ViewSize = size };
                        break;
                    }

                case "--data-dir":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "DIR", out var dir, out error))
                        {
                            return false;
                        }

                        if (dir.Trim().Length == 0)
                        {
                            error = "--data-dir needs a folder name, not an empty string.";
                            return false;
                        }

                        options = options with { DataDir = dir };
                        break;
                    }

                case "--bots":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "N", out var text, out error))
                        {
                            return false;
                        }

                        // The bounds come from MatchSettings and are inclusive; the message prints
                        // the same constants, so the two cannot drift apart.
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var bots)
                            || bots < MatchSettings.MinBots || bots > MatchSettings.MaxBots)
                        {
                            error = $"--bots expects a whole number of AI snakes from {MatchSettings.MinBots} to {MatchSettings.MaxBots}, got '{text}'.";
                            return false;
                        }

                        // Being set is what matters to Custom, not the number: asking for exactly
                        // MatchSettings.StandardBots still makes this a custom match.
                        options = options with { Bots = bots };
                        break;
                    }

                case "--size-mix":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "MIX", out var text, out error))
                        {
                            return false;
                        }

                        // MatchSettings decides which words count, but the list in the message is
                        // typed here and in Usage, so a new mix has to be added in those places as
                        // well.
                        if (!MatchSettings.TryParseMix(text, out var mix))
                        {
                            error = $"--size-mix expects standard, small, big or even, got '{text}'.";
                            return false;
                        }

                        options = options with { Mix = mix };
                        break;
                    }

                case "--food":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "VALUE", out var text, out error))
                        {
                            return false;
                        }

                        // As with --bots, any accepted value turns Custom on, even the one
                        // CustomMatch would fall back to when --food is absent.
                        if (!MatchSettings.TryParseFood(text, out var food))
                        {
                            error = $"--food expects rules (ambient food worth nothing, as the rules say) or 1 (one point an item), got '{text}'.";
                            return false;
                        }

                        options = options with { Food = food };
                        break;
                    }

                case "--seed":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "N", out var text, out error))
                        {
                            return false;
                        }

                        // The whole ulong range is valid, and 0 is a real seed, distinct from
                        // null, which leaves the choice to the game. "--seed -1" does reach this
                        // line, since TakeValue accepts a single dash, and is refused here because
                        // no sign is allowed.
                        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        {
                            error = $"--seed expects a whole number from 0 to {ulong.MaxValue}, got '{text}'.";
                            return false;
                        }

                        options = options with { Seed = seed };
                        break;
                    }

                case "--screenshot":
                    {
                        if (!TakeValue(args, ref i, name, inlineValue, "FILE", out var file, out error))
                        {
                            return false;
                        }

                        // A null ScreenshotPath is how the rest of the program knows no shot was
                        // asked for: RestorePlacement, for one, keeps the default window size
                        // whenever it is set. A blank name therefore must not be stored.
                        if (file.Trim().Length == 0)
                        {
                            error = "--screenshot needs a file name, not an empty string.";
                            return false;
                        }

                        options = options with { ScreenshotPath = file };
                        break;
                    }

                case "--after-seconds":
                    {
                        if (!TakeSeconds(args, ref i, name, inlineValue, out var seconds, out error))
                        {
                            return false;
                        }

                        options = options with { ScreenshotAfterSeconds = seconds };
                        afterSecondsGiven = true;
                        break;
                    }

                case "--autoplay-life":
                    {
                        if (!TakeSeconds(args, ref i, name, inlineValue, out var seconds, out error))
                        {
                            return false;
                        }

                        // Whether --autoplay was given as well is checked after the loop, because
                        // it may come later in the line.
                        options = options with { AutoplayLifeSeconds = seconds };
                        break;
                    }

                case "--quit-after-seconds":
                    {
                        if (!TakeSeconds(args, ref i, name, inlineValue, out var seconds, out error))
                        {
                            return false;
                        }

                        options = options with { QuitAfterSeconds = seconds };
                        break;
                    }

                default:
                    // Names are matched exactly, so "--Play" ends here, as does a bare "--".
                    error = $"Unknown option '{name}'; see --help.";
                    return false;
            }
        }

        // Mode starts as Arcade, so --bots alone passes, and so does --bots with --mode arcade.
        // "--bots 5 --mode duel" fails here in either order, which a test inside the loop would
        // only manage by repeating it in several cases.
        if (options.Custom && options.Mode != StartMode.Arcade)
        {
            error = $"--bots, --size-mix and --food set up a custom arcade match; they do not apply to --mode {ModeName(options.Mode)}.";
            return false;
        }

        if (options.AutoplayLifeSeconds is not null && !options.Autoplay)
        {
            error = "--autoplay-life only applies to --autoplay.";
            return false;
        }

        // Tests the flag and not the number, so "--after-seconds 0" without --screenshot is
        // refused too.
        if (afterSecondsGiven && options.ScreenshotPath is null)
        {
            error = "--after-seconds only applies to --screenshot FILE.";
            return false;
        }

        // Comparing a null QuitAfterSeconds gives false, so leaving out the quit time passes, and
        // Value in the message is read only when it is set. Equal times also pass: CoilGame.Draw
        // looks at the capture before it looks at the quit within the same frame.
        if (options.ScreenshotPath is not null && options.QuitAfterSeconds < options.ScreenshotAfterSeconds)
        {
            error = $"--quit-after-seconds ({Format(options.QuitAfterSeconds.Value)}) is earlier than --after-seconds " +
                    $"({Format(options.ScreenshotAfterSeconds)}); the screenshot would never be taken.";
            return false;
        }

        // The error is null here, as each branch that sets one returns false at once and a
        // successful TakeValue clears it.
        return true;
    }

    /// <summary>An absolute http or https address with a host: what the link opener will open.</summary>
    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    /// <summary>
    /// Finds the value of the option at args[i]. An inline value wins and leaves i alone; otherwise
    /// the next argument is taken and i moves onto it. The value may be empty, so callers that need
    /// text check for that themselves. The placeholder appears only in the message about a missing
    /// value.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, string placeholder, out string value, out string? error)
    {
        error = null;
        if (inlineValue is not null)
        {
            value = inlineValue;
            return true;
        }

        // A following argument with two dashes is read as the next option, so "--seed --play"
        // reports a missing seed. A single dash is taken as a value, "-h" included. A value that
        // itself starts with two dashes has to be written inline, as in "--data-dir=--x".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs a value: {name} {placeholder}.";
            return false;
        }

        // Leaves i on the consumed value; the loop's own increment then steps to the next option.
        // Without this the value would be parsed again as an argument of its own.
        i++;
        value = args[i];
        return true;
    }

    /// <summary>
    /// Reads a value through TakeValue and turns it into seconds, moving i in the same way. Callers
    /// may use the result only on true: after a refusal it can be 0 or the rejected number itself.
    /// </summary>
    private static bool TakeSeconds(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out double seconds, out string? error)
    {
        seconds = 0;
        if (!TakeValue(args, ref i, name, inlineValue, "S", out var text, out error))
        {
            return false;
        }

        // Cap at a day: past that the frame counter arithmetic stops meaning anything useful.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            || !double.IsFinite(seconds) || seconds < 0 || seconds > 86_400)
        {
            // Both ends of the range pass, so 0 and 86400 are fine, while "1e5" parses to 100000
            // and is refused. "0,5" fails as well, because the format takes a point for decimals
            // and no commas, whatever the machine's language.
            error = $"{name} expects a number of seconds from 0 to 86400 (for example 2 or 0.5), got '{text}'.";
            return false;
        }

        return true;
    }

    /// <summary>
    /// The reverse of the words --mode accepts, used for the custom-match message. The last arm
    /// also catches any mode without an arm of its own, so one added later would be reported as
    /// arcade until it is listed here.
    /// </summary>
    private static string ModeName(StartMode mode) => mode switch
    {
        StartMode.Duel => "duel",
        StartMode.Teams2 => "teams2",
        StartMode.Teams3 => "teams3",
        _ => "arcade",
    };

    /// <summary>
    /// At most three decimals and no trailing zeros: 2 gives "2", 0.5 gives "0.5" and 1.23456 gives
    /// "1.235". The invariant culture keeps the decimal point, the form TakeSeconds reads.
    /// </summary>
    private static string Format(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
