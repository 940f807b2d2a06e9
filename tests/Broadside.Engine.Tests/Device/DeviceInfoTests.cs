/*
 * Checks what the engine reports about the machine it runs on: language name, device id, model,
 * operating system text, reachability and the opening of web addresses. Create builds a DeviceInfo
 * whose fact files all lie in a temporary folder and whose process starter only records the
 * request, so results depend on the files a test writes first. A fact is tested as absent by not
 * writing its file. Log lines go to a capturing sink attached in the constructor, before any
 * DeviceInfo exists.
 */
using System.Diagnostics;
using System.Globalization;
using Broadside.Engine.Device;
using Broadside.Engine.Logging;

namespace Broadside.Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    private const string MachineId = "4f1c2d3e4f5a6b7c8d9e0f1a2b3c4d5e";

    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _lines = new();
    private readonly PlatformLog _log = new();
    /// <summary>
    /// Filled by the starter callback in Create, so a test can inspect the command that would have
    /// run.
    /// </summary>
    private readonly List<ProcessStartInfo> _started = [];

    public DeviceInfoTests() => _log.Attach(_lines);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The region is normally dropped, as de-CH gives German. Chinese is split by script or region:
    /// zh-TW and zh-Hant-HK are traditional, zh-CN and zh-Hans simplified, and plain zh stays
    /// Chinese. Serbian and Croatian share one name, and a language without a name, such as sw-KE,
    /// gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en", "English")]
    [InlineData("de-CH", "German")]
    [InlineData("fr-CA", "French")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_named_as_the_sdk_sends_it(string culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageNameOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_device_id_comes_from_the_machine_id_and_the_application_and_hides_the_machine_id()
    {
        File.WriteAllText(_folder.File("machine-id"), MachineId + "\n");

        var id = Create("com.example.game").DeviceUniqueIdentifier;

        // The id is 64 lowercase hex digits, twice the 32 of the machine id, and must not contain
        // that id as readable text.
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(MachineId, id);
        Assert.Equal(id, Create("com.example.game").DeviceUniqueIdentifier);
        Assert.NotEqual(id, Create("com.example.other").DeviceUniqueIdentifier);
        // An id derived from the machine id can be computed again at any time, so nothing is saved
        // for it.
        Assert.False(File.Exists(Path.Combine(_folder.Path, "data", DeviceInfo.DeviceIdFileName)));
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder()
    {
        // No machine-id file was written, so neither candidate path exists. The first read creates
        // the id file in the data folder and the second instance reads it back; another data
        // folder therefore yields another id.
        var id = Create("com.example.game").DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal(id, Create("com.example.game").DeviceUniqueIdentifier);
        Assert.True(File.Exists(Path.Combine(_folder.Path, "data", DeviceInfo.DeviceIdFileName)));
        Assert.NotEqual(id, Create("com.example.game", dataFolder: _folder.File("other-data")).DeviceUniqueIdentifier);
    }

    [Fact]
    public void The_model_is_the_firmwares_vendor_and_product_or_desktop_and_the_architecture()
    {
        // The firmware folder does not exist yet, so the model falls back to the desktop form.
        // After the two files are written, a new instance joins their contents with one space and
        // without the trailing line breaks.
        Assert.StartsWith("Desktop ", Create("app").DeviceModel);

        Directory.CreateDirectory(_folder.File("dmi"));
        File.WriteAllText(_folder.File("dmi/sys_vendor"), "LENOVO\n");
        File.WriteAllText(_folder.File("dmi/product_name"), "20XW0055GE\n");
        Assert.Equal("LENOVO 20XW0055GE", Create("app").DeviceModel);
    }

    [Fact]
    public void The_operating_system_names_kernel_and_distribution_on_linux()
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(_folder.File("os-release"), "NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nID=debian\n");

        var text = Create("app").OperatingSystem;

        // Only digits and dots may follow "Linux ", so a kernel suffix after the version number
        // would fail the match. The distribution comes from PRETTY_NAME with its quotes removed,
        // not from NAME or ID.
        Assert.Matches(@"^Linux \d+\.\d+[\d.]* Debian GNU/Linux 12 \(bookworm\) (64|32)bit$", text);
    }

    /// <summary>
    /// In the second row the space becomes %20, while the semicolon and $(...) stay as they are.
    /// They remain part of a single list argument, and no shell is there to interpret them.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.game", "https://play.example.com/store/apps/details?id=com.example.game")]
    [InlineData("http://example.com/a b;$(reboot)", "http://example.com/a%20b;$(reboot)")]
    public void Web_addresses_are_opened_as_one_argument_without_a_shell(string url, string argument)
    {
        Assert.True(Create("app").OpenUrl(url));

        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        Assert.Equal([argument], start.ArgumentList);
    }

    /// <summary>
    /// The refusal happens before the starter is called, so nothing is recorded. "--help" is
    /// included because a program receiving it as an argument could read it as an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("ftp://example.com/x")]
    [InlineData("")]
    public void Other_addresses_are_refused_with_a_warning(string url)
    {
        Assert.False(Create("app").OpenUrl(url));

        Assert.Empty(_started);
        Assert.True(_lines.Contains("only http and https", LogChannel.Warning));
    }

    [Fact]
    public void Reachability_can_be_overridden_for_tests()
    {
        var device = Create("app");

        device.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, device.InternetReachability);
    }

    [Fact]
    public void Asking_for_reachability_every_second_allocates_nothing_once_it_is_known()
    {
        var device = Create("com.studio.game");
        // The first read may allocate, so it is made before measuring. The loop then counts equal
        // answers: a changed answer lowers 60, and an allocation raises 0, so one comparison
        // catches both.
        var first = device.InternetReachability;

        var same = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) same += device.InternetReachability == first ? 1 : 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((60, 0L), (same, allocated));
    }

    /// <summary>
    /// The path that never exists is listed before machine-id, so the lookup has to pass over a
    /// missing file and go on to the next. The starter answers true as if a process had been
    /// launched.
    /// </summary>
    private DeviceInfo Create(string applicationIdentifier, string? dataFolder = null) => new(
        dataFolder ?? _folder.File("data"),
        _log,
        new DeviceSettings("1.12", applicationIdentifier),
        new DeviceFactSources([_folder.File("missing-id"), _folder.File("machine-id")], _folder.File("dmi"), _folder.File("os-release"), start =>
        {
            _started.Add(start);
            return true;
        }));
}
