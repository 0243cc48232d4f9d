using Game.Core;
using Spindle;

namespace Game.Runner;

/// <summary>
/// The rival's motion: the player's motion model in its own lane and at its own cruising speed. It never starts
/// the level; it runs exactly while the player runs, and stops for good at the finish stage (<see cref="stop"/>).
/// </summary>
public sealed class AIPlayerMovement : Component
{
    public float xLimit = 5;
    public float playerMaxSpeed;
    public float playerSpeed = 20;
    public float bodySpeed = 20;
    public int steerSpeed = 1000;
    public float steerSensitivity = 20;
    public int topVal = 32;
    public bool jump;
    public bool stop;
    public bool moveBack;
    public float jumpSpeed = 50;

    protected override void OnCreate()
    {
        stop = false;
        playerMaxSpeed = playerSpeed;
    }

    protected override void OnFrame()
    {
        if (World.Input.BackPressed) GameConstants.IsPlayerMoving = false;
        var p = Transform.Position;
        var clamped = Math.Clamp(p.X, -xLimit, xLimit);
        if (clamped != p.X) Transform.Position = p with { X = clamped };
        if (playerSpeed < playerMaxSpeed) playerSpeed += 10 * World.Clock.FrameDeltaTime;
        bodySpeed = playerSpeed;
    }

    protected override void OnPhysicsStep()
    {
        if (!GameConstants.IsPlayerMoving || stop) return;
        const float dt = Clock.PhysicsStep;
        var t = Transform;
        var forward = t.Forward * playerSpeed * dt;
        var position = t.Position;
        if (moveBack)
        {
            t.Position = position + forward * -2.5f;
            return;
        }
        if (jump) t.Position = position.Y < topVal ? position + forward + t.Up * jumpSpeed * 7 * dt : position + forward;
        else t.Position = position.Y > 0 ? position + forward + t.Up * jumpSpeed * -7 * dt : position + forward;
    }
}
