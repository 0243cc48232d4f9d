using Spindle;

namespace Game.Runner;

/// <summary>
/// The motion model both runners share: the lane clamp, the speed climbing back to cruising after a knock, and the
/// physics step that carries the runner forward, lifts it up to <see cref="topVal"/> while it jumps, lets it down
/// to the track after, and pushes it back while it is knocked (<see cref="moveBack"/>). A jump or contact fix is
/// made here once, for the player and the rival alike.
/// </summary>
public abstract class RunnerMovement : Component
{
    public float xLimit = 5;
    public float playerSpeed = 20;
    public float bodySpeed = 20;
    public int steerSpeed = 1000;
    public float steerSensitivity = 20;
    public int topVal = 32;
    public bool jump;
    public bool moveBack;
    public float jumpSpeed = 50;

    /// <summary>Keeps the runner inside the lane's half-width <see cref="xLimit"/>.</summary>
    protected void ClampToLane()
    {
        var p = Transform.Position;
        var clamped = Math.Clamp(p.X, -xLimit, xLimit);
        if (clamped != p.X) Transform.Position = p with { X = clamped };
    }

    /// <summary>Speed climbs back to <paramref name="cruising"/> after a knock; the body follows the speed.</summary>
    protected void Accelerate(float cruising)
    {
        if (playerSpeed < cruising) playerSpeed += 10 * World.Clock.FrameDeltaTime;
        bodySpeed = playerSpeed;
    }

    /// <summary>One fixed step forward (or back while knocked), up while jumping, down to the track otherwise.</summary>
    protected void Advance()
    {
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

    /// <summary>After a knock or a ramp: back on the ground, moving forward, slow, with the low jump height.</summary>
    public void ResetAfterContact()
    {
        jump = false;
        moveBack = false;
        playerSpeed = 8;
        topVal = 22;
    }
}
