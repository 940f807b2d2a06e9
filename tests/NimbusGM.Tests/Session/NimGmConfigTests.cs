/*
 * Checks what a NimGmConfig reads from and writes to the preferences, and which of its values come
 * from the device, the simulated platform or the application version. Tests start an SdkHost
 * first, because its constructor resets the SDK statics and installs fresh preferences, then build
 * the config against that host. Where a stored value should shape the new config, it is seeded
 * before the constructor call. InstallDate supplies dates in the long text form used for the
 * stored launch time.
 */
using System.Globalization;
using NimbusGM.Session;

namespace NimbusGM.Tests.Session;

[Collection(SdkStatics.Name)]
public class NimGmConfigTests
{
    [Fact]
    public void The_first_run_fixes_the_identity_and_later_runs_keep_it()
    {
        using var sdk = new SdkHost();

        var first = new NimGmConfig(42, "key");
        Assert.True(first.IsFirstSession);
        Assert.Equal(0, sdk.Preferences.GetInt("gmIsFirstTime", -1));
        Assert.Equal(sdk.Device.DeviceUniqueIdentifier, first.DeviceId);
        Assert.Equal(first.DeviceId, sdk.Preferences.GetString("gmDeviceId"));
        Assert.Equal(0, first.UserAge);

        // An id that differs from the device's own shows that the second config takes the stored
        // one.
        sdk.Preferences.SetString("gmDeviceId", "kept-id");
        var second = new NimGmConfig(42, "key");
        Assert.False(second.IsFirstSession);
        Assert.Equal("kept-id", second.DeviceId);

        // Removing only this flag makes the next config a first session again. The stored id
        // survives, but the age is 0 although the seeded install date is five days old.
        sdk.Preferences.DeleteKey("gmIsFirstTime");
        sdk.Preferences.SetString("gmInitialLaunchTime", InstallDate(daysAgo: 5));
        var third = new NimGmConfig(42, "key");
        Assert.True(third.IsFirstSession);
        Assert.Equal("kept-id", third.DeviceId);
        Assert.Equal(0, third.UserAge);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void The_user_age_counts_whole_days_from_the_stored_install_date(int daysAgo, int expected)
    {
        using var sdk = new SdkHost();
        sdk.Preferences.SetInt("gmIsFirstTime", 0);
        sdk.Preferences.SetString("gmInitialLaunchTime", InstallDate(daysAgo));

        Assert.Equal(expected, new NimGmConfig(42, "key").UserAge);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    public void An_unparsable_install_date_reads_as_now(string stored)
    {
        using var sdk = new SdkHost();
        // With the flag at 0 this is a later session, so the age of 0 comes from the unparsable
        // date and not from first-run handling.
        sdk.Preferences.SetInt("gmIsFirstTime", 0);
        sdk.Preferences.SetString("gmInitialLaunchTime", stored);

        Assert.Equal(0, new NimGmConfig(42, "key").UserAge);
    }

    [Fact]
    public void The_all_zero_advertising_id_arrives_later_leaves_the_id_empty_and_raises_nothing()
    {
        using var sdk = new SdkHost();
        var raised = 0;
        NimGmConfig.AdvertisingIdReceived += () => raised++;

        var config = new NimGmConfig(42, "key");
        Assert.False(config.IsAdvertisingIdReceived);
        sdk.Host.RunFrames(1);

        Assert.True(config.IsAdvertisingIdReceived);
        Assert.Equal("", config.AdvertisingId);
        Assert.Equal(0, raised);
        Assert.Contains(sdk.Log.Lines, l => l.Message.Contains("Advertising Id Received. Id: 00000000-0000-0000-0000-000000000000, TrackingEnabled: False"));
    }

    [Fact]
    public void Persisted_flags_are_one_or_zero_and_the_platform_follows_the_simulated_one()
    {
        using var sdk = new SdkHost();
        var config = new NimGmConfig(42, "key");

        Assert.Equal("Organic", config.GetNonEmptyRefSource());
        config.IsAttributionUpdated = true;
        config.IsPushTokenSent = false;
        // A stored 2 reads as false below, so the getter is not a plain non-zero test.
        sdk.Preferences.SetInt("gmAdvertisingIdUpdated", 2);
        NimGm.SimulatePlatform = 7;

        Assert.Equal((1, 0), (sdk.Preferences.GetInt("gmIsAttributionUpdated"), sdk.Preferences.GetInt("gmIsPushTokenSent")));
        Assert.False(config.IsAdvertisingIdUpdated);
        Assert.Equal(7, config.PlatformId);
    }

    [Theory]
    [InlineData("1.12", 1.12f)]
    [InlineData("1.4", 1.4f)]
    [InlineData("2", 2f)]
    [InlineData("1.2.3", 1.2f)]
    [InlineData("beta", 0f)]
    public void The_client_version_is_the_version_text_as_a_number_whatever_the_culture(string version, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the dot as a group separator, so a culture-bound parse of "1.4" would give
        // 14.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var sdk = new SdkHost(version: version);
            Assert.Equal(expected, new NimGmConfig(42, "key").ClientVersion);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The "D" format drops the time of day, so a date three days back lies three days plus today's
    /// elapsed hours in the past, which counts as 3.
    /// </summary>
    private static string InstallDate(int daysAgo) =>
        DateTime.UtcNow.AddDays(-daysAgo).ToString("D", CultureInfo.GetCultureInfo("en-GB"));
}
