using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>How the track objects play their one-shot effects: the effect's object is switched on afresh, which starts it from the beginning.</summary>
internal static class TrackEffects
{
    public static void Play(GameObject? effect)
    {
        if (effect == null) return;
        effect!.SetActive(false);
        effect.SetActive(true);
    }
}
