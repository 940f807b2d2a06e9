using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>The slot on the right of a row: the border holds it on the right, the spacing to its left neighbour on the left.</summary>
public class RightNode : FormationNode
{
    public GameObject? leftNodeGO;

    public override void SetCanMoveToLeft()
    {
        base.SetCanMoveToLeft();
        canMoveToLeft = IsFarEnoughFrom(leftNodeGO);
    }
}
