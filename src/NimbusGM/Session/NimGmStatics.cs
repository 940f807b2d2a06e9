using NimbusGM.Foundation;
using NimbusGM.Telemetry;

namespace NimbusGM.Session;

/// <summary>
/// The one list of the SDK's process-wide statics, so every test host starts from the same fresh SDK (as
/// GameStatics does for the game); a new static's reset goes here, not into each host.
/// </summary>
internal static class NimGmStatics
{
    internal static void ResetAll()
    {
        NimLog.ResetForTests();
        CoroutineController.ResetForTests();
        InternetConnectionController.ResetForTests();
        NimGm.ResetForTests();
        NimGmConfig.ResetForTests();
        NimGmControllerBase.ResetForTests();
        NimGmIDFAController.ResetForTests();
        AttributionSdk.ResetForTests();
        NimGMAppsFlyerController.ResetForTests();
    }
}
