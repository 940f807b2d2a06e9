using Broadside.Engine.Effects;
using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>
/// How the game plays its effects: the effect's object is switched on and its <see cref="ParticleEffect"/> played
/// from the start (live particles stay, so a quick replay adds to them); stopping ends the emission and lets the
/// particles fade. An object without a particle effect is switched on afresh, which restarts what it carries.
/// </summary>
internal static class GameEffects
{
    public static void Play(GameObject? effect)
    {
        if (effect == null) return;
        var particles = effect!.GetComponent<ParticleEffect>();
        if (particles is null)
        {
            effect.SetActive(false);
            effect.SetActive(true);
            return;
        }
        if (!effect.ActiveSelf) effect.SetActive(true);
        particles.Play();
    }

    public static void Stop(GameObject? effect)
    {
        if (effect == null) return;
        var particles = effect!.GetComponent<ParticleEffect>();
        if (particles is null) effect.SetActive(false);
        else particles.Stop();
    }
}
