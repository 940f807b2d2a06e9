namespace NimbusGM.Foundation;

public static class ActionExtensions
{
    /// <summary>Runs the action once after <paramref name="time"/> seconds of real time, so it fires at a time scale of 0 too.</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key) =>
        CoroutineController.DoAfterGivenTime(time, action, key, overrideIfExists: false, ignoreTimeScale: true);
}
