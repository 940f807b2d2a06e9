/*
 * Checks how the bot's command line is split into a run description, host switches and leftover
 * window options. Parse reports a bad value through Error, and arguments it does not know are kept
 * in Remaining in their order; IsRequested is the separate test for whether the bot was asked for.
 * The class needs no world or host, so it stays outside the game collection.
 */
using Broadside.Game.Bot;

namespace Broadside.Game.Tests.Bot;

public class BotCommandLineTests
{
    [Fact]
    public void The_bot_options_are_taken_and_the_window_options_left()
    {
        // The seed's value begins with a dash and must still be read as a number, not as another
        // option. The seed is expected both in the bot's options and on the line itself.
        var line = BotCommandLine.Parse(["--bot", "--headless", "--levels", "3-12", "--skill", "0.8", "--seed", "-4", "--no-upgrades", "--tries", "2", "--offline", "--lose", "--result-pause", "2.5", "--size", "540x960"]);

        Assert.Null(line.Error);
        Assert.True(line.Headless);
        Assert.True(line.Offline);
        Assert.Equal((3, 12), (line.Run.FirstLevel, line.Run.LastLevel));
        Assert.Equal(new BotOptions { Skill = 0.8f, Seed = -4, Upgrades = UpgradePolicy.Never, Tries = 2, Lose = true, ResultPauseSeconds = 2.5f }, line.Run.Bot);
        Assert.Equal(-4, line.Seed);
        Assert.Equal(["--size", "540x960"], line.Remaining);
    }

    [Theory]
    [InlineData("--levels", "5", 5, 5)]
    [InlineData("--levels", "1-20", 1, 20)]
    public void A_level_range_is_one_level_or_two_ends(string flag, string value, int first, int last)
    {
        var line = BotCommandLine.Parse(["--bot", flag, value]);

        Assert.Null(line.Error);
        Assert.Equal((first, last), (line.Run.FirstLevel, line.Run.LastLevel));
    }

    /// <summary>
    /// Levels count from 1 and a range must not run backwards. NaN needs care because comparisons
    /// such as "less than 0" or "greater than 1" are false for it. A null value stands for a flag
    /// at the very end with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("--levels", "0-3")]
    [InlineData("--levels", "9-2")]
    [InlineData("--levels", "a-b")]
    [InlineData("--skill", "1.5")]
    [InlineData("--skill", "NaN")]
    [InlineData("--tries", "0")]
    [InlineData("--policy", "random")]
    [InlineData("--step", "0")]
    [InlineData("--seed", "many")]
    [InlineData("--tries", null)]
    [InlineData("--result-pause", "-1")]
    public void A_bad_value_is_an_error_naming_the_option(string flag, string? value)
    {
        var line = BotCommandLine.Parse(value is null ? ["--bot", flag] : ["--bot", flag, value]);

        // Also fails when Error is null, so a bad value that is silently accepted is caught too.
        Assert.Contains(flag, line.Error);
    }

    [Theory]
    [InlineData(new[] { "--bot", "--headless" }, true)]
    [InlineData(new[] { "--scene", "Game" }, false)]
    public void The_bot_is_asked_for_by_its_flag(string[] args, bool requested) =>
        Assert.Equal(requested, BotCommandLine.IsRequested(args));
}
