using Game.Core;
using Spindle;

namespace Game.Runner;

/// <summary>
/// The rival's motion: the player's motion model (<see cref="RunnerMovement"/>) in its own lane and at its own
/// cruising speed. It never starts the level; it runs exactly while the player runs, and stops for good at the
/// finish stage (<see cref="stop"/>).
/// </summary>
public sealed class AIPlayerMovement : RunnerMovement, IPhysicsStepCall, IFrameCall
{
    public float playerMaxSpeed;
    public bool stop;

    protected override void OnCreate()
    {
        stop = false;
        playerMaxSpeed = playerSpeed;
    }

    void IFrameCall.OnFrame()
    {
        if (World.Input.PausePressed) GameConstants.IsPlayerMoving = false;
        ClampToLane();
        Accelerate(playerMaxSpeed);
    }

    void IPhysicsStepCall.OnPhysicsStep()
    {
        if (GameConstants.IsPlayerMoving && !stop) Advance();
    }
}
