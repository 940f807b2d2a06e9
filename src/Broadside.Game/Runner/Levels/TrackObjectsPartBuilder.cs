/*
 * Reads the level's lists of track objects and builds one object per entry, grouped under a single
 * parent. Each builder combines a trigger volume, a behaviour and child objects that carry the
 * art, and hands the behaviour the children it works with. Side movers reuse the bomb, coin and
 * rock builders for what they carry, then add two edge markers to swing between. The small helpers
 * at the end keep the trigger setup, the effects and the walk over a list the same for the
 * different kinds.
 */
using System.Numerics;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;
using Broadside.Game.Art;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Runner.Levels;

/// <summary>
/// The track's furniture from the level file: gates, arrows, coins, rocks, bombs and side movers, each an object
/// with its behaviour on a trigger volume. The visible parts are children ("Green"/"Red"/"Label", "Visual",
/// "Model", "Effect") with the track's art, so that hiding one leaves the trigger in place.
/// </summary>
public sealed class TrackObjectsPartBuilder : ILevelPartBuilder
{
    /// <summary>A gate board's trigger: wide enough to take the crew on its side of the track, never across the middle.</summary>
    public static readonly Vector3 GateSize = new(8f, 4f, 1f);

    public static readonly Vector3 ArrowSize = new(2.5f, 2f, 2.5f);

    public static readonly Vector3 DefaultRockSize = new(3f, 3f, 3f);

    public const float CoinRadius = 0.8f;

    public const float BombRadius = 1f;

    /// <summary>
    /// Numbering restarts at 0 for each kind, as in Gate_0 and Arrow_0. The parent sits at the
    /// origin, so it does not shift the positions from the level data.
    /// </summary>
    public void Build(LevelBuildContext context)
    {
        var level = context.Level;
        var parent = context.Create("TrackObjects", Vector3.Zero).Transform;
        ForEach(level.Gates, (gate, i) => BuildGate(context, parent, gate, i));
        ForEach(level.Arrows, (arrow, i) => BuildArrow(context, parent, arrow.Position.ToVector3(), arrow.IsLevelUp, i));
        ForEach(level.Coins, (coin, i) => BuildCoin(context, parent, coin.Position.ToVector3(), i));
        ForEach(level.Obstacles, (rock, i) => BuildRock(context, parent, rock.Position.ToVector3(), rock.Size.ToVector3(DefaultRockSize), i));
        ForEach(level.Bombs, (bomb, i) => BuildBomb(context, parent, bomb.Position.ToVector3(), i));
        ForEach(level.SideMovers, (mover, i) => BuildSideMover(context, parent, mover, i));
    }

    /// <summary>
    /// The functionality text must name a member of the enum, with matching case; null or an
    /// unknown name throws.
    /// </summary>
    public static BoardBehaviour BuildGate(LevelBuildContext context, Transform parent, GateData data, int index)
    {
        var go = context.Create($"Gate_{index}", data.Position.ToVector3(), parent);
        Trigger(go, GateSize, GateSize.Y / 2f);
        var board = go.AddComponent<BoardBehaviour>();
        board.functionality = Enum.Parse<BoardBehaviour.BoardFunctionality>(data.Functionality!);
        board.coef = data.Coef;
        board.greenObject = context.Create("Green", Vector3.Zero, go.Transform);
        board.redObject = context.Create("Red", Vector3.Zero, go.Transform);
        TrackArt.Gate(go, board.greenObject, board.redObject, GateSize.X);
        // The number sits on the board, in front of it as seen from the crew.
        var label = TrackArt.BoardLabel(context.Create("Label", new Vector3(0f, 2.1f, -0.3f), go.Transform));
        board.Configure(label);
        return board;
    }

    /// <summary>
    /// The one flag sets the behaviour, the child's name and the art, so the look agrees with the
    /// value the behaviour holds.
    /// </summary>
    public static ArrowBehaviour BuildArrow(LevelBuildContext context, Transform parent, Vector3 position, bool isLevelUp, int index)
    {
        var go = context.Create($"Arrow_{index}", position, parent);
        Trigger(go, ArrowSize, ArrowSize.Y / 2f);
        var arrow = go.AddComponent<ArrowBehaviour>();
        arrow.isLevelUp = isLevelUp;
        arrow.collectableObject = context.Create(isLevelUp ? "Visual_Up" : "Visual_Down", Vector3.Zero, go.Transform);
        TrackArt.Arrow(arrow.collectableObject, isLevelUp);
        return arrow;
    }

    public static CollectableBehaviors BuildCoin(LevelBuildContext context, Transform parent, Vector3 position, int index)
    {
        var go = context.Create($"Coin_{index}", position, parent);
        Trigger(go, CoinRadius);
        var coin = go.AddComponent<CollectableBehaviors>();
        coin.collectableObject = context.Create("Visual", Vector3.Zero, go.Transform);
        TrackArt.Coin(coin.collectableObject);
        // The effect hangs on the coin beside the visual, not under it, so switching the visual
        // off does not take the effect with it.
        coin.particle = Effect(context, go, TrackArt.CoinSparkle);
        return coin;
    }

    public static ObstacleBehavior BuildRock(LevelBuildContext context, Transform parent, Vector3 position, Vector3 size, int index)
    {
        var go = context.Create($"Rock_{index}", position, parent);
        Trigger(go, size, size.Y / 2f);
        var visual = context.Create("Visual", Vector3.Zero, go.Transform);
        // The scale goes on the child, so the art follows the size while the rock's own object,
        // which carries the trigger sized above, stays unscaled.
        visual.Transform.LocalScale = size;
        TrackArt.Rock(visual);
        return go.AddComponent<ObstacleBehavior>();
    }

    public static ExplosiveBehavior BuildBomb(LevelBuildContext context, Transform parent, Vector3 position, int index)
    {
        var go = context.Create($"Bomb_{index}", position, parent);
        Trigger(go, BombRadius);
        var bomb = go.AddComponent<ExplosiveBehavior>();
        bomb.bombModel = context.Create("Model", Vector3.Zero, go.Transform);
        TrackArt.Bomb(bomb.bombModel);
        bomb.explosionParticle = Effect(context, go, TrackArt.Explosion);
        return bomb;
    }

    /// <summary>
    /// The carried object and both markers share one parent at the origin, so their positions are
    /// in the same space. The first leg runs from the object's own position to the right edge, the
    /// later ones between the edges; a speed of 10 makes each leg 20 / 10 = 2 seconds.
    /// </summary>
    public static SideMover BuildSideMover(LevelBuildContext context, Transform parent, SideMoverData data, int index)
    {
        var go = context.Create($"SideMover_{index}", Vector3.Zero, parent);
        // An unknown or missing kind becomes a rock of the default size. The carried object takes
        // the mover's index, so a Bomb_0 here can share its name with one from the level's bomb
        // list.
        var carried = data.Carries switch
        {
            "Bomb" => BuildBomb(context, go.Transform, data.Position.ToVector3(), index).GameObject,
            "Coin" => BuildCoin(context, go.Transform, data.Position.ToVector3(), index).GameObject,
            _ => BuildRock(context, go.Transform, data.Position.ToVector3(), DefaultRockSize, index).GameObject,
        };
        var mover = go.AddComponent<SideMover>();
        mover.leftEdge = context.Create("LeftEdge", data.LeftEdge.ToVector3(), go.Transform);
        mover.rightEdge = context.Create("RightEdge", data.RightEdge.ToVector3(), go.Transform);
        mover.movingObject = carried;
        mover.speed = data.Speed;
        return mover;
    }

    /// <summary>
    /// Callers pass half the height as centreHeight, which stands the box on the object's origin: a
    /// gate 4 high gets its centre at 2 and spans 0 to 4.
    /// </summary>
    private static void Trigger(GameObject go, Vector3 size, float centreHeight)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, centreHeight, 0f);
    }

    /// <summary>
    /// No centre is set, so unlike the boxes the sphere is not raised by half its height; any lift
    /// has to come from the object's position.
    /// </summary>
    private static void Trigger(GameObject go, float radius)
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
    }

    // One-shot effects wait switched off until they are played.
    private static GameObject Effect(LevelBuildContext context, GameObject owner, Action<GameObject> art)
    {
        var effect = context.Create("Effect", Vector3.Zero, owner.Transform);
        // Filled first and switched off last; TrackEffects.Play starts the effect by switching
        // this object on again.
        art(effect);
        effect.SetActive(false);
        return effect;
    }

    private static void ForEach<T>(List<T>? items, Action<T, int> build)
    {
        // A kind missing from the level data adds nothing, the same as an empty list.
        if (items is null) return;
        for (var i = 0; i < items.Count; i++) build(items[i], i);
    }
}
