using Broadside.Engine.Scene;

namespace Broadside.Game.Battle;

/// <summary>
/// How the battle plays its effects: an effect is an object that plays while it is active, so playing switches
/// it on afresh (which starts it from the beginning) and stopping switches it off.
/// </summary>
internal static class ShipEffects
{
    public static void Play(GameObject? effect)
    {
        if (effect == null) return;
        effect!.SetActive(false);
        effect.SetActive(true);
    }

    public static void Stop(GameObject? effect)
    {
        if (effect != null) effect!.SetActive(false);
    }
}
