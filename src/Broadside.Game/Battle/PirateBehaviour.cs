using Broadside.Engine.Effects;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>A pirate of the end scene: hidden except after a lost battle, when it appears and dances.</summary>
public sealed class PirateBehaviour : Component
{
    public const string DancingParameter = "isDancing";

    /// <summary>Has the boolean parameter "isDancing".</summary>
    public Animator? anim;

    /// <summary>The pirate's visible object.</summary>
    public GameObject? pirateObject;

    private readonly Action<bool> _handleEndGameBehavior;
    private readonly Action _initiliazePirate;

    public PirateBehaviour()
    {
        _handleEndGameBehavior = HandleEndGameBehavior;
        _initiliazePirate = InitiliazePirate;
    }

    protected override void Awake()
    {
        FightController.BattleFinished += _handleEndGameBehavior;
        LevelBehaviour.Started += _initiliazePirate;
    }

    protected override void OnDisable()
    {
        FightController.BattleFinished -= _handleEndGameBehavior;
        LevelBehaviour.Started -= _initiliazePirate;
    }

    protected override void Start() => InitiliazePirate();

    // The animator's flag is left as it is.
    private void InitiliazePirate() => pirateObject?.SetActive(false);

    private void HandleEndGameBehavior(bool isFightWon)
    {
        if (isFightWon)
        {
            pirateObject?.SetActive(false);
            return;
        }
        pirateObject?.SetActive(true);
        StartDancing();
    }

    private void StartDancing() => anim?.SetBool(DancingParameter, true);

    private void StopDancing() => anim?.SetBool(DancingParameter, false);
}
