using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>A slot between two others: held only by the spacing to its neighbours on either side.</summary>
public class MiddleNode : FormationNode
{
    public GameObject? leftNodeGO;

    public GameObject? rightNodeGO;

    public override void SetCanMoveToRight()
    {
        base.SetCanMoveToRight();
        canMoveToRight = IsFarEnoughFrom(rightNodeGO);
    }

    public override void SetCanMoveToLeft()
    {
        base.SetCanMoveToLeft();
        canMoveToLeft = IsFarEnoughFrom(leftNodeGO);
    }
}
