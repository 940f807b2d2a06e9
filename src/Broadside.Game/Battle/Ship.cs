using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Game.Battle;

/// <summary>
/// One ship type's stats at one rank, as the content defines them. Ships copy the numbers when they take the
/// asset on (<see cref="ShipController"/>), so an asset is shared by every ship of its type and rank.
/// </summary>
public sealed class Ship
{
    // Kept with the asset for its authors; the game goes by the asset's index in a boat's list instead.
    private readonly int rank;

    public Ship(int rank = 1) => this.rank = rank;

    /// <summary>Local position of the health bar's container above the ship while the bar is shown.</summary>
    public Vector3 healtBarPos;

    /// <summary>The ship's model; no game code reads it.</summary>
    public Template? obj;

    /// <summary>Full health, and the denominator of the health bar.</summary>
    public int health;

    /// <summary>Damage of each shot.</summary>
    public int attackPower;

    /// <summary>Seconds of scaled time after each shot before the ship may start its next.</summary>
    public float attackCooldown;

    /// <summary>The cannonball's template; shots come from the pool named by <see cref="weaponName"/>, not from this.</summary>
    public Template? bullet;

    /// <summary>Tag of the pool that supplies this ship's shots.</summary>
    public string weaponName = "";
}
