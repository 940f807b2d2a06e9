using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>A section of a level's track as authored; the game's code does not read it.</summary>
public struct SubLevel
{
    public SubLevel(int subLevelIndex, GameObject? subLevelObjects)
    {
        this.subLevelIndex = subLevelIndex;
        this.subLevelObjects = subLevelObjects;
    }

    public int subLevelIndex;

    public GameObject? subLevelObjects;
}
