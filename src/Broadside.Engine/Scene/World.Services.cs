using Broadside.Engine.Device;
using Broadside.Engine.Http;
using Broadside.Engine.Preferences;

namespace Broadside.Engine.Scene;

/// <summary>
/// The platform services a world's game and SDK reach through it rather than through globals, so a test can give
/// them a temporary folder, in-memory preferences or a loopback server. Each has a default made on first use:
/// preferences in memory, an HTTP service posting completions to <see cref="MainThread"/>, and device facts for
/// <see cref="Application.DataPath"/>. A host that owns a data folder sets real ones before the first frame.
/// </summary>
public sealed partial class World
{
    private IPreferences? _preferences;
    private HttpService? _http;
    private DeviceInfo? _device;

    public IPreferences Preferences
    {
        get => _preferences ??= new InMemoryPreferences();
        set => _preferences = value;
    }

    public HttpService Http
    {
        get => _http ??= new HttpService(MainThread, Log);
        set => _http = value;
    }

    public DeviceInfo Device
    {
        get => _device ??= new DeviceInfo(
            Application.DataPath.Length > 0 ? Application.DataPath : Path.Combine(Path.GetTempPath(), "broadside-device"),
            Log,
            new DeviceSettings(Application.Version, Application.Identifier));
        set => _device = value;
    }
}
