using System.Numerics;
using Game.Core;
using Game.Flow;
using Spindle;

namespace Game.Runner;

/// <summary>
/// Carries the character along the track, keeps it in the lane, lifts it over ramps, knocks it back after a
/// collision, and starts the level at the first drag. Steering itself is the drag component's; this only clamps.
/// The motion itself is <see cref="RunnerMovement"/>'s, shared with the rival.
/// </summary>
public sealed class PlayerMovement : RunnerMovement, IPhysicsStepCall, IFrameCall
{
    public Vector3 startingPos;

    protected override void OnCreate()
    {
        Transform.Position = startingPos;
        GameConstants.maxPlayerSpeed = playerSpeed;
    }

    void IFrameCall.OnFrame()
    {
        if (World.Input.PausePressed) GameConstants.IsPlayerMoving = false;
        ClampToLane();
        Accelerate(GameConstants.maxPlayerSpeed);

        if (!GameConstants.LevelStarted && Vector3.DistanceSquared(Transform.Position, startingPos) >= 1e-10f)
        {
            GameConstants.IsPlayerMoving = true;
            GameManager.inst?.OnLevelStarted();
        }
    }

    void IPhysicsStepCall.OnPhysicsStep()
    {
        if (GameConstants.IsPlayerMoving) Advance();
    }
}
