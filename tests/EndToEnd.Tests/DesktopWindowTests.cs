using System.Diagnostics;
using Xunit.Abstractions;

using static Broadside.EndToEnd.Tests.PictureChecks;

namespace Broadside.EndToEnd.Tests;

/// <summary>
/// Starts the real executable. Picture tests need a display: Xvfb through xvfb-run when installed, else the
/// session's own display; with neither they are skipped, saying why.
/// </summary>
public sealed class DesktopWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    private readonly string _folder = Directory.CreateTempSubdirectory("broadside-e2e-").FullName;

    private readonly Dictionary<string, string> _environment = [];

    [SkippableFact]
    public void The_default_run_shows_the_first_level_waiting_with_the_crew_the_gates_the_coin_counter_and_the_upgrade_panel()
    {
        var png = Path.Combine(_folder, "game.png");
        var data = Path.Combine(_folder, "data");
        // Two and a half seconds: the loading cover has closed and the fade has cleared.
        var result = RunWindowed("--screenshot", png, "--frames", "150", "--data-dir", data);

        Assert.Equal(0, result.ExitCode);
        // With no tracker configured the server was embedded, its game created, and its secret kept out of the log.
        var identity = File.ReadAllText(Path.Combine(data, "tracker", "nimbusgm-embedded-game.json"));
        var secret = System.Text.Json.JsonDocument.Parse(identity).RootElement.EnumerateObject()
            .First(p => p.Name.Contains("secret", StringComparison.OrdinalIgnoreCase)).Value.GetString()!;
        Assert.Contains("NimbusGM: embedded server http://127.0.0.1:", result.Errors + result.Output);
        Assert.DoesNotContain(secret, File.ReadAllText(Path.Combine(data, "broadside.log")) + result.Errors + result.Output);
        var image = PngImage.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(PictureChecks.DistinctColours(image) > 500, "the picture is nearly one colour");
        Assert.True(PictureChecks.Fraction(image, 0.0, 0.12, 0.35, 0.6, IsSea) > 0.6, "no sea at the left of the track");
        // The raft at the start, under its white level number.
        Assert.True(PictureChecks.Fraction(image, 0.35, 0.65, 0.47, 0.6, IsWood) > 0.05, "no boat at the start");
        Assert.True(PictureChecks.Fraction(image, 0.42, 0.58, 0.3, 0.45, IsSailWhite) > 0.03, "no level number over the crew");
        // The first pair of gates ahead: translucent green boards in the upper part of the track.
        Assert.True(PictureChecks.Fraction(image, 0.25, 0.75, 0.22, 0.3, IsGateGreen) > 0.05, "no green gate ahead");
        // The coin counter at the top: a gold coin on a dark panel.
        Assert.True(PictureChecks.Fraction(image, 0.34, 0.44, 0.035, 0.095, IsGold) > 0.2, "no coin on the counter");
        // The upgrade panel's three buttons along the bottom: green, orange, blue, each with white text.
        Assert.True(PictureChecks.Fraction(image, 0.08, 0.31, 0.75, 0.9, IsButtonGreen) > 0.3, "no income button");
        Assert.True(PictureChecks.Fraction(image, 0.38, 0.62, 0.75, 0.9, IsButtonOrange) > 0.3, "no starting level button");
        Assert.True(PictureChecks.Fraction(image, 0.69, 0.92, 0.75, 0.9, IsButtonBlue) > 0.3, "no boats button");
        Assert.True(PictureChecks.Fraction(image, 0.06, 0.94, 0.82, 0.86, IsSailWhite) > 0.03, "no button names");
    }

    [SkippableFact]
    public void The_bot_plays_levels_1_to_3_in_a_row_in_the_window_without_an_error()
    {
        var data = Path.Combine(_folder, "data");
        // A sharp bot wins each of the three in about 46 s of game time and closes the window as level 4 loads;
        // the frame cap (150 s at 1/60 s a frame) only stops a run that got stuck.
        var result = RunWindowed("--bot", "--levels", "1-3", "--skill", "1", "--seed", "1", "--screenshot", Path.Combine(_folder, "three.png"), "--frames", "9000",
            "--data-dir", data);

        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllLines(Path.Combine(data, "broadside.log"));
        Assert.Equal(["level set to 1", "level set to 2", "level set to 3", "level set to 4"],
            log.Where(l => l.Contains("level set to", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 2)..]));
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal)
            || l.Contains("Exception", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_demonstration_screenshot_shows_the_sea_a_boat_and_the_interface_text()
    {
        var png = Path.Combine(_folder, "demo.png");
        var result = RunWindowed("--scene", "Demo", "--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, result.ExitCode);
        var image = PngImage.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(PictureChecks.DistinctColours(image) > 500, "the picture is nearly one colour");
        // The sea along the left edge at mid height, between the buoys and the border.
        Assert.True(PictureChecks.Fraction(image, 0.0, 0.12, 0.40, 0.52, IsSea) > 0.6, "no sea at the left of the track");
        // The crew's boats: wood and sails in the lower half of the track.
        Assert.True(PictureChecks.Fraction(image, 0.15, 0.85, 0.45, 0.8, IsWood) > 0.02, "no wooden boat in the lower half");
        Assert.True(PictureChecks.Fraction(image, 0.15, 0.85, 0.45, 0.8, IsSailWhite) > 0.02, "no sails in the lower half");
        // The level badge at the top right: blue with the white letters of "LEVEL 1" on it.
        Assert.True(PictureChecks.Fraction(image, 0.70, 0.93, 0.035, 0.085, IsBadgeBlue) > 0.3, "no level badge");
        Assert.True(PictureChecks.Fraction(image, 0.70, 0.93, 0.035, 0.085, IsSailWhite) > 0.05, "no text on the level badge");
    }

    [SkippableFact]
    public void The_developer_console_opens_over_the_scene()
    {
        var png = Path.Combine(_folder, "console.png");
        var result = RunWindowed("--scene", "Demo", "--screenshot", png, "--frames", "10", "--console", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, result.ExitCode);
        var image = PngImage.Load(png);
        // The dark panel covers the middle of the window; the page's first rows show light text on it.
        Assert.True(PictureChecks.Fraction(image, 0.1, 0.9, 0.6, 0.9, p => p.R < 90 && p.G < 110 && p.B < 140) > 0.6, "no console panel");
        Assert.True(PictureChecks.Fraction(image, 0.05, 0.5, 0.1, 0.35, p => p.R > 200 && p.G > 200 && p.B > 200) > 0.01, "no field names");
    }

    [SkippableFact]
    public void A_configured_tracker_is_used_and_nothing_is_embedded()
    {
        var png = Path.Combine(_folder, "configured.png");
        var data = Path.Combine(_folder, "data");
        _environment["BROADSIDE_SECRET_KEY"] = "configured-secret-1234";
        var result = RunWindowed("--tracker", "https://127.0.0.1:9/tracker", "--game-id", "5", "--screenshot", png, "--frames", "5", "--data-dir", data);

        Assert.Equal(0, result.ExitCode);
        Assert.False(Directory.Exists(Path.Combine(data, "tracker")), "a server was embedded although one is configured");
        Assert.Contains("NimbusGM: server https://127.0.0.1:9/tracker, game 5", result.Errors + result.Output);
        Assert.DoesNotContain("configured-secret-1234", File.ReadAllText(Path.Combine(data, "broadside.log")) + result.Errors + result.Output);
    }

    [Theory]
    [InlineData("--tracker", "https://gm.example.com/tracker", "gameId and secretKey are needed")]
    [InlineData("--tracker", "http://gm.example.com/tracker", "must use https")]
    [InlineData("--tracker", "gm.example.com", "must be an http or https address")]
    [InlineData("--ads-available", "sometimes", "adsAvailable in the command line must be true or false")]
    public void A_setting_that_cannot_be_used_is_refused_before_any_window_opens(string flag, string value, string reason)
    {
        var result = Run(DesktopCommand(flag, value, "--data-dir", Path.Combine(_folder, "data")));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(reason, result.Errors);
    }

    [Theory]
    [InlineData("--size", "wide")]
    [InlineData("--frames", "0")]
    [InlineData("--no-such-flag")]
    public void A_bad_command_line_is_refused_before_any_window_opens(params string[] args)
    {
        var result = Run(DesktopCommand(args));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage", result.Errors);
    }

    [Fact]
    public void The_launcher_lists_the_scenes_it_can_open()
    {
        var result = Run(DesktopCommand("--list-scenes"));

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Demo", result.Output.Split('\n', StringSplitOptions.TrimEntries));
        Assert.Contains("Fleet", result.Output.Split('\n', StringSplitOptions.TrimEntries));
    }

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

    private Result RunWindowed(params string[] args)
    {
        var command = DesktopCommand(args);
        if (DesktopExecutable.FindOnPath("xvfb-run") is { } xvfb)
        {
            command.Insert(0, xvfb);
            command.InsertRange(1, ["-a", "-s", "-screen 0 1280x1024x24"]);
        }
        else
        {
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
                "No display and no xvfb-run: install Debian's xvfb package to run the window tests.");
        }
        var result = Run(command);
        if (result.ExitCode != 0) output.WriteLine(result.Errors);
        return result;
    }

    private static List<string> DesktopCommand(params string[] args)
    {
        var dll = Path.Combine(DesktopExecutable.OutputFolder(), "Broadside.dll");
        Assert.True(File.Exists(dll), $"The desktop build is missing at {dll}.");
        return [DesktopExecutable.DotnetHost(), dll, .. args];
    }

    private Result Run(List<string> command)
    {
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg");
        foreach (var (name, value) in _environment) start.Environment[name] = value;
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

    private static bool IsSea((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B > p.R + 60 && p.G > p.R;

    private static bool IsSailWhite((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 200;

    private static bool IsBadgeBlue((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.R < 110 && p.G > 90 && p.G < 170;

    private sealed record Result(int ExitCode, string Output, string Errors);
}
