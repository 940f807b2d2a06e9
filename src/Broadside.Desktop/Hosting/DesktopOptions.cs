/*
 * Turns the argument list into one options object in a single left-to-right pass. Parse creates
 * the object, matches each argument in a switch and stores its value as it goes. A missing or
 * malformed value sets Error instead of throwing, and that ends the pass, so a caller has to look
 * at Error before relying on the rest. Options that stand for game settings are gathered as text
 * in Settings, and the --steps text is checked by DevSteps.
 */
using System.Globalization;

namespace Broadside.Desktop.Hosting;

/// <summary>The command line of the executable, parsed; <see cref="Error"/> says what was wrong when it could not be.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "Usage: Broadside [--data-dir DIR] [--size WxH] [--fullscreen] [--screenshot PATH --frames N [--screenshot-every N]]\n" +
        "                 [--seed N] [--scene NAME] [--list-scenes] [--bench-render [SECONDS]]\n" +
        "                 [--steps SECONDS:ACTION,...] [--console]\n" +
        "                 [--settings FILE] [--tracker URL] [--game-id N] [--sdk-debug] [--deeplink URL]\n" +
        "                 [--ads-available true|false] [--bot ... (the bot: Broadside --bot --help)]";

    public string? DataDirectory { get; private set; }

    /// <summary>
    /// Width and Height change only as a pair, once TryParseSize has accepted both; otherwise
    /// 540x960 stays.
    /// </summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public bool FullScreen { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int Frames { get; private set; } = 60;

    /// <summary>With a screenshot, also saves every this many frames (PATH-FRAME.png), to find the frame worth keeping.</summary>
    public int ScreenshotEvery { get; private set; }

    /// <summary>
    /// Null when --seed is absent, which keeps that case apart from an explicit seed of 0.
    /// </summary>
    public int? Seed { get; private set; }

    public string? SceneName { get; private set; }

    public bool ListScenes { get; private set; }

    /// <summary>Opens the debug console from the first frame (screenshots of it).</summary>
    public bool OpenConsole { get; private set; }

    public bool BenchRender { get; private set; }

    /// <summary>Timed developer actions (taps on named buttons, console operations), as given to --steps.</summary>
    public string? Steps { get; private set; }

    /// <summary>
    /// Stays at 5 when --bench-render comes without a number; a number taken from the command line
    /// is greater than 0.
    /// </summary>
    public double BenchSeconds { get; private set; } = 5;

    /// <summary>A settings file to read over the content's defaults (instead of settings.json in the data folder).</summary>
    public string? SettingsFile { get; private set; }

    /// <summary>Settings given on the command line, by settings key; they override every other layer.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>The link the game is taken to be launched from (attribution of a non-organic install).</summary>
    public string? DeepLink { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>
    /// Null after a successful parse. It holds the first problem only, because the loop in Parse
    /// stops once it is set; options read before that keep their values.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Option names must match exactly, case included, and when a value is given twice the later
    /// one wins.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count && o.Error is null; i++)
        {
            var arg = args[i];
            // Takes the next argument whatever it looks like and moves i past it, so the loop does
            // not read it as an option: in "--scene --console", "--console" becomes the scene
            // name. At the end of the list it sets Error and returns null.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Error = $"{arg} needs a value.";
                return null;
            }
            switch (arg)
            {
                case "--data-dir":
                    o.DataDirectory = Value();
                    break;
                case "--size":
                {
                    var size = Value();
                    // Error is already set when size is null; going on would replace "needs a
                    // value" with a message about the format.
                    if (size is null) break;
                    if (TryParseSize(size, out var w, out var h)) (o.Width, o.Height) = (w, h);
                    else o.Error = $"--size wants WxH (such as 540x960), not '{size}'.";
                    break;
                }
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--frames":
                {
                    var frames = Value();
                    if (frames is null) break;
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused, as
                    // is a number too large for an int.
                    if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) o.Frames = n;
                    else o.Error = $"--frames wants a whole number of at least 1, not '{frames}'.";
                    break;
                }
                case "--seed":
                    if (Value() is { } seed)
                    {
                        // Negative seeds are valid, so a leading sign is allowed here, unlike for
                        // --frames.
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) o.Seed = s;
                        else o.Error = $"--seed wants a whole number, not '{seed}'.";
                    }
                    break;
                case "--scene":
                    o.SceneName = Value();
                    break;
                case "--list-scenes":
                    o.ListScenes = true;
                    break;
                case "--steps":
                    if (Value() is { } steps)
                    {
                        // Parsed only to report a malformed item at once; the parsed steps are
                        // dropped and the text is kept, so Steps is either null or a text that
                        // DevSteps.TryParse accepts.
                        if (DevSteps.TryParse(steps, out var stepsError) is null) o.Error = stepsError;
                        else o.Steps = steps;
                    }
                    break;
                case "--screenshot-every":
                {
                    var every = Value();
                    if (every is null) break;
                    if (int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) o.ScreenshotEvery = n;
                    else o.Error = $"--screenshot-every wants a whole number of at least 1, not '{every}'.";
                    break;
                }
                case "--settings":
                    o.SettingsFile = Value();
                    break;
                case "--tracker":
                    // Kept as text with no check here. An absent option adds no entry, so it
                    // overrides nothing.
                    if (Value() is { } tracker) o.Settings["trackerUrl"] = tracker;
                    break;
                case "--game-id":
                    if (Value() is { } gameId) o.Settings["gameId"] = gameId;
                    break;
                case "--ads-available":
                    if (Value() is { } ads) o.Settings["adsAvailable"] = ads;
                    break;
                case "--sdk-debug":
                    o.Settings["sdkDebug"] = "true";
                    break;
                case "--deeplink":
                    o.DeepLink = Value();
                    break;
                case "--console":
                    o.OpenConsole = true;
                    break;
                case "--bench-render":
                    o.BenchRender = true;
                    // The number is optional, so it is looked at before it is consumed:
                    // "--bench-render 10" takes the 10 and steps over it, while in "--bench-render
                    // --console" the second argument is left for the next turn of the loop. A 0 is
                    // left as well, and then ends as an unknown option.
                    if (i + 1 < args.Count && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
                    {
                        o.BenchSeconds = seconds;
                        i++;
                    }
                    break;
                case "-h":
                case "--help":
                    // Parsing goes on after this, so ShowHelp and Error can both be set.
                    o.ShowHelp = true;
                    break;
                default:
                    o.Error = $"Unknown option '{arg}'.";
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// True only when both sides are plain digits within 64 to 16384. After false the out values
    /// may be half filled and must not be used.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // For "540x960" x is 3, which gives 540 and 960. Requiring x > 0 refuses a missing
        // separator (-1) and an empty width; "540x" and "540x960x2" fail in the second parse.
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
