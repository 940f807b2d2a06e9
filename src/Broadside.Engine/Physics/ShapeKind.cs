/*
 * Selects which overlap test ShapeOverlap runs for a pair of shapes.
 */
namespace Broadside.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
}
