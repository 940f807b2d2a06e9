/*
 * Assembles complete scene objects in code: a builder makes a new object in the given world, hangs
 * meshes, materials and motion components on it, and returns it. Objects with a vertex-coloured
 * mesh on the root start in Model; the sea, the arrow and the pirate do not, because they need
 * another material or carry their meshes on child parts. The Opaque material is the only state
 * held here, so the builders can be called in any order.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>Ready-made scene objects of the game's models: what templates and scene builders put in a level.</summary>
public static class SceneProps
{
    /// <summary>
    /// Shared by the models coloured through their vertices; the sea, gate boards and arrows get a
    /// new material per call.
    /// </summary>
    private static readonly Material Opaque = Material.VertexColored();

    public static GameObject Sea(World world)
    {
        var go = new GameObject(world, "Sea");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = PropModels.Sea;
        renderer.Material = new Material(Color.White, shading: Shading.Water);
        return go;
    }

    public static GameObject Boat(World world, int rank, Vector3 position, bool bobbing = true)
    {
        // Ranks count from 1 and names from 0, so rank 3 takes the name at index 2. The clamp
        // covers the name only: rank 0 gets the first name, while ForRank receives the 0 as
        // passed.
        var go = Model(world, BoatModels.RankNames[Math.Clamp(rank, 1, BoatModels.RankCount) - 1], BoatModels.ForRank(rank), position);
        if (bobbing) go.AddComponent<Bobbing>();
        return go;
    }

    public static GameObject EnemyShip(World world, int type, Vector3 position, float yawDegrees, bool bobbing = true)
    {
        // Types count from 0, unlike boat ranks, so the index is not shifted: type −1 takes the
        // first name.
        var go = Model(world, EnemyShipModels.TypeNames[Math.Clamp(type, 0, EnemyShipModels.TypeCount - 1)], EnemyShipModels.ForType(type), position);
        go.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        if (bobbing) go.AddComponent<Bobbing>();
        return go;
    }

    /// <summary>A gate: posts, a translucent green (<paramref name="positive"/>) or red board, and its big number.</summary>
    public static GameObject Gate(World world, string label, bool positive, Vector3 position)
    {
        var go = Model(world, "Gate " + label, PropModels.GateFrame, position);
        var color = positive ? Palette.GateGreen : Palette.GateRed;
        MeshRenderer.AddPart(go, "Board", PropModels.GateBoard, new Material(color.WithAlpha(0.72f), transparent: true) { Shading = Shading.Unlit });
        var text = new GameObject(world, "Label");
        // Parented before it is placed, so 1.7 is a height above the gate's origin and the label
        // moves with the gate.
        text.Transform.SetParent(go.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var label3D = text.AddComponent<WorldText>();
        label3D.Text = label;
        label3D.Size = 1.5f;
        label3D.Color = Color.White;
        label3D.OutlineColor = (positive ? Colors.FromRgb(0x0E7A34) : Colors.FromRgb(0x9E1B1B)).WithAlpha(0.95f);
        label3D.Outline = 0.08f;
        return go;
    }

    public static GameObject Coin(World world, Vector3 position)
    {
        var go = Model(world, "Coin", PropModels.Coin, position);
        // Spin takes the local position as its base in Start and writes it back with the bob on
        // every Update, so a coin moved after that returns to its base.
        go.AddComponent<Spin>();
        return go;
    }

    /// <summary>An arrow pickup: green pointing up (raises the level) or red pointing down.</summary>
    public static GameObject Arrow(World world, bool up, Vector3 position)
    {
        var go = new GameObject(world, up ? "Arrow up" : "Arrow down");
        go.Transform.Position = position;
        // Turn and lift go on the child, which leaves the root at the requested position for Spin
        // to rotate and bob. One mesh serves both directions: 180 degrees about z puts it upside
        // down.
        var pivot = MeshRenderer.AddPart(go, "Model", PropModels.Arrow, new Material(up ? Palette.GateGreen : Palette.GateRed));
        pivot.Transform.LocalEulerAngles = new Vector3(0, 0, up ? 0 : 180);
        pivot.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        go.AddComponent<Spin>().DegreesPerSecond = 90f;
        return go;
    }

    public static GameObject Rock(World world, Vector3 position, float scale = 1f)
    {
        var go = Model(world, "Rock", PropModels.Rock, position);
        go.Transform.LocalScale = new Vector3(scale);
        return go;
    }

    public static GameObject Bomb(World world, Vector3 position)
    {
        var go = Model(world, "Bomb", PropModels.Bomb, position);
        go.AddComponent<Bobbing>().Heave = 0.2f;
        return go;
    }

    public static GameObject Buoy(World world, Vector3 position)
    {
        var go = Model(world, "Buoy", PropModels.Buoy, position);
        // Heave and tilt match the buoys of TrackArt.Buoys; change both together to keep them
        // moving alike.
        var bob = go.AddComponent<Bobbing>();
        bob.Heave = 0.15f;
        bob.Tilt = 6f;
        return go;
    }

    public static GameObject Cannonball(World world, Vector3 position) => Model(world, "Cannonball", PropModels.Cannonball, position);

    /// <summary>The treasure chest: body, a lid child named "Lid" hinged at the back, and gold inside.</summary>
    public static GameObject Chest(World world, Vector3 position, float lidOpenDegrees = 0f)
    {
        var go = Model(world, "Chest", PropModels.ChestBody, position);
        var gold = MeshRenderer.AddPart(go, "Gold", PropModels.GoldPile, Opaque);
        gold.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        var lid = MeshRenderer.AddPart(go, "Lid", PropModels.ChestLid, Opaque);
        // The lid turns about its own origin, so that origin sits at the back of the body. 0
        // degrees is shut and negative angles open it: ChestBehavior swings its lid to −60.
        lid.Transform.LocalPosition = new Vector3(0, 1.1f, -0.65f);
        lid.Transform.LocalEulerAngles = new Vector3(lidOpenDegrees, 0, 0);
        return go;
    }

    /// <summary>A pirate with an <see cref="Animator"/> and a <see cref="PirateDance"/> that dances while "isDancing" is set.</summary>
    public static GameObject Pirate(World world, Vector3 position, float yawDegrees = 180f)
    {
        var go = new GameObject(world, "Pirate");
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        var body = MeshRenderer.AddPart(go, "Body", PropModels.PirateBody, Opaque);
        // Arms hang from the body and not from the root, so whatever moves the body carries them
        // along.
        var left = MeshRenderer.AddPart(body.GameObject, "Left arm", PropModels.PirateArm, Opaque);
        left.Transform.LocalPosition = new Vector3(-0.5f, 1.6f, 0);
        var right = MeshRenderer.AddPart(body.GameObject, "Right arm", PropModels.PirateArm, Opaque);
        right.Transform.LocalPosition = new Vector3(0.5f, 1.6f, 0);
        go.AddComponent<Animator>();
        var dance = go.AddComponent<PirateDance>();
        dance.Body = body.Transform;
        dance.LeftArm = left.Transform;
        dance.RightArm = right.Transform;
        return go;
    }

    /// <summary>
    /// Sets the position before the caller adds motion components, since Spin reads it in its
    /// Start.
    /// </summary>
    private static GameObject Model(World world, string name, Mesh mesh, Vector3 position)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Opaque;
        return go;
    }
}
