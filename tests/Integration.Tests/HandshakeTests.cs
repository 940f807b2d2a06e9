/*
 * Runs the SDK against a server in the same process, with no relay between them, and checks what
 * the initialization handshake leaves on both sides. An SdkRun stands for one launch of the game,
 * and a second SdkRun over the same folder is the same device launched again. The SDK keeps its
 * state in statics that each SdkRun resets when it is built and disposed, so runs must follow one
 * another, and results must be read while their run is alive.
 */
using NimbusGM.Integration.Tests.Support;
using NimbusGM.Session;

namespace NimbusGM.Integration.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps two test classes from
/// using the SDK's statics at the same time.
/// </summary>
[Collection(SdkStatics.Name)]
public sealed class HandshakeTests : IDisposable
{
    private readonly DeviceFolders _devices = new();
    private readonly LocalServer _server = LocalServer.Start();

    public void Dispose()
    {
        _server.Dispose();
        _devices.Dispose();
    }

    [Fact]
    public void A_device_keeps_its_player_id_from_run_to_run_and_a_new_device_gets_another()
    {
        var device = _devices.NewDevice();

        var first = Handshake(device);
        var second = Handshake(device);
        var other = Handshake(_devices.NewDevice());

        Assert.NotEqual(0, first.PlayerId);
        // Record equality compares the player id, the device id and the device model together.
        Assert.Equal(first, second);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.NotEqual(first.DeviceId, other.DeviceId);
        // Three handshakes from two devices must leave two rows.
        Assert.Equal(2, _server.CountRows("players"));
        var stored = _server.Player(first.PlayerId)!;
        Assert.Equal((first.DeviceId, first.DeviceModel, 1.4, 3), (stored.DeviceId, stored.DeviceModel, stored.ClientVersion, stored.Environment));
    }

    [Fact]
    public void The_games_settings_and_remote_settings_arrive_and_a_change_on_the_server_reaches_the_next_run()
    {
        _server.SetGameSettings("""{"trackProgress":true,"liveTuneEnabled":false,"minClientVersion":1.2,"appStoreId":"id-broadside"}""");
        _server.SetRemoteSettings("""{"coins":250,"greeting":"ahoy","waves":[1,2,3]}""");
        var device = _devices.NewDevice();

        using (var run = new SdkRun(device))
        {
            // The defaults differ from the values on the server, so 250 and "ahoy" cannot be
            // fallbacks, while "shipSpeed" is missing there and must keep its 7.
            var coins = new RemoteInt("coins", 0);
            var greeting = new RemoteString("greeting", "none");
            var missing = new RemoteInt("shipSpeed", 7);
            run.Start(_server.BaseAddress.ToString(), _server.GameId, _server.SecretKey);

            Assert.True(run.PumpUntil(() => NimGm.Status == InitializationStatus.Initialized));

            Assert.Equal((250, "ahoy", 7), ((int)coins, (string)greeting, (int)missing));
            Assert.Equal([1, 2, 3], NimGm.RemoteSettings.GetArray("waves", new List<int>()));
            var settings = NimGm.GameSettings;
            Assert.Equal(("id-broadside", 1.2f, true, false), (settings.AppStoreId, settings.MinClientVersion, settings.TrackProgress, settings.LiveTuneEnabled));
            Assert.InRange(NimGm.ServerTimeNow, DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(5));
        }

        _server.SetRemoteSettings("""{"coins":300,"greeting":"ahoy"}""");

        using (var run = new SdkRun(device))
        {
            var coins = new RemoteInt("coins", 0);
            run.Start(_server.BaseAddress.ToString(), _server.GameId, _server.SecretKey);

            // Waiting for Initialized alone would not show the change: 300 rules out both the
            // default 0 and the 250 of the first run.
            Assert.True(run.PumpUntil(() => NimGm.Status == InitializationStatus.Initialized && coins.IsUpdated && (int)coins == 300));
        }
    }

    /// <summary>
    /// Plays one whole launch and copies the identity into a record before the run is disposed,
    /// because disposal resets the statics it is read from.
    /// </summary>
    private Identity Handshake(string device)
    {
        using var run = new SdkRun(device);
        run.Start(_server.BaseAddress.ToString(), _server.GameId, _server.SecretKey);
        Assert.True(run.PumpUntil(() => NimGm.Status == InitializationStatus.Initialized));
        var identity = new Identity(NimGm.PlayerId, NimGm.Config!.DeviceId, NimGm.Config.DeviceModel);
        run.Host.Quit();
        return identity;
    }

    private sealed record Identity(long PlayerId, string DeviceId, string DeviceModel);
}
