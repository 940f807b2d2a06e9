/*
 * Selects how the steering planner casts, scores and skips a track item.
 */
namespace Broadside.Game.Bot;

internal enum TrackItemKind
{
    Gate,
    Arrow,
    Coin,
    Hazard,
}
