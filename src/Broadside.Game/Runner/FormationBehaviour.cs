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

    protected static void RaiseShipAdded() => ShipAdded?.Invoke();

    protected static void RaiseNoBoatLeftOnFormation() => NoBoatLeftOnFormation?.Invoke();
}
