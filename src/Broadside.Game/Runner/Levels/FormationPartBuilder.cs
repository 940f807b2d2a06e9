/*
 * Turns a level's formation data into the moving group that the player steers. Build makes the
 * root that sails forward, creates the slots in one pass and joins neighbours in a second, since a
 * slot may name one that comes later in the list. The crew is hung on the first slot, and root and
 * crew are registered in the context last, once their references are set. AddNode picks the slot
 * type, and Link gives each type just the neighbours it checks.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;
using Broadside.Game.Art;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Runner.Levels;

/// <summary>
/// The crew: an object "Formation" that the <see cref="ForwardMover"/> sails, carrying the
/// <see cref="FormationBehaviour"/> and the slots as children; the crew's own object "Crew" (the
/// <see cref="CrewController"/> with its "Captain" box collider and the level label) sits on the first slot, so
/// it follows the steering; removed boats go to "KickedBoats", which stays where it is. Runs after the battle line.
/// </summary>
public sealed class FormationPartBuilder : ILevelPartBuilder
{
    public const string FormationKey = "Formation";
    public const string CrewKey = "Crew";

    /// <summary>The resource of the friendly boat's template.</summary>
    public const string BoatResource = "FriendlyBoat";

    // Above the gate numbers (up to 3.05 high), so passing a gate the crew's level stays clear of the board's.
    private static readonly Vector3 LabelOffset = new(0f, 4.1f, 0f);

    public void Build(LevelBuildContext context)
    {
        var data = context.Level.Formation!;
        var root = context.Create(FormationKey, data.Position.ToVector3());
        var mover = root.AddComponent<ForwardMover>();
        mover.speed = data.ForwardSpeed;
        var formation = root.AddComponent<FormationBehaviour>();
        formation.kickedBoats = context.Create("KickedBoats", Vector3.Zero);
        // Null when no battle line is registered under this key; the formation then gives its
        // boats no move at the finish line.
        formation.battleFormation = context.Find(BattleLinePartBuilder.Key)?.GetComponent<BattleFormation>();

        var slots = data.Slots!;
        // Ids are compared with case. If two slots share an id, neighbours link to the later one,
        // while both still enter formationNodes.
        var byId = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var go = context.Create("Slot_" + slot.Id, slot.Position.ToVector3(), root.Transform);
            byId[slot.Id!] = go;
            // Added in file order, which sets the fill order and keeps formationNodes[i] paired
            // with slots[i] for the linking pass below.
            formation.formationNodes.Add(AddNode(go, slot));
        }
        for (var i = 0; i < slots.Count; i++) Link(formation.formationNodes[i], slots[i], byId);

        // Needs at least one slot, since index 0 throws on an empty list.
        var crew = BuildCrew(context, formation.formationNodes[0].GameObject, data.CaptainSize.ToVector3(Vector3.One));
        crew.formation = formation;
        crew.boatPrefab = context.World.Resources.Load<Template>(BoatResource);
        RegisterFloatingTemplates(context.World.Resources);

        context.Register(FormationKey, root);
        context.Register(CrewKey, crew.GameObject);
    }

    /// <summary>
    /// An unknown or missing kind becomes a middle slot. A value absent from the data leaves the
    /// node's own default, for example a speed of 1.6 or a border of 11.
    /// </summary>
    private static FormationNode AddNode(GameObject go, FormationSlotData slot)
    {
        FormationNode node = slot.Kind switch
        {
            "Left" => go.AddComponent<LeftNode>(),
            "Right" => go.AddComponent<RightNode>(),
            _ => go.AddComponent<MiddleNode>(),
        };
        if (slot.Speed is { } speed) node.speed = speed;
        if (slot.HorizontalBorder is { } border) node.horizontalBorder = border;
        if (slot.HorizontalLongDistance is { } far) node.horizontalLongDistance = far;
        if (slot.HorizontalShortDistance is { } near) node.horizontalShortDistance = near;
        return node;
    }

    /// <summary>
    /// A null id leaves that side without a neighbour, which IsFarEnoughFrom counts as far enough;
    /// an id that no slot has throws from the dictionary.
    /// </summary>
    private static void Link(FormationNode node, FormationSlotData slot, Dictionary<string, GameObject> byId)
    {
        var left = slot.Left is null ? null : byId[slot.Left];
        var right = slot.Right is null ? null : byId[slot.Right];
        switch (node)
        {
            case LeftNode l:
                l.rightNodeGO = right;
                break;
            case RightNode r:
                r.leftNodeGO = left;
                break;
            case MiddleNode m:
                m.leftNodeGO = left;
                m.rightNodeGO = right;
                break;
        }
    }

    private static CrewController BuildCrew(LevelBuildContext context, GameObject slot, Vector3 captainSize)
    {
        var go = context.Create(CrewKey, Vector3.Zero, slot.Transform);
        go.Tag = CrewController.CaptainTag;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = captainSize;
        // Half the height stands the box on the slot's origin: a height of 2 puts the centre at 1
        // and spans 0 to 2.
        collider.Center = new Vector3(0f, captainSize.Y / 2f, 0f);
        var area = context.Create("LevelTextArea", LabelOffset, go.Transform);
        var label = TrackArt.CrewLabel(area);
        label.Text = "1";
        var crew = go.AddComponent<CrewController>();
        crew.Configure(label, area);
        return crew;
    }

    /// <summary>
    /// Looks each template up first, so building another level with the same resources does not
    /// register it twice.
    /// </summary>
    private static void RegisterFloatingTemplates(Resources resources)
    {
        if (resources.Load<Template>(CrewController.PositiveFloatingResource) is null)
            resources.Register(FloatingNumber.CreateTemplate(CrewController.PositiveFloatingResource, FloatingNumber.PositiveColor, 1.6f));
        if (resources.Load<Template>(CrewController.NegativeFloatingResource) is null)
            resources.Register(FloatingNumber.CreateTemplate(CrewController.NegativeFloatingResource, FloatingNumber.NegativeColor, 1.6f));
    }
}
