using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>
/// Gives the runner track's parts their look: gate frames and their green or red boards, the board numbers and the
/// crew's level as camera-facing text, arrows, coins, rocks and bombs with their effects, the buoys that bound the
/// track and the finish banner. Each adds components or children to an existing part, sized to the part's trigger.
/// </summary>
public static class TrackArt
{
    /// <summary>Width of the gate model before it is stretched to its trigger.</summary>
    private const float GateModelWidth = 5f;

    private static readonly Material Opaque = Material.VertexColored();
    private static readonly Material GreenBoard = Board(Palette.GateGreen);
    private static readonly Material RedBoard = Board(Palette.GateRed);
    private static readonly Material ArrowUp = new(Palette.GateGreen);
    private static readonly Material ArrowDown = new(Palette.GateRed);
    private static readonly Lazy<Mesh> s_finishBanner = new(BuildFinishBanner);

    /// <summary>The gate's posts on its object, stretched to <paramref name="width"/>, and a tinted board under each look.</summary>
    public static void Gate(GameObject gate, GameObject green, GameObject red, float width)
    {
        var stretch = new Vector3(width / GateModelWidth, 1.15f, 1f);
        MeshRenderer.AddPart(gate, "Frame", PropModels.GateFrame, Opaque).Transform.LocalScale = stretch;
        MeshRenderer.AddPart(green, "Board", PropModels.GateBoard, GreenBoard).Transform.LocalScale = stretch;
        MeshRenderer.AddPart(red, "Board", PropModels.GateBoard, RedBoard).Transform.LocalScale = stretch;
    }

    /// <summary>A big white number with a dark outline in the green or red of its board; set its text later.</summary>
    public static WorldText BoardLabel(GameObject label)
    {
        var text = label.AddComponent<WorldText>();
        text.Size = 1.9f;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.03f, 0.12f, 0.08f, 0.95f);
        text.Outline = 0.09f;
        return text;
    }

    /// <summary>The crew's level above its front boat, drawn over the gate numbers it sails past.</summary>
    public static WorldText CrewLabel(GameObject label)
    {
        var text = label.AddComponent<WorldText>();
        text.SortingOrder = 1;
        text.Size = 1.4f;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.02f, 0.1f, 0.3f, 0.95f);
        text.Outline = 0.1f;
        return text;
    }

    public static void Arrow(GameObject visual, bool up)
    {
        var pivot = MeshRenderer.AddPart(visual, "Model", PropModels.Arrow, up ? ArrowUp : ArrowDown);
        pivot.Transform.LocalEulerAngles = new Vector3(0, 0, up ? 0 : 180);
        pivot.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        pivot.Transform.LocalScale = new Vector3(1.4f);
        visual.AddComponent<Spin>().DegreesPerSecond = 90f;
    }

    public static void Coin(GameObject visual)
    {
        var coin = MeshRenderer.AddPart(visual, "Model", PropModels.Coin, Opaque);
        coin.Transform.LocalScale = new Vector3(1.3f);
        visual.AddComponent<Spin>();
    }

    /// <summary>A rock filling its part's unit box (the part is scaled to the rock's size).</summary>
    public static void Rock(GameObject visual)
    {
        var rock = MeshRenderer.AddPart(visual, "Model", PropModels.Rock, Opaque);
        rock.Transform.LocalScale = new Vector3(1f / 2.6f, 1f / 1.9f, 1f / 2.4f);
        rock.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
    }

    public static void Bomb(GameObject model)
    {
        var bomb = MeshRenderer.AddPart(model, "Model", PropModels.Bomb, Opaque);
        bomb.Transform.LocalScale = new Vector3(1.4f);
        model.AddComponent<Bobbing>().Heave = 0.2f;
    }

    public static void CoinSparkle(GameObject effect) => EffectPresets.CoinSparkle(effect);

    public static void Explosion(GameObject effect) => EffectPresets.Explosion(effect);

    /// <summary>Buoys along both edges of the track, <paramref name="step"/> apart, from before the start to <paramref name="length"/>.</summary>
    public static void Buoys(GameObject track, float width, float length, float step = 12f)
    {
        for (var z = -12f; z <= length; z += step)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var buoy = MeshRenderer.AddPart(track, "Buoy", PropModels.Buoy, Opaque);
                buoy.Transform.LocalPosition = new Vector3(side * width * 0.5f, 0f, z);
                buoy.Transform.LocalScale = new Vector3(1.5f);
                var bob = buoy.GameObject.AddComponent<Bobbing>();
                bob.Heave = 0.15f;
                bob.Tilt = 6f;
            }
        }
    }

    /// <summary>A chequered banner on two posts across the finish line, <paramref name="width"/> wide.</summary>
    public static void FinishLine(GameObject finish, float width)
    {
        var banner = MeshRenderer.AddPart(finish, "Banner", s_finishBanner.Value, Opaque);
        // The finish object stands at the middle of its trigger; the banner's feet go on the water.
        banner.Transform.LocalPosition = new Vector3(0f, -finish.Transform.Position.Y, 0f);
        banner.Transform.LocalScale = new Vector3(width / 20f, 1f, 1f);
    }

    private static Material Board(Color color) => new(color.WithAlpha(0.62f), transparent: true) { Shading = Shading.Unlit };

    private static Mesh BuildFinishBanner()
    {
        var b = new MeshBuilder();
        for (var side = -1; side <= 1; side += 2)
        {
            b.Cylinder(new Vector3(side * 10f, 2.6f, 0), 0.3f, 0.25f, 5.2f, Palette.White, 10);
            b.Sphere(new Vector3(side * 10f, 5.3f, 0), 0.4f, Palette.PlayerAccent, 10, 6);
        }
        const int columns = 20;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < columns; i++)
            {
                var dark = (i + row) % 2 == 0;
                b.Box(new Vector3(-9.5f + i, 4.1f + row * 0.8f, 0), new Vector3(1f, 0.8f, 0.1f), dark ? Palette.Black : Palette.White);
            }
        }
        return b.Build("Finish banner");
    }
}
