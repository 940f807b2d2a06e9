/*
 * Checks which log calls produce a line, on which channel, and how the tag before the text is
 * built. One theory crosses the debug switch and a threshold with the level of the call, using
 * Emit to pick the logging method; the other varies the component and sub-tag. Both read the lines
 * captured by the SdkHost.
 */
using Broadside.Engine.Logging;
using NimbusGM.Foundation;

namespace NimbusGM.Tests.Foundation;

[Collection(SdkStatics.Name)]
public class NimLogTests
{
    /// <summary>
    /// A null channel means that no line is expected. With the switch off, even an error is silent.
    /// A Warning threshold drops Debug and Info; None lets the ordinary levels through but not
    /// Special; a Special threshold lets Special through and drops Error and Debug.
    /// </summary>
    [Theory]
    [InlineData(false, DebugLevels.None, DebugLevels.Debug, null, null)]
    [InlineData(false, DebugLevels.None, DebugLevels.Error, null, null)]
    [InlineData(true, DebugLevels.Warning, DebugLevels.Debug, null, null)]
    [InlineData(true, DebugLevels.Warning, DebugLevels.Info, null, null)]
    [InlineData(true, DebugLevels.Warning, DebugLevels.Warning, LogChannel.Warning, "[Comp] [Op]: text")]
    [InlineData(true, DebugLevels.Warning, DebugLevels.Error, LogChannel.Error, "[Comp] [Op]: text")]
    [InlineData(true, DebugLevels.None, DebugLevels.Debug, LogChannel.Warning, "[DEBUG] [Comp] [Op]: text")]
    [InlineData(true, DebugLevels.None, DebugLevels.Info, LogChannel.Information, "[Comp] [Op]: text")]
    [InlineData(true, DebugLevels.None, DebugLevels.Exception, LogChannel.Exception, "System.Exception: [Comp] [Op]: text")]
    [InlineData(true, DebugLevels.None, DebugLevels.Special, null, null)]
    [InlineData(true, DebugLevels.Special, DebugLevels.Special, LogChannel.Error, "[Comp] [Op]: text")]
    [InlineData(true, DebugLevels.Special, DebugLevels.Error, null, null)]
    [InlineData(true, DebugLevels.Special, DebugLevels.Debug, null, null)]
    public void A_line_is_written_only_past_the_switch_and_the_threshold_on_its_levels_channel(
        bool debugModeOn, DebugLevels threshold, DebugLevels level, LogChannel? channel, string? expected)
    {
        using var sdk = new SdkHost();
        NimLog.IsDebugModeOn = debugModeOn;
        var log = new NimLog("Comp", threshold);

        Emit(log, level, "text", "Op");

        var lines = sdk.Log.Lines;
        if (channel is null)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.Equal(channel, line.Channel);
        // Compares just the beginning, so a message that carries further text after the expected
        // part still passes.
        Assert.StartsWith(expected!, line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An absent part loses its brackets as well, and null counts as absent. The space after the
    /// component stays when there is no sub-tag, giving "[NimGm] : text".
    /// </summary>
    [Theory]
    [InlineData("NimGm", "", "[NimGm] : text")]
    [InlineData("NimGm", "Initialize", "[NimGm] [Initialize]: text")]
    [InlineData("", "Initialize", "[Initialize]: text")]
    [InlineData("", "", ": text")]
    [InlineData(null, null, ": text")]
    public void The_tag_is_the_component_in_brackets_then_the_sub_tag(string? component, string? prefix, string expected)
    {
        using var sdk = new SdkHost();
        // The debug switch is not set in this test, so it relies on the state in which SdkHost
        // leaves it.
        var log = new NimLog(component!, DebugLevels.None);

        log.Info("text", prefix!);

        Assert.Equal(expected, Assert.Single(sdk.Log.Lines).Message);
    }

    /// <summary>
    /// Maps a level to the method that logs at it. DebugLevels.None has no case, so a row using it
    /// as the level would log nothing.
    /// </summary>
    private static void Emit(NimLog log, DebugLevels level, string text, string prefix)
    {
        switch (level)
        {
            case DebugLevels.Debug: log.Debug(text, prefix); break;
            case DebugLevels.Info: log.Info(text, prefix); break;
            case DebugLevels.Warning: log.Warning(text, prefix); break;
            case DebugLevels.Exception: log.Exception(text, prefix); break;
            case DebugLevels.Error: log.Error(text, prefix); break;
            case DebugLevels.Special: log.Special(text, prefix); break;
        }
    }
}
