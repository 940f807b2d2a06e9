using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>
/// The formation of the player's boats. Its slots, steering and battle line arrive with the formation; the two
/// announcements are here so the in-level flow and the battle can listen to them.
/// </summary>
public class FormationBehaviour : Component
{
    static FormationBehaviour() => GameStatics.Register(static () =>
    {
        ShipAdded = null;
        NoBoatLeftOnFormation = null;
    });

    public static event Action? ShipAdded;

    /// <summary>The formation lost its last boat: the level is lost.</summary>
    public static event Action? NoBoatLeftOnFormation;

    /// <summary>The boats in the formation, in the order they were added.</summary>
    public List<Battle.FriendlyShipController> boats = [];

    /// <summary>The list itself; the battle reads it.</summary>
    public List<Battle.FriendlyShipController> GetBoats() => boats;

    protected static void RaiseShipAdded() => ShipAdded?.Invoke();

    protected static void RaiseNoBoatLeftOnFormation() => NoBoatLeftOnFormation?.Invoke();
}
