/*
 * Plays a fixed set of game runs side by side, each in its own process, and turns chosen frames
 * into the review pictures. The single test first starts the runs through Run, then checks their
 * exit codes, copies the chosen frames to the repository under their published names, and measures
 * each copy against the regions that Expected lists for that name. A published name therefore has
 * to appear both in the shots table and in Expected, which throws for a name it does not know. Raw
 * frames and game data live in a temporary folder that Dispose removes.
 */
using System.Diagnostics;
using Xunit.Abstractions;
using Pixel = (byte R, byte G, byte B, byte A);

using static Broadside.EndToEnd.Tests.PictureChecks;

namespace Broadside.EndToEnd.Tests;

/// <summary>
/// Plays the real executable under Xvfb with the bot (seed 1) and keeps the newest review set in docs/screenshots/,
/// checking each picture is not blank and shows its stage's main element where it belongs. The set repeats byte for
/// byte from run to run while nothing changed.
/// </summary>
public sealed class ReviewScreenshotTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Applies to each game process separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    private readonly string _folder = Directory.CreateTempSubdirectory("broadside-shots-").FullName;

    [SkippableFact]
    public void The_review_screenshots_show_each_stage_of_a_won_and_a_lost_level_and_both_result_layouts()
    {
        // There is no fallback to the session's own display here: without xvfb-run the test is
        // skipped before it touches the target folder.
        var xvfb = DesktopExecutable.FindOnPath("xvfb-run");
        Skip.If(xvfb is null, "No xvfb-run: install Debian's xvfb package to take the review screenshots.");
        var target = Path.Combine(DesktopExecutable.RepositoryRoot(), "docs", "screenshots");
        Directory.CreateDirectory(target);

        // Frames are 1/60 s of game time and the game and the bot take seed 1, so each moment falls on a known frame.
        // The sharp bot wins level 1; told to lose, it loses level 5 in the battle. It looks at each result panel
        // for 4 s before tapping, long enough for the end view to arrive behind it.
        string Shot(string name) => Path.Combine(_folder, name + ".png");
        string[] Won = ["--bot", "--skill", "1", "--seed", "1", "--result-pause", "4"];
        string[] Lost = ["--bot", "--lose", "--levels", "5", "--tries", "1", "--skill", "1", "--seed", "1", "--result-pause", "4"];
        string[] Plain = ["--ads-available", "false"];
        // With --screenshot-every a run also leaves numbered pictures, read below under a
        // five-digit frame number such as won-00330. A frame picked there must be a multiple of
        // the run's interval: 2860 is one of 10 but not of 30. The plain runs stop at 2640 and
        // 2860, the same frames at which the multiplier layouts are taken, so both layouts are
        // seen at the same moment.
        var runs = new[]
        {
            new[] { "--seed", "1", "--screenshot", Shot("loading"), "--frames", "1" },
            ["--seed", "1", "--screenshot", Shot("waiting"), "--frames", "150"],
            ["--seed", "1", "--console", "--screenshot", Shot("console"), "--frames", "150"],
            [.. Won, "--screenshot", Shot("won"), "--frames", "2860", "--screenshot-every", "30"],
            [.. Lost, "--screenshot", Shot("lost"), "--frames", "2930", "--screenshot-every", "10"],
            [.. Won, .. Plain, "--screenshot", Shot("plain-won"), "--frames", "2640"],
            [.. Lost, .. Plain, "--screenshot", Shot("plain-lost"), "--frames", "2860"],
        };
        var results = new Result[runs.Length];
        // Each run gets its own data folder, data0 onwards, so that parallel games do not share
        // saved progress. Each writes only its own slot of results, which needs no lock.
        Parallel.For(0, runs.Length, i => results[i] = Run(xvfb!, [.. runs[i], "--data-dir", Path.Combine(_folder, "data" + i)]));
        // Exit codes are checked before any copying, so a failed run leaves the published pictures
        // as they were.
        for (var i = 0; i < results.Length; i++)
        {
            if (results[i].ExitCode != 0) output.WriteLine(results[i].Errors);
            Assert.Equal(0, results[i].ExitCode);
        }

        // Pairs each published name with its source frame. A change in game timing can move a
        // stage to another frame, and then the number here and the run's frame count have to move
        // with it.
        var shots = new (string Name, string From)[]
        {
            ("loading", Shot("loading")),
            ("waiting", Shot("waiting")),
            ("runner", Shot("won-00330")),
            ("evolving", Shot("won-01590")),
            ("battle", Shot("won-02160")),
            ("result-multiplier-won", Shot("won-02640")),
            ("chest", Shot("won")),
            ("result-multiplier-lost", Shot("lost-02860")),
            ("pirates", Shot("lost")),
            ("result-plain-won", Shot("plain-won")),
            ("result-plain-lost", Shot("plain-lost")),
            ("console", Shot("console")),
        };
        // Copying comes before the picture checks, so a failed check still leaves the new set in
        // the target folder to look at.
        foreach (var (name, from) in shots) File.Copy(from, Path.Combine(target, name + ".png"), overwrite: true);

        // Problems are gathered over the whole set, so one slow run reports all of them instead of
        // stopping at the first.
        var failures = new List<string>();
        foreach (var (name, _) in shots)
        {
            var image = PngImage.Load(Path.Combine(target, name + ".png"));
            if ((image.Width, image.Height) != (540, 960)) failures.Add($"{name}: {image.Width}x{image.Height}");
            // The loading cover is mostly one flat blue, hence its much lower floor.
            if (PictureChecks.DistinctColours(image) < (name == "loading" ? 20 : 500)) failures.Add($"{name}: nearly one colour");
            // Both bounds are inclusive. For the swipe hint on a 540 x 960 picture the region is x
            // 135 to 404 and y 566 to 603, which is 10,260 pixels, so a least share of 0.05 asks
            // for 513 white ones.
            foreach (var (what, x0, x1, y0, y1, test, least, most) in Expected(name))
            {
                var found = PictureChecks.Fraction(image, x0, x1, y0, y1, test);
                output.WriteLine($"{name}: {what} {found:0.000} (from {least} to {most})");
                if (found < least) failures.Add($"{name}: no {what} ({found:0.000} < {least})");
                if (found > most) failures.Add($"{name}: {what} ({found:0.000} > {most})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // Per picture: the element, its region (fractions of width and height), its colour test and the share of the
    // region it fills, at least and at most (an element that must be absent has a most of nearly 0).
    private static IEnumerable<(string What, double X0, double X1, double Y0, double Y1, Func<Pixel, bool> Test, double Least, double Most)> Expected(string name) => name switch
    {
        "loading" =>
        [
            ("blue cover", 0.0, 1.0, 0.0, 0.3, IsCoverBlue, 0.95, 1),
            ("title", 0.1, 0.9, 0.37, 0.43, IsWhite, 0.2, 1),
        ],
        "waiting" =>
        [
            ("boat at the start", 0.35, 0.65, 0.47, 0.6, IsWood, 0.05, 1),
            ("swipe hint", 0.25, 0.75, 0.59, 0.63, IsWhite, 0.05, 1),
            ("income button", 0.08, 0.31, 0.75, 0.9, IsButtonGreen, 0.3, 1),
            ("starting level button", 0.38, 0.62, 0.75, 0.9, IsButtonOrange, 0.3, 1),
            ("boats button", 0.69, 0.92, 0.75, 0.9, IsButtonBlue, 0.3, 1),
        ],
        "runner" =>
        [
            ("left gate ahead", 0.13, 0.45, 0.46, 0.53, IsGateGreen, 0.3, 1),
            ("right gate ahead", 0.55, 0.87, 0.46, 0.53, IsGateGreen, 0.3, 1),
            ("raft", 0.45, 0.65, 0.66, 0.72, IsWood, 0.2, 1),
            ("crew level over the raft", 0.5, 0.6, 0.58, 0.64, IsLabelBlue, 0.05, 1),
        ],
        "evolving" =>
        [
            ("light round the boats", 0.05, 0.95, 0.68, 0.85, IsEvolutionLight, 0.04, 1),
            ("new ship", 0.42, 0.58, 0.65, 0.74, IsHullLight, 0.1, 1),
        ],
        "battle" =>
        [
            ("cannonballs in the air", 0.33, 0.67, 0.27, 0.32, IsIron, 0.05, 1),
            ("enemy ship's red sails", 0.52, 0.62, 0.32, 0.38, IsPirateRed, 0.1, 1),
            ("health bars", 0.0, 0.8, 0.57, 0.62, IsButtonGreen, 0.02, 1),
        ],
        "result-multiplier-won" or "result-multiplier-lost" or "result-plain-won" or "result-plain-lost" =>
        [
            name.Contains("multiplier", StringComparison.Ordinal)
                ? ("x5 slot of the multiplier bar", 0.45, 0.55, 0.52, 0.57, IsSlotRed, 0.5, 1)
                : ("no multiplier bar", 0.05, 0.95, 0.52, 0.57, IsSlotRed, 0, 0.01),
            name.Contains("multiplier", StringComparison.Ordinal)
                ? ("x2 slot of the multiplier bar", 0.06, 0.16, 0.52, 0.57, IsButtonBlue, 0.5, 1)
                : ("no second button", 0.3, 0.7, 0.86, 0.9, IsWhite, 0, 0.01),
            ("coin total", 0.3, 0.38, 0.6, 0.65, IsGold, 0.2, 1),
            (name.EndsWith("won", StringComparison.Ordinal) ? "smiling sun" : "sad blue face", 0.44, 0.56, 0.31, 0.38,
                name.EndsWith("won", StringComparison.Ordinal) ? IsSunYellow : IsSadBlue, 0.5, 1),
            ("main button", 0.28, 0.72, 0.75, 0.82, IsButtonGreen, 0.5, 1),
        ],
        "chest" =>
        [
            ("open chest", 0.42, 0.58, 0.44, 0.5, IsWood, 0.2, 1),
            ("reward coins flying up past it", 0.3, 0.6, 0.28, 0.56, IsGold, 0.05, 1),
            ("no main button once claimed", 0.28, 0.72, 0.75, 0.82, IsButtonGreen, 0, 0.01),
        ],
        "pirates" =>
        [
            ("pirate on the left", 0.17, 0.3, 0.32, 0.45, IsPirateRed, 0.03, 1),
            ("pirate on the right", 0.68, 0.8, 0.32, 0.45, IsPirateRed, 0.03, 1),
            ("flying reward coins", 0.25, 0.7, 0.53, 0.72, IsGold, 0.05, 1),
        ],
        "console" =>
        [
            ("console panel", 0.1, 0.9, 0.6, 0.9, p => p.R < 90 && p.G < 110 && p.B < 140, 0.6, 1),
            ("console buttons", 0.1, 0.9, 0.2, 0.32, IsButtonOrange, 0.3, 1),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// xUnit calls this after the test, passed or failed. An IOException, for example from a file
    /// still in use, is swallowed so that cleaning up does not change the result.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts the game inside its own virtual display and waits for it to end. It is called from
    /// several threads at once, so it must not change shared fields.
    /// </summary>
    private Result Run(string xvfb, string[] args)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The -a option makes xvfb-run look for a free display number, which parallel runs need.
        // ArgumentList passes each entry as one argument, so the screen setting after -s keeps its
        // spaces without quoting. The 1024-pixel screen height leaves room for the 960-pixel
        // window.
        foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", DesktopExecutable.DotnetHost(), Path.Combine(DesktopExecutable.OutputFolder(), "Broadside.dll"), .. args])
            start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg");
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs; a full pipe would block its writes, and it
        // would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // The process started is xvfb-run, so the display server and the game below it have to
            // be killed too.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static bool IsCoverBlue(Pixel p) => p.B > 200 && p.R < 80 && p.G > 130 && p.G < 170;

    private static bool IsWhite(Pixel p) => p.R > 200 && p.G > 200 && p.B > 200;

    /// <summary>
    /// The cap on red keeps plain white out: (180, 230, 250) passes, (255, 255, 255) does not.
    /// </summary>
    private static bool IsEvolutionLight(Pixel p) => p.R > 120 && p.R < 215 && p.G > 215 && p.B > 235;

    private static bool IsLabelBlue(Pixel p) => p.B > 60 && p.B > p.R + 40 && p.R < 60 && p.G < 90;

    /// <summary>
    /// Blue between 91 and 199 separates the pale hull from white, which has more, and from the
    /// gold of IsGold, which has less.
    /// </summary>
    private static bool IsHullLight(Pixel p) => p.R > 200 && p.G > 170 && p.B > 90 && p.B < 200;

    private static bool IsIron(Pixel p) => p.R < 80 && p.G < 80 && p.B < 90;

    /// <summary>
    /// Asks for more green than IsGold does: (230, 150, 50) counts as gold but not as sun.
    /// </summary>
    private static bool IsSunYellow(Pixel p) => p.R > 220 && p.G > 170 && p.B < 90;

    /// <summary>
    /// The red range marks a pale blue, apart from IsButtonBlue, which needs red below 80.
    /// </summary>
    private static bool IsSadBlue(Pixel p) => p.B > 230 && p.R > 120 && p.R < 200 && p.G > 170;

    private static bool IsSlotRed(Pixel p) => p.R > 200 && p.G < 90 && p.B < 90;

    /// <summary>
    /// Compares red with the other channels rather than capping them, so shaded and lit cloth both
    /// pass: (130, 60, 60) and (230, 150, 150).
    /// </summary>
    private static bool IsPirateRed(Pixel p) => p.R > 120 && p.R > p.G + 60 && p.R > p.B + 60;

    private sealed record Result(int ExitCode, string Output, string Errors);
}
