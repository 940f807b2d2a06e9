using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>The slot on the left of a row: the border holds it on the left, the spacing to its right neighbour on the right.</summary>
public class LeftNode : FormationNode
{
    public GameObject? rightNodeGO;

    public override void SetCanMoveToRight()
    {
        base.SetCanMoveToRight();
        canMoveToRight = IsFarEnoughFrom(rightNodeGO);
    }
}
