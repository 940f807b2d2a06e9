using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>
/// One slot of the formation. Each slot slides sideways on its own with every drag event, held inside the track
/// by <see cref="horizontalBorder"/> and, in the derived slot types, kept apart from its neighbours; so the
/// formation squeezes together at the edge and spreads out again when dragged back.
/// </summary>
public class FormationNode : Component
{
    /// <summary>Sideways speed factor.</summary>
    public float speed = 1.6f;

    private FriendlyShipController? friendlyShip;

    /// <summary>The slot's world x must stay within ± this value.</summary>
    protected internal float horizontalBorder = 11f;

    /// <summary>Spacing to the neighbour on the side of a move that a slot needs while <see cref="isForcedToStop"/> is set.</summary>
    protected internal float horizontalLongDistance = 4f;

    /// <summary>The spacing below which a moving slot stops while <see cref="isForcedToStop"/> is clear.</summary>
    protected internal float horizontalShortDistance = 2.3f;

    /// <summary>The slot's last attempted move was refused.</summary>
    public bool isForcedToStop;

    public bool canMoveToRight = true;

    public bool canMoveToLeft = true;

    /// <summary>(sp, 0, 0) of the last move.</summary>
    private Vector3 direction;

    /// <summary>The last requested sideways speed, 0 when refused.</summary>
    private float horizontalSpeed;

    public Vector3 Direction => direction;

    public float HorizontalSpeed => horizontalSpeed;

    protected override void Awake() => InputController.Dragging += OnDragging;

    protected override void OnDestroy() => InputController.Dragging -= OnDragging;

    protected override void Update()
    {
        SetCanMoveToLeft();
        SetCanMoveToRight();
    }

    public virtual void Move(float sp)
    {
        horizontalSpeed = sp;
        if ((sp > 0f && !canMoveToRight) || (sp < 0f && !canMoveToLeft))
        {
            horizontalSpeed = 0f;
            sp = 0f;
            isForcedToStop = true;
        }
        else if (sp != 0f)
        {
            isForcedToStop = false;
        }
        direction = new Vector3(sp, 0f, 0f);
        Transform.Translate(direction * Time.DeltaTime * speed, Space.Self);
    }

    public virtual void SetCanMoveToRight() => canMoveToRight = Transform.Position.X <= horizontalBorder;

    public virtual void SetCanMoveToLeft() => canMoveToLeft = Transform.Position.X >= -horizontalBorder;

    /// <summary>The same two updates as the per-frame step.</summary>
    public void HandleSideCheck()
    {
        SetCanMoveToLeft();
        SetCanMoveToRight();
    }

    public bool IsNodeFull() => friendlyShip != null;

    public void SetShip(FriendlyShipController? ship) => friendlyShip = ship;

    public FriendlyShipController? GetShip() => friendlyShip;

    public void ClearFormationNode() => friendlyShip = null;

    /// <summary>Whether the spacing to <paramref name="neighbour"/> allows a move towards it.</summary>
    protected bool IsFarEnoughFrom(GameObject? neighbour)
    {
        if (neighbour == null) return true;
        var threshold = isForcedToStop ? horizontalLongDistance : horizontalShortDistance;
        return Vector3.Distance(Transform.Position, neighbour!.Transform.Position) >= threshold;
    }

    private void OnDragging(PointerEventData eventData)
    {
        var limit = PlayerData.Instance.inputOffset;
        Move(Math.Clamp(eventData.delta.X, -limit, limit));
    }
}
