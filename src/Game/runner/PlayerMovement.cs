using System.Numerics;
using Game.Core;
using Game.Flow;
using Spindle;

namespace Game.Runner;

/// <summary>
/// Carries the character along the track, keeps it in the lane, lifts it over ramps, knocks it back after a
/// collision, and starts the level at the first drag. Steering itself is the drag component's; this only clamps.
/// </summary>
public sealed class PlayerMovement : Component
{
    public Vector3 startingPos;
    public float xLimit = 5;
    public float playerSpeed = 20;
    public float bodySpeed = 20;
    public int steerSpeed = 1000;
    public float steerSensitivity = 20;
    public int topVal = 32;
    public bool jump;
    public bool moveBack;
    public float jumpSpeed = 50;

    protected override void OnCreate()
    {
        Transform.Position = startingPos;
        GameConstants.maxPlayerSpeed = playerSpeed;
    }

    protected override void OnFrame()
    {
        if (World.Input.BackPressed) GameConstants.IsPlayerMoving = false;

        var p = Transform.Position;
        var clamped = Math.Clamp(p.X, -xLimit, xLimit);
        if (clamped != p.X) Transform.Position = p with { X = clamped };

        if (playerSpeed < GameConstants.maxPlayerSpeed) playerSpeed += 10 * World.Clock.FrameDeltaTime;
        bodySpeed = playerSpeed;

        if (!GameConstants.LevelStarted && Vector3.DistanceSquared(Transform.Position, startingPos) >= 1e-10f)
        {
            GameConstants.IsPlayerMoving = true;
            GameManager.inst?.OnLevelStarted();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!GameConstants.IsPlayerMoving) return;
        const float dt = Clock.PhysicsStep;
        var t = Transform;
        var forward = t.Forward * playerSpeed * dt;
        var position = t.Position;
        if (moveBack)
        {
            t.Position = position + forward * -2.5f;
            return;
        }
        if (jump)
        {
            t.Position = position.Y < topVal ? position + forward + t.Up * jumpSpeed * 7 * dt : position + forward;
        }
        else
        {
            t.Position = position.Y > 0 ? position + forward + t.Up * jumpSpeed * -7 * dt : position + forward;
        }
    }
}
