/*
 * Checks how NimGmHelper.GetServerResult judges a reply, what map it hands back and what it logs,
 * one reply text per row.
 */
using Broadside.Engine.Logging;
using NimbusGM.Session;

namespace NimbusGM.Tests.Session;

[Collection(SdkStatics.Name)]
public class NimGmHelperTests
{
    /// <summary>
    /// The code may be a number or numeric text, so "0" succeeds. The text "zero" fails although
    /// the log shows code 0, and a missing code is logged as -1. An array is valid JSON but gives
    /// no map.
    /// </summary>
    [Theory]
    [InlineData("""{"ServerReturnCode":"0","playerId":5}""", true, true, null)]
    [InlineData("""{"ServerReturnCode":0}""", true, true, null)]
    [InlineData("""{"ServerReturnCode":1,"message":"no"}""", false, true, "Server Error! ServerReturnCode: 1 result[\"ServerReturnCode\"] = 1")]
    [InlineData("""{"ServerReturnCode":"zero"}""", false, true, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = zero")]
    [InlineData("""{"playerId":5}""", false, true, "Server Error! ServerReturnCode: -1")]
    [InlineData("""[0]""", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData("<html>Bad gateway</html>", false, false, "Response CAN NOT be parsed: <html>Bad gateway</html>")]
    public void The_envelope_succeeds_only_for_code_zero_and_keeps_the_map_of_a_failed_reply(
        string response, bool succeeds, bool hasMap, string? line)
    {
        using var sdk = new SdkHost();

        var ok = NimGmHelper.GetServerResult(response, out var result);

        Assert.Equal(succeeds, ok);
        Assert.Equal(hasMap, result is not null);
        // A null line means that nothing may be logged. Otherwise exactly one line is expected,
        // compared by its end because some messages carry a prefix.
        if (line is null) Assert.Empty(sdk.Log.Lines);
        else Assert.EndsWith(line, Assert.Single(sdk.Log.Lines).Message, StringComparison.Ordinal);
        if (line?.StartsWith("Response", StringComparison.Ordinal) == true) Assert.Equal(LogChannel.Warning, sdk.Log.Lines[0].Channel);
    }
}
