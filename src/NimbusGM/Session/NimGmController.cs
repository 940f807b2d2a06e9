using Broadside.Engine.Scene;

namespace NimbusGM.Session;

/// <summary>The SDK's host component as placed in the game's first scene; it adds nothing to <see cref="NimGmControllerBase"/>.</summary>
public sealed class NimGmController : NimGmControllerBase
{
    public const string ObjectName = "NimGmController";

    /// <summary>
    /// Places the host in <paramref name="world"/>'s current scene, configured before it wakes, and returns it.
    /// It brings the SDK up at once and starts the handshake on its first frame; <see cref="NimGm.Settings"/>
    /// and the log switch must be set before.
    /// </summary>
    public static NimGmController Place(World world, NimGmHostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        var host = new GameObject(world, ObjectName);
        host.SetActive(false);
        var controller = host.AddComponent<NimGmController>();
        controller.Configure(settings.GameId, settings.SecretKey, settings.GameSettings);
        host.SetActive(true);
        return controller;
    }

    protected override void OnAwake() => base.OnAwake();

    protected override void OnApplicationPause(bool pauseStatus) => base.OnApplicationPause(pauseStatus);

    protected override void OnApplicationFocus(bool hasFocus) => base.OnApplicationFocus(hasFocus);

    protected override void OnQualitySettingsApplied(int qualitySetting) => base.OnQualitySettingsApplied(qualitySetting);
}
