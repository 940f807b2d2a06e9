using Broadside.Engine.Input;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Battle;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>
/// The formation of the player's boats: keeps the list of boats in the order they were added, fills the slots,
/// removes sunk boats, announces additions and the loss of the last boat, and at the finish line sends the boats
/// to the places of the battle line. Every boat in <see cref="boats"/> is held by exactly one slot.
/// </summary>
public class FormationBehaviour : Component
{
    private const float PlacingSeconds = 0.5f;
    private const float BattleLineSeconds = 2f;

    static FormationBehaviour() => GameStatics.Register(static () =>
    {
        ShipAdded = null;
        NoBoatLeftOnFormation = null;
    });

    public static event Action? ShipAdded;

    /// <summary>The formation lost its last boat: the level is lost.</summary>
    public static event Action? NoBoatLeftOnFormation;

    /// <summary>The slots, in fill order.</summary>
    public List<FormationNode> formationNodes = [];

    /// <summary>The boats, in the order they were added (not the order of the slots).</summary>
    public List<FriendlyShipController> boats = [];

    /// <summary>Receives removed boats, which sink there.</summary>
    public GameObject? kickedBoats;

    public BattleFormation? battleFormation;

    protected override void Awake()
    {
        FinishLineBehaviour.ParkourFinished += OnParkourFinished;
        FriendlyShipController.FriendlyShipDied += RemoveBoat;
    }

    protected override void OnDisable()
    {
        FinishLineBehaviour.ParkourFinished -= OnParkourFinished;
        FriendlyShipController.FriendlyShipDied -= RemoveBoat;
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.W)) RemoveLastBoat();
    }

    /// <summary>Puts the boat into the first empty slot; a full formation ignores it.</summary>
    public void AddBoat(GameObject boatGO)
    {
        if (IsFormationGroupFull()) return;
        var ship = boatGO.GetComponent<FriendlyShipController>();
        if (ship is null) return;
        boats.Add(ship);
        var node = PlaceOnNextEmptyNode(ship)!;
        boatGO.Transform.SetParent(node.Transform);
        PlayPlacingAnimation(boatGO.Transform);
        boatGO.Transform.Rotation = System.Numerics.Quaternion.Identity;
        ShipAdded?.Invoke();
    }

    public bool IsFormationGroupFull() => GetBoatCount() >= formationNodes.Count;

    public bool IsFormationGroupEmpty() => !IsThereAnyBoatInFormation();

    /// <summary>The list itself; the battle reads it.</summary>
    public List<FriendlyShipController> GetBoats() => boats;

    public FriendlyShipController GetLastBoat() => boats[^1];

    public void RemoveLastBoat()
    {
        if (IsThereAnyBoatInFormation()) RemoveBoat(GetLastBoat());
    }

    /// <summary>Sinks the boat under <see cref="kickedBoats"/> and frees its slot; a boat the formation does not hold is ignored.</summary>
    public void RemoveBoat(FriendlyShipController boat)
    {
        if (!boats.Contains(boat)) return;
        // A boat that sinks while still sliding into its slot would otherwise keep gliding in its new parent's space.
        boat.Transform.KillTweens();
        boat.PlaySinkAnim();
        boat.Transform.SetParent(kickedBoats != null ? kickedBoats!.Transform : null, worldPositionStays: true);
        boats.Remove(boat);
        GetNodeOfShip(boat)?.ClearFormationNode();
        if (!IsThereAnyBoatInFormation()) NoBoatLeftOnFormation?.Invoke();
    }

    /// <summary>Makes room for <paramref name="boatCount"/> boats in the list, the slots and the sunk boats' parent, so boats come and go without allocating.</summary>
    public void Reserve(int boatCount)
    {
        if (boats.Capacity < boatCount) boats.Capacity = boatCount;
        for (var i = 0; i < formationNodes.Count; i++) formationNodes[i].Transform.ReserveChildren(2);
        if (kickedBoats != null) kickedBoats!.Transform.ReserveChildren(boatCount);
    }

    /// <summary>
    /// Gives every boat of the level back to its pool, those in the slots and those sunk or sinking, before the
    /// level goes; the slots and the list are empty afterwards.
    /// </summary>
    public void ReturnBoats()
    {
        for (var i = 0; i < boats.Count; i++) boats[i].ReturnToPool();
        boats.Clear();
        for (var i = 0; i < formationNodes.Count; i++) formationNodes[i].ClearFormationNode();
        if (kickedBoats == null) return;
        var kicked = kickedBoats!.Transform;
        // Each return takes the boat out of this parent.
        for (var i = kicked.ChildCount - 1; i >= 0; i--)
            if (kicked.GetChild(i).GameObject.GetComponent<FriendlyShipController>() is { } boat) boat.ReturnToPool();
    }

    public void ChangeToBattleFormation()
    {
        if (battleFormation == null) return;
        var count = boats.Count;
        for (var i = 0; i < count; i++) boats[i].Transform.TweenMove(battleFormation!.CalculatedNode(count, i).Transform.Position, BattleLineSeconds);
    }

    private void OnParkourFinished() => ChangeToBattleFormation();

    // A new boat always slides in from the first slot.
    private void PlayPlacingAnimation(Transform boat)
    {
        boat.Position = formationNodes[0].Transform.Position;
        boat.TweenLocalMove(System.Numerics.Vector3.Zero, PlacingSeconds);
    }

    private FormationNode? PlaceOnNextEmptyNode(FriendlyShipController ship)
    {
        var node = GetNextEmptyNode();
        node?.SetShip(ship);
        return node;
    }

    private FormationNode? GetNextEmptyNode()
    {
        for (var i = 0; i < formationNodes.Count; i++)
            if (!formationNodes[i].IsNodeFull()) return formationNodes[i];
        return null;
    }

    private FormationNode? GetNodeOfShip(FriendlyShipController ship)
    {
        for (var i = 0; i < formationNodes.Count; i++)
            if (formationNodes[i].GetShip() == ship) return formationNodes[i];
        return null;
    }

    private bool IsThereAnyBoatInFormation() => GetBoatCount() > 0;

    private int GetBoatCount() => boats.Count;
}
