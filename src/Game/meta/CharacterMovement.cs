using System.Numerics;
using Game.Core;
using Spindle;

namespace Game.Meta;

/// <summary>
/// The idle area's walking character: turns towards the joystick's direction and walks along its own
/// forward, slower the further it still has to turn. Draws the guide arrow to the current target point
/// (first visit only).
/// </summary>
public sealed class CharacterMovement : Component, IFrameCall
{
    public const string WalkParameter = "Walk";
    private static readonly Vector3 ArrowLift = new(0, 0.5f, 0);

    public Joystick? _joystick;
    public float playerSpeed = 20;
    public float playerRotation = 10;
    public Animator? playerAnim;
    public LineRenderer? arrowLine;
    public GameObject[] targetPoints = [];
    public GameObject? endPoint;

    /// <summary>The walkable ground (x and z, world units); the character never leaves it.</summary>
    public Vector2 areaMin = new(float.MinValue);
    public Vector2 areaMax = new(float.MaxValue);

    private readonly Vector3[] arrowPoints = new Vector3[2];

    protected override void OnFirstFrame()
    {
        var model = SceneSlots.IdleCharacter.ModelOf(Transform);
        playerAnim = model?.GetComponent<Animator>();
        var save = GameConstants.Instance;
        save.Counter++;
        SaveDataProgress.SaveSoon();
        // The arrow guides the first visit only.
        if (save.Counter > 1 && arrowLine is not null) arrowLine.GameObject.SetActive(false);
        if (arrowLine is not null) arrowLine.Points = arrowPoints;
    }

    public void SetEndPoint(int index)
    {
        if ((uint)index < (uint)targetPoints.Length) endPoint = targetPoints[index];
    }

    void IFrameCall.OnFrame()
    {
        if (arrowLine is not null && endPoint is not null)
        {
            arrowPoints[0] = endPoint.Transform.Position + ArrowLift;
            arrowPoints[1] = Transform.Position + ArrowLift;
        }

        if (_joystick is not { IsTouched: true } stick)
        {
            playerAnim?.SetFloat(WalkParameter, -0.1f);
            return;
        }

        var h = stick.Horizontal;
        var v = stick.Vertical;
        var target = MathF.Atan2(h, v) * (180f / MathF.PI);
        var input = v * Transform.Forward + h * Transform.Right;
        var m2 = input.LengthSquared();

        var delta = DeltaAngle(Yaw, target);
        var dt = World.Clock.FrameDeltaTime;
        var yaw = Yaw + delta * Math.Clamp(m2 * playerRotation * dt, 0f, 1f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));

        var speed = MathF.Sqrt(m2) * (1f - MathF.Min(MathF.Abs(delta) / 90f, 1f)) * playerSpeed;
        playerAnim?.SetFloat(WalkParameter, speed);

        var forward = Transform.Forward;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.Zero;
        var p = Transform.Position + forward * (speed * dt);
        p.X = Math.Clamp(p.X, areaMin.X, areaMax.X);
        p.Z = Math.Clamp(p.Z, areaMin.Y, areaMax.Y);
        Transform.Position = p;
    }

    /// <summary>The heading in degrees, 0 along +z and 90 along +x.</summary>
    public float Yaw
    {
        get
        {
            var f = Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        }
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
