using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Broadside.Engine.Logging;

namespace Broadside.Engine.Device;

/// <summary>
/// Facts about this desktop and the application, in the forms a phone engine reports them, and
/// opening a web page. Facts that cannot change while running are read once, on first use.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The advertising identifier of a device that has none, or that limits tracking.</summary>
    public const string NoAdvertisingIdentifier = "00000000-0000-0000-0000-000000000000";

    /// <summary>The file in the data folder holding the random id of a machine without a machine id.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly string _dataFolder;
    private readonly PlatformLog _log;
    private readonly DeviceFactSources _sources;
    private readonly Lazy<string> _operatingSystem;
    private readonly Lazy<string> _deviceModel;
    private readonly Lazy<string> _deviceUniqueIdentifier;

    public DeviceInfo(string dataFolder, PlatformLog log, DeviceSettings settings)
        : this(dataFolder, log, settings, DeviceFactSources.System)
    {
    }

    internal DeviceInfo(string dataFolder, PlatformLog log, DeviceSettings settings, DeviceFactSources sources)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(settings);
        _dataFolder = dataFolder;
        _log = log;
        _sources = sources;
        ApplicationVersion = settings.ApplicationVersion;
        ApplicationIdentifier = settings.ApplicationIdentifier;
        _operatingSystem = new(ReadOperatingSystem);
        _deviceModel = new(ReadDeviceModel);
        _deviceUniqueIdentifier = new(ReadDeviceUniqueIdentifier);
    }

    public string ApplicationVersion { get; }

    public string ApplicationIdentifier { get; }

    public PlatformKind Platform => PlatformKind.Desktop;

    /// <summary>Such as "Linux 6.1.0 Debian GNU/Linux 12 (bookworm) 64bit": kernel, distribution, word size.</summary>
    public string OperatingSystem => _operatingSystem.Value;

    /// <summary>The machine's vendor and product where the firmware tells them, else "Desktop" and the processor architecture.</summary>
    public string DeviceModel => _deviceModel.Value;

    /// <summary>The English name of the user interface language ("English", "German", "ChineseSimplified", ...), or "Unknown".</summary>
    public string SystemLanguage => LanguageNameOf(CultureInfo.CurrentUICulture);

    /// <summary>The desktop has no advertising identifier: always the all-zero id.</summary>
    public string AdvertisingIdentifier => NoAdvertisingIdentifier;

    /// <summary>
    /// A stable id of this machine for this application: the SHA-256, in hex, of the machine id and
    /// the application identifier, so the machine id itself is not revealed. Without a machine id, a
    /// random id kept in the data folder takes its place.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceUniqueIdentifier.Value;

    /// <summary>When set, <see cref="InternetReachability"/> answers this instead of looking at the network interfaces.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>A local network when some interface other than loopback is up with an address; read afresh on every call.</summary>
    public NetworkReachability InternetReachability => ReachabilityOverride ?? NetworkReachabilityProbe.Current;

    public static string LanguageNameOf(CultureInfo culture) => LanguageNames.Of(culture);

    /// <summary>
    /// Opens an http or https address in the user's browser, handing it to the desktop's opener as
    /// one argument, with no shell in between. Answers false, with a warning, for any other address
    /// or when the opener cannot be started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Not opening \"{url}\": only http and https addresses are opened.");
            return false;
        }

        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (_sources.StartProcess(start)) return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open \"{uri.AbsoluteUri}\" with {start.FileName}: {e.Message}");
            return false;
        }
        _log.Warning($"Could not open \"{uri.AbsoluteUri}\" with {start.FileName}.");
        return false;
    }

    private static string OpenerProgram() =>
        System.OperatingSystem.IsMacOS() ? "open" : System.OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    private string ReadOperatingSystem()
    {
        var bits = Environment.Is64BitOperatingSystem ? "64bit" : "32bit";
        if (!System.OperatingSystem.IsLinux()) return $"{RuntimeInformation.OSDescription} {bits}";
        var distribution = ReadOsReleasePrettyName();
        return distribution is null
            ? $"Linux {Environment.OSVersion.Version} {bits}"
            : $"Linux {Environment.OSVersion.Version} {distribution} {bits}";
    }

    private string? ReadOsReleasePrettyName()
    {
        var text = TryReadText(_sources.OsReleasePath);
        if (text is null) return null;
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) continue;
            var value = line["PRETTY_NAME=".Length..].Trim().Trim('"', '\'');
            return value.Length > 0 ? value : null;
        }
        return null;
    }

    private string ReadDeviceModel()
    {
        var vendor = TryReadText(Path.Combine(_sources.DmiFolder, "sys_vendor"))?.Trim();
        var product = TryReadText(Path.Combine(_sources.DmiFolder, "product_name"))?.Trim();
        var model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrEmpty(s)));
        return model.Length > 0 ? model : $"Desktop {RuntimeInformation.OSArchitecture}";
    }

    private string ReadDeviceUniqueIdentifier()
    {
        string? machineId = null;
        foreach (var path in _sources.MachineIdPaths)
        {
            machineId = TryReadText(path)?.Trim();
            if (!string.IsNullOrEmpty(machineId)) break;
        }
        if (string.IsNullOrEmpty(machineId)) machineId = ReadOrCreatePersistedId();

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machineId + ":" + ApplicationIdentifier));
        return Convert.ToHexStringLower(hash);
    }

    private string ReadOrCreatePersistedId()
    {
        var path = Path.Combine(_dataFolder, DeviceIdFileName);
        var saved = TryReadText(path)?.Trim();
        if (!string.IsNullOrEmpty(saved)) return saved;

        var created = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(_dataFolder);
            // Written aside and renamed, so a crash never leaves a half-written id.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, created);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not keep the device id in \"{path}\": {e.Message}; it will change on the next start.");
        }
        return created;
    }

    private static string? TryReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
