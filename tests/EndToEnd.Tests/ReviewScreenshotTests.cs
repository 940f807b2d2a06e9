using System.Diagnostics;
using Xunit.Abstractions;
using Pixel = (byte R, byte G, byte B, byte A);

using static Broadside.EndToEnd.Tests.PictureChecks;

namespace Broadside.EndToEnd.Tests;

/// <summary>
/// Plays the real executable under Xvfb with the scripted player (seed 1) and keeps the newest review set in
/// docs/screenshots/, checking each picture is not blank and shows its stage's main element where it belongs.
/// </summary>
public sealed class ReviewScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("broadside-shots-").FullName;

    [SkippableFact]
    public void The_review_screenshots_show_each_stage_of_a_won_and_a_lost_level()
    {
        var xvfb = DesktopExecutable.FindOnPath("xvfb-run");
        Skip.If(xvfb is null, "No xvfb-run: install Debian's xvfb package to take the review screenshots.");
        var target = Path.Combine(DesktopExecutable.RepositoryRoot(), "docs", "screenshots");
        Directory.CreateDirectory(target);

        // Five runs side by side; frames are 1/60 s of game time with seed 1, so each moment falls on a known frame.
        var won = Path.Combine(_folder, "won.png");
        var lost = Path.Combine(_folder, "lost.png");
        var runs = new[]
        {
            new[] { "--seed", "1", "--screenshot", Path.Combine(_folder, "loading.png"), "--frames", "1" },
            ["--seed", "1", "--screenshot", Path.Combine(_folder, "waiting.png"), "--frames", "150"],
            ["--seed", "1", "--console", "--screenshot", Path.Combine(_folder, "console.png"), "--frames", "150"],
            ["--autoplay", "--seed", "1", "--screenshot", won, "--frames", "2820", "--screenshot-every", "30"],
            ["--autoplay-lose", "--seed", "1", "--screenshot", lost, "--frames", "2070", "--screenshot-every", "30"],
        };
        var results = new Result[runs.Length];
        Parallel.For(0, runs.Length, i => results[i] = Run(xvfb!, [.. runs[i], "--data-dir", Path.Combine(_folder, "data" + i)]));
        for (var i = 0; i < results.Length; i++)
        {
            if (results[i].ExitCode != 0) output.WriteLine(results[i].Errors);
            Assert.Equal(0, results[i].ExitCode);
        }

        var shots = new (string Name, string From)[]
        {
            ("loading", Path.Combine(_folder, "loading.png")),
            ("waiting", Path.Combine(_folder, "waiting.png")),
            ("runner", Path.Combine(_folder, "won-01470.png")),
            ("evolving", Path.Combine(_folder, "won-01530.png")),
            ("battle", Path.Combine(_folder, "won-02340.png")),
            ("result-multiplier-won", Path.Combine(_folder, "won-02730.png")),
            ("chest", won),
            ("result-multiplier-lost", Path.Combine(_folder, "lost-01890.png")),
            ("pirates", lost),
            ("console", Path.Combine(_folder, "console.png")),
        };
        foreach (var (name, from) in shots) File.Copy(from, Path.Combine(target, name + ".png"), overwrite: true);

        var failures = new List<string>();
        foreach (var (name, _) in shots)
        {
            var image = PngImage.Load(Path.Combine(target, name + ".png"));
            if ((image.Width, image.Height) != (540, 960)) failures.Add($"{name}: {image.Width}x{image.Height}");
            if (PictureChecks.DistinctColours(image) < (name == "loading" ? 20 : 500)) failures.Add($"{name}: nearly one colour");
            foreach (var (what, x0, x1, y0, y1, test, least) in Expected(name))
            {
                var found = PictureChecks.Fraction(image, x0, x1, y0, y1, test);
                output.WriteLine($"{name}: {what} {found:0.000} (at least {least})");
                if (found < least) failures.Add($"{name}: no {what} ({found:0.000} < {least})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // Per picture: the element, its region (fractions of width and height), its colour test and the least share of the region it fills.
    private static IEnumerable<(string What, double X0, double X1, double Y0, double Y1, Func<Pixel, bool> Test, double Least)> Expected(string name) => name switch
    {
        "loading" =>
        [
            ("blue cover", 0.0, 1.0, 0.0, 0.3, IsCoverBlue, 0.95),
            ("title", 0.1, 0.9, 0.37, 0.43, IsWhite, 0.2),
        ],
        "waiting" =>
        [
            ("boat at the start", 0.35, 0.65, 0.47, 0.6, IsWood, 0.05),
            ("swipe hint", 0.25, 0.75, 0.59, 0.63, IsWhite, 0.05),
            ("income button", 0.08, 0.31, 0.75, 0.9, IsButtonGreen, 0.3),
            ("starting level button", 0.38, 0.62, 0.75, 0.9, IsButtonOrange, 0.3),
            ("boats button", 0.69, 0.92, 0.75, 0.9, IsButtonBlue, 0.3),
        ],
        "runner" =>
        [
            ("green gate ahead", 0.1, 0.4, 0.51, 0.57, IsGateGreen, 0.3),
            ("boat", 0.2, 0.8, 0.6, 0.8, IsWood, 0.02),
        ],
        "evolving" =>
        [
            ("ring of light round the boats", 0.05, 0.75, 0.68, 0.85, IsEvolutionLight, 0.02),
            ("boat", 0.35, 0.65, 0.62, 0.75, IsWood, 0.05),
        ],
        "battle" =>
        [
            ("cannonballs in the air", 0.38, 0.6, 0.28, 0.32, IsIron, 0.1),
            ("health bars", 0.15, 0.62, 0.59, 0.63, IsButtonGreen, 0.05),
        ],
        "result-multiplier-won" or "result-multiplier-lost" =>
        [
            ("x5 slot of the multiplier bar", 0.45, 0.55, 0.52, 0.57, IsSlotRed, 0.5),
            ("x2 slot of the multiplier bar", 0.06, 0.16, 0.52, 0.57, IsButtonBlue, 0.5),
            ("coin total", 0.3, 0.38, 0.6, 0.65, IsGold, 0.2),
            (name.EndsWith("won", StringComparison.Ordinal) ? "smiling sun" : "sad blue face", 0.44, 0.56, 0.31, 0.38,
                name.EndsWith("won", StringComparison.Ordinal) ? IsSunYellow : IsSadBlue, 0.5),
            ("main button", 0.28, 0.72, 0.75, 0.82, IsButtonGreen, 0.5),
        ],
        "chest" =>
        [
            ("chest", 0.42, 0.58, 0.44, 0.5, IsWood, 0.2),
            ("smiling sun", 0.44, 0.56, 0.31, 0.38, IsSunYellow, 0.5),
        ],
        "pirates" =>
        [
            ("pirate on the left", 0.22, 0.3, 0.32, 0.4, IsPirateRed, 0.03),
            ("pirate on the right", 0.69, 0.77, 0.32, 0.41, IsPirateRed, 0.03),
            ("flying reward coins", 0.25, 0.7, 0.53, 0.72, IsGold, 0.05),
        ],
        "console" =>
        [
            ("console panel", 0.1, 0.9, 0.6, 0.9, p => p.R < 90 && p.G < 110 && p.B < 140, 0.6),
            ("console buttons", 0.1, 0.9, 0.2, 0.32, IsButtonOrange, 0.3),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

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

    private Result Run(string xvfb, string[] args)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", DesktopExecutable.DotnetHost(), Path.Combine(DesktopExecutable.OutputFolder(), "Broadside.dll"), .. args])
            start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static bool IsCoverBlue(Pixel p) => p.B > 200 && p.R < 80 && p.G > 130 && p.G < 170;

    private static bool IsWhite(Pixel p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool IsEvolutionLight(Pixel p) => p.R > 120 && p.R < 215 && p.G > 215 && p.B > 235;

    private static bool IsIron(Pixel p) => p.R < 80 && p.G < 80 && p.B < 90;

    private static bool IsSunYellow(Pixel p) => p.R > 220 && p.G > 170 && p.B < 90;

    private static bool IsSadBlue(Pixel p) => p.B > 230 && p.R > 120 && p.R < 200 && p.G > 170;

    private static bool IsSlotRed(Pixel p) => p.R > 200 && p.G < 90 && p.B < 90;

    private static bool IsPirateRed(Pixel p) => p.R > 120 && p.R > p.G + 60 && p.R > p.B + 60;

    private sealed record Result(int ExitCode, string Output, string Errors);
}
