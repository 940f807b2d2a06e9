using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>The world of the calling thread, for the game's static lookups.</summary>
internal static class CurrentWorld
{
    public static World Require() =>
        World.Current ?? throw new InvalidOperationException("No world is current on this thread; the game runs inside a host.");
}
