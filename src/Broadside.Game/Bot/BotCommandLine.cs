/*
 * Turns the executable's arguments into the settings of a bot run. IsRequested only looks for the
 * bot's flag, while Parse walks the arguments once, gathering run settings and playing settings in
 * two separate values that it joins at the end. Arguments it doesn't recognise are kept in their
 * order for another reader. The first bad option ends the walk and leaves a message in Error, so a
 * caller has to look at Error before relying on the rest.
 */
using System.Globalization;

namespace Broadside.Game.Bot;

/// <summary>
/// The bot's options on the executable's command line. <see cref="Parse"/> takes what it knows and leaves the rest
/// (window size, data folder, ...) in <see cref="Remaining"/> for the window's own options.
/// </summary>
public sealed class BotCommandLine
{
    public const string Flag = "--bot";

    public const string Usage =
        "Bot: Broadside --bot [--headless] [--levels A-B] [--skill 0..1] [--seed N] [--no-upgrades | --policy cheapest|round-robin]\n" +
        "                     [--tries K] [--max-upgrades] [--step SECONDS] [--offline] [--lose] [--result-pause SECONDS]\n" +
        "  --lose: play to lose (the worse boards, into rocks and bombs, keeping one boat for the battle).\n" +
        "  --result-pause SECONDS: look at the result panel this long before tapping (watching, screenshots).";

    /// <summary>
    /// Set by its own option alone; giving --offline does not turn it on.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Headless without the SDK and its embedded server (no server's view at the end).</summary>
    public bool Offline { get; private set; }

    public BotRunOptions Run { get; private set; } = new();

    /// <summary>The seed, when one was given (the window's random source takes it too).</summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// After an error this holds only the unknown arguments met before it, since the walk stops
    /// there.
    /// </summary>
    public IReadOnlyList<string> Remaining { get; private set; } = [];

    /// <summary>
    /// Null when every argument was accepted or passed on; otherwise the message for the first bad
    /// option.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>Whether the command line asks for the bot at all.</summary>
    public static bool IsRequested(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The match is exact and case-sensitive, at any position in the list.
        for (var i = 0; i < args.Count; i++)
            if (args[i] == Flag) return true;
        return false;
    }

    /// <summary>
    /// A repeated option overwrites its earlier value, so the last one given wins. Bad input is
    /// reported through Error rather than thrown; only a null list throws.
    /// </summary>
    public static BotCommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var line = new BotCommandLine();
        var run = new BotRunOptions();
        var bot = new BotOptions();
        var remaining = new List<string>();
        for (var i = 0; i < args.Count && line.Error is null; i++)
        {
            var arg = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it, so the value isn't read again as an option. It takes whatever follows, even
            // another option: "--levels --lose" fails as a bad range. At the end of the list it
            // sets Error and returns null, and the callers then just break.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                line.Error = $"{arg} needs a value.";
                return null;
            }
            switch (arg)
            {
                case Flag:
                    break;
                case "--headless":
                    line.Headless = true;
                    break;
                case "--offline":
                    line.Offline = true;
                    break;
                case "--levels":
                    if (Value() is not { } levels) break;
                    if (TryParseRange(levels, out var first, out var last)) run = run with { FirstLevel = first, LastLevel = last };
                    else line.Error = $"--levels wants A-B or N with 1 <= A <= B (such as 1-20), not '{levels}'.";
                    break;
                case "--skill":
                    if (Value() is not { } skill) break;
                    // Parsed with the invariant culture, so 0.5 reads the same on every machine.
                    // The range pattern also turns away NaN, which fails both comparisons.
                    if (float.TryParse(skill, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0f and <= 1f) bot = bot with { Skill = s };
                    else line.Error = $"--skill wants a number from 0 to 1, not '{skill}'.";
                    break;
                case "--seed":
                    if (Value() is not { } seed) break;
                    // A leading minus is allowed, so -5 is a valid seed; spaces, decimals and
                    // values outside 32 bits are refused.
                    if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    {
                        bot = bot with { Seed = n };
                        line.Seed = n;
                    }
                    else line.Error = $"--seed wants a whole number, not '{seed}'.";
                    break;
                case "--no-upgrades":
                    // Writes the same setting as --policy, so whichever of the two comes later
                    // decides.
                    bot = bot with { Upgrades = UpgradePolicy.Never };
                    break;
                case "--policy":
                    if (Value() is not { } policy) break;
                    if (policy == "cheapest") bot = bot with { Upgrades = UpgradePolicy.CheapestFirst };
                    else if (policy == "round-robin") bot = bot with { Upgrades = UpgradePolicy.RoundRobin };
                    else line.Error = $"--policy wants cheapest or round-robin, not '{policy}'.";
                    break;
                case "--tries":
                    if (Value() is not { } tries) break;
                    if (int.TryParse(tries, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k is >= 1 and <= 100) bot = bot with { Tries = k };
                    else line.Error = $"--tries wants a whole number from 1 to 100, not '{tries}'.";
                    break;
                case "--lose":
                    bot = bot with { Lose = true };
                    break;
                case "--result-pause":
                    if (Value() is not { } pause) break;
                    if (float.TryParse(pause, NumberStyles.Float, CultureInfo.InvariantCulture, out var ps) && ps is >= 0f and <= 60f) bot = bot with { ResultPauseSeconds = ps };
                    else line.Error = $"--result-pause wants seconds from 0 to 60, not '{pause}'.";
                    break;
                case "--max-upgrades":
                    run = run with { MaxUpgrades = true };
                    break;
                case "--step":
                    if (Value() is not { } step) break;
                    // Zero is excluded and 0.1 is included.
                    if (double.TryParse(step, NumberStyles.Float, CultureInfo.InvariantCulture, out var st) && st is > 0 and <= 0.1) run = run with { StepSeconds = st };
                    else line.Error = $"--step wants seconds per frame above 0 and at most 0.1, not '{step}'.";
                    break;
                default:
                    remaining.Add(arg);
                    break;
            }
        }
        // The playing settings join the run only here, because each "with" above made a new copy
        // and left line.Run at its defaults.
        line.Run = run with { Bot = bot };
        line.Remaining = remaining;
        return line;
    }

    /// <summary>
    /// Reads "A-B", or a single "N" as the range N to N: "7" gives 7 and 7, "1-20" gives 1 and 20.
    /// No signs or spaces are accepted, so "-5" fails on the empty text before its dash and "1-2-3"
    /// fails on "2-3".
    /// </summary>
    private static bool TryParseRange(string text, out int first, out int last)
    {
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        bool ok;
        if (dash < 0)
        {
            ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out first);
            last = first;
        }
        else
        {
            // The single & runs both parses even when the first fails, which the compiler needs to
            // see both out values assigned.
            ok = int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out first)
                & int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out last);
        }
        // Levels start at 1, a reversed range such as 5-3 is refused, and the last level may be at
        // most 10,000.
        return ok && first >= 1 && last >= first && last <= 10_000;
    }
}
