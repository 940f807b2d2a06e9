using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>Carries its object forward along the track from the level's first drag until the finish line or the loss of the last boat.</summary>
public class ForwardMover : Component
{
    /// <summary>World units per second.</summary>
    public float speed;

    public bool canMove;

    protected override void Awake()
    {
        FinishLineBehaviour.ParkourFinished += OnParkourFinished;
        FormationBehaviour.NoBoatLeftOnFormation += OnNoBoatLeftOnFormation;
        InLevelManager.ParkourStarted += OnParkourStarted;
    }

    protected override void OnDisable()
    {
        FinishLineBehaviour.ParkourFinished -= OnParkourFinished;
        FormationBehaviour.NoBoatLeftOnFormation -= OnNoBoatLeftOnFormation;
        InLevelManager.ParkourStarted -= OnParkourStarted;
    }

    protected override void Update()
    {
        if (canMove) Transform.Translate(Vector3.UnitZ * speed * Time.DeltaTime, Space.Self);
    }

    public void StartMove() => canMove = true;

    public void StopMove() => canMove = false;

    /// <summary>Sends the object back to z = 120 once it is past z = 500. Not called by the game.</summary>
    public void MakeLoop()
    {
        var position = Transform.Position;
        if (position.Z > 500f) Transform.Position = new Vector3(position.X, position.Y, 120f);
    }

    private void OnParkourStarted() => canMove = true;

    private void OnParkourFinished() => canMove = false;

    private void OnNoBoatLeftOnFormation() => canMove = false;
}
