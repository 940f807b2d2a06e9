using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>
/// Gives the battle's template parts their look: the boat's rank models, the pirate ships, cannonballs, the
/// ships' and balls' particle effects and the health bar's two bars. Each adds components to an existing part,
/// so the game's logic sees the same objects with or without a window.
/// </summary>
public static class ShipArt
{
    private static readonly Material Opaque = Material.VertexColored();
    private static readonly Material BarBack = new(new Color(0.08f, 0.08f, 0.1f, 0.85f), transparent: true, shading: Shading.Unlit) { DoubleSided = true };
    private static readonly Material FriendlyBar = new(Colors.FromRgb(0x3DDC5A), shading: Shading.Unlit) { DoubleSided = true };
    private static readonly Material EnemyBar = new(Colors.FromRgb(0xFF4A3D), shading: Shading.Unlit) { DoubleSided = true };
    private static readonly Lazy<Mesh> s_bar = new(() => new MeshBuilder().Box(Vector3.Zero, new Vector3(1f, 1f, 0.02f), Color.White).Build("Bar"));

    /// <summary>The model of the boat's rank (1 to 7), rocking on the swell.</summary>
    public static void BoatRank(GameObject part, int rank)
    {
        Model(part, BoatModels.ForRank(rank));
        part.AddComponent<Bobbing>();
    }

    /// <summary>The pirate ship of an enemy type: the small types are raiders, the middle ones corsairs, the largest a dreadnought.</summary>
    public static void Enemy(GameObject part, string type)
    {
        var (model, scale) = type switch
        {
            "Sloop" => (0, 1f),
            "Brig" => (1, 1f),
            "Frigate" => (1, 1.2f),
            _ => (2, 1.1f),
        };
        Model(part, EnemyShipModels.ForType(model));
        part.Transform.LocalScale = new Vector3(scale);
        part.AddComponent<Bobbing>();
    }

    /// <summary>A cannonball one unit across, so the part's scale is its diameter; drawn twice its size to be seen from the battle view.</summary>
    public static void CannonBall(GameObject part)
    {
        var ball = MeshRenderer.AddPart(part, "Ball", PropModels.Cannonball, Opaque);
        ball.Transform.LocalScale = new Vector3(2f / 0.56f);
    }

    /// <summary>The named effect of a ship or ball part as its particle effect; false for names that are not effects.</summary>
    public static bool Effect(GameObject part, string name)
    {
        switch (name)
        {
            case "DeathExplosion":
                EffectPresets.Explosion(part);
                return true;
            case "EvolutionParticle":
                EffectPresets.Evolution(part);
                return true;
            case "UpgradeParticle":
                EffectPresets.Upgrade(part);
                return true;
            case "IdleWaterRipple":
                part.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
                EffectPresets.WaterRipple(part).PlayOnAwake = true;
                return true;
            case "ShipHit":
                EffectPresets.ShipHit(part);
                return true;
            case "WaterHit":
                EffectPresets.WaterSplash(part);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The health bar's look under its container: a dark back and a coloured bar that follows the fill of
    /// <paramref name="indicator"/> from the left. The container faces the camera, so the bars lie in its x-y plane.
    /// </summary>
    public static void HealthBar(GameObject container, Image indicator, bool friendly)
    {
        var back = MeshRenderer.AddPart(container, "Back", s_bar.Value, BarBack);
        back.Transform.LocalScale = new Vector3(2.2f, 0.42f, 1f);
        var fill = MeshRenderer.AddPart(container, "Bar", s_bar.Value, friendly ? FriendlyBar : EnemyBar);
        fill.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        var follower = container.AddComponent<BarFill>();
        follower.Indicator = indicator;
        follower.Bar = fill.Transform;
        follower.Width = 2f;
        follower.Height = 0.28f;
    }

    private static void Model(GameObject part, Mesh mesh)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Opaque;
    }
}
