/*
 * Builds a repeatable load whose size is set by the constants and whose placement comes only from
 * loop indexes, with no random values. Remainders choose columns, kinds and sides while integer
 * division chooses rows. ArcFlight moves the cannonballs between the boats' area and the enemy
 * rows.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Scene;
using Broadside.Game.Art;

namespace Broadside.Desktop.Scenes;

/// <summary>
/// The render benchmark's load: 7 boats, 12 enemy ships, 30 gates, 20 cannonballs flying in arcs and 300
/// particles (six looping effects of 50), seen from the runner camera over a long track.
/// </summary>
internal static class RenderBenchScene
{
    public const string Name = "RenderBench";

    /// <summary>
    /// Also the highest rank requested, since boat i gets rank i + 1.
    /// </summary>
    public const int Boats = 7;
    public const int EnemyShips = 12;
    public const int Gates = 30;
    public const int Cannonballs = 20;
    public const int ParticleEffects = 6;
    public const int ParticlesPerEffect = 50;

    public static void Build(World world)
    {
        SceneProps.Sea(world);
        SceneBasics.CameraRig(world);
        SceneBasics.View(world, "Runner view", new Vector3(0, 16, -18), new Vector3(0, 0, 16), 55f);
        for (var i = 0; i < Boats; i++)
            SceneProps.Boat(world, i + 1, new Vector3(-6f + (i % 4) * 4f, 0, (i / 4) * 6f));
        // Four to a row: i = 7 is type 1 at x = 9, z = 69, turned -90.
        for (var i = 0; i < EnemyShips; i++)
            SceneProps.EnemyShip(world, i % 3, new Vector3(-9f + (i % 4) * 6f, 0, 60f + (i / 4) * 9f), i % 2 == 0 ? 90f : -90f);
        // Even and odd neighbours form a pair at one z: "+10" and "-6" at 16, up to "+38" and
        // "-34" at 72.
        for (var i = 0; i < Gates; i++)
            SceneProps.Gate(world, i % 2 == 0 ? "+" + (10 + i) : "-" + (5 + i), i % 2 == 0, new Vector3(i % 2 == 0 ? -2.6f : 2.6f, 0, 16f + (i / 2) * 4f));
        for (var i = 0; i < Cannonballs; i++)
        {
            var ball = SceneProps.Cannonball(world, Vector3.Zero);
            var arc = ball.AddComponent<ArcFlight>();
            arc.From = new Vector3(-6f + (i % 4) * 4f, 1.5f, (i % 2) * 6f);
            arc.To = new Vector3(-9f + (i % 4) * 6f, 1.5f, 60f + (i % 3) * 9f);
            // The cast avoids integer division, which would give 0 for all; phases run from 0 to
            // 0.95 in steps of 0.05.
            arc.Phase = i / (float)Cannonballs;
        }
        for (var i = 0; i < ParticleEffects; i++)
        {
            var go = new GameObject(world, "Particles " + i);
            go.Transform.Position = new Vector3(-7.5f + i * 3f, 0.5f, 8f + (i % 2) * 10f);
            var effect = EffectPresets.WaterRipple(go, 1.5f);
            // Caps each effect at 50, so six give at most 300.
            effect.MaxParticles = ParticlesPerEffect;
            effect.Rate = ParticlesPerEffect * 2f;
            effect.Seed = i + 1;
            effect.Play();
        }
    }
}
