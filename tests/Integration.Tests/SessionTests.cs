/*
 * Checks the two-stage delivery of a session record: the SDK sends the record, then confirms it
 * with a second request. The proxy can lose the reply to either stage, and the test compares the
 * number of sends, the SDK's warnings, its preferences and the server's stored record.
 */
using NimbusGM.Integration.Tests.Support;
using NimbusGM.Session;

namespace NimbusGM.Integration.Tests;

[Collection(SdkStatics.Name)]
public sealed class SessionTests : IDisposable
{
    private const string RecordsPath = "/updateSessionData";
    private const string ConfirmationPath = "/updateSessionDataSuccess";

    private readonly DeviceFolders _devices = new();
    private readonly LocalServer _server = LocalServer.Start();
    private readonly ReplyDroppingProxy _proxy;

    public SessionTests() => _proxy = new ReplyDroppingProxy(_server.BaseAddress);

    public void Dispose()
    {
        _proxy.Dispose();
        _server.Dispose();
        _devices.Dispose();
    }

    /// <summary>
    /// Losing the reply to the record costs a second record send but still one confirmation. Losing
    /// the reply to the confirmation repeats the confirmation alone.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1, null)]
    [InlineData(RecordsPath, 2, 1, "ReportSessionForNewMarketing FAILED!")]
    [InlineData(ConfirmationPath, 1, 2, "NotifyServer FAILED!")]
    public void A_session_record_is_stored_once_and_confirmed_even_when_a_reply_is_lost(string? lostPath, int recordSends, int confirmationSends, string? failure)
    {
        using var run = new SdkRun(_devices.NewDevice());
        run.Start(_proxy.TrackerUrl, _server.GameId, _server.SecretKey);
        Assert.True(run.PumpUntil(() => NimGm.IsInitialized));
        if (lostPath is not null) _proxy.DropNextReplies(lostPath);

        run.Host.RunSeconds(5);
        // Going to the background ends the measured play time and reports it.
        run.Host.Pause(true);
        // The confirmation request is counted before its reply returns, so the wait also needs the
        // SDK's key list cleared and the server's record marked as confirmed.
        Assert.True(run.PumpUntil(() => _proxy.Requests(ConfirmationPath) == confirmationSends && KeysConfirmed(run) && Confirmed().Count == 1));
        run.PumpFor(0.2);

        Assert.Equal((recordSends, confirmationSends), (_proxy.Requests(RecordsPath), _proxy.Requests(ConfirmationPath)));
        // The resend is the SDK's own, after it saw the reply fail.
        Assert.Equal(failure is null ? 0 : 1, run.Warnings.Count(l => failure is not null && l.Contains(failure, StringComparison.Ordinal)));
        var record = Assert.Single(_server.Sessions(NimGm.PlayerId));
        Assert.StartsWith(NimGm.PlayerId + "_", record.Key);
        // Five seconds are played on purpose, and the slack above covers frames pumped around
        // them.
        Assert.InRange(record.Duration, 5, 7);
        Assert.Equal("{}", record.ImpressionData);
        Assert.NotNull(record.ConfirmedAt);
        Assert.Equal(1, _server.CountRows("session_records"));
        Assert.Equal("{}", run.Preferences.GetString("gmSentImpressionData"));
    }

    /// <summary>
    /// The key must exist and be empty: an absent key would mean that no list was ever written, not
    /// that it was cleared.
    /// </summary>
    private static bool KeysConfirmed(SdkRun run) =>
        run.Preferences.HasKey("gmUpdatedSessionDataKeys") && run.Preferences.GetString("gmUpdatedSessionDataKeys") == "";

    /// <summary>
    /// Queries the server's store anew at each poll. It needs a live run, since disposal resets the
    /// static PlayerId.
    /// </summary>
    private List<Server.Storage.StoredSessionRecord> Confirmed() =>
        _server.Sessions(NimGm.PlayerId).Where(r => r.ConfirmedAt is not null).ToList();
}
