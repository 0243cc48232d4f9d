using System.Numerics;
using Spindle;

namespace Game.Ending;

/// <summary>
/// A gift box's looks as it is shot open: each hit makes the box jolt (a quick squash and wobble); at its opening
/// the lid pops off and spins away, the box swells and folds down into nothing within the opening's time, and a
/// burst of paper scraps and ribbon flies out and settles on the track (it is left there, so it outlives the box).
/// Nothing here is read by a rule; every frame only moves and scales transforms, so nothing is allocated.
/// </summary>
public sealed class GiftWrap : Component, IFrameCall
{
    /// <summary>How long a hit's jolt lasts.</summary>
    public const float JoltSeconds = 0.22f;

    private const float Gravity = 26f;

    public Transform? shell;
    public Transform? lid;
    public GameObject? burst;

    private Vector3 shellRest = Vector3.One;
    private Vector3 lidRest;
    private Vector3 lidVelocity;
    private float jolt = -1f;
    private float opened = -1f;
    private bool rested;

    /// <summary>True once the box has opened.</summary>
    public bool Opened => opened >= 0;

    /// <summary>A hit landed: a jolt that starts again at every hit.</summary>
    public void Knock()
    {
        Rest();
        if (opened < 0) jolt = 0;
    }

    /// <summary>The opening: the lid flies off, the box folds away and the scraps burst out.</summary>
    public void Open()
    {
        Rest();
        opened = 0;
        jolt = -1f;
        lidVelocity = new Vector3(2f, 15f, -3f);
        if (burst is not null)
        {
            // Left on the track, where the box stood, after the box has gone.
            burst.Transform.SetParent(Transform.Parent);
            burst.SetActive(true);
        }
    }

    void IFrameCall.OnFrame()
    {
        var dt = World.Clock.FrameDeltaTime;
        if (jolt >= 0 && shell is not null)
        {
            jolt += dt;
            var t = MathF.Min(1f, jolt / JoltSeconds);
            // Down and out, then a wobble that dies away.
            var squash = 0.12f * MathF.Sin(t * MathF.PI * 2.5f) * (1 - t);
            shell.LocalScale = new Vector3(shellRest.X * (1 + squash * 0.6f), shellRest.Y * (1 - squash), shellRest.Z * (1 + squash * 0.6f));
            if (t >= 1f) jolt = -1f;
        }
        if (opened < 0) return;
        opened += dt;
        if (lid is not null)
        {
            lidVelocity.Y -= Gravity * dt;
            lid.LocalPosition += lidVelocity * dt;
            lid.RotateLocal(new Vector3(-420f, 120f, 200f) * dt);
        }
        if (shell is not null)
        {
            var t = MathF.Min(1f, opened / GiftBox.OpenSeconds);
            // A swell as it bursts, then the paper folds down to the floor.
            var size = t < 0.2f ? 1f + 0.15f * MathF.Sin(t / 0.2f * MathF.PI / 2) : 1.15f * (1 - Smooth((t - 0.2f) / 0.8f)) + 0.01f;
            var wide = t < 0.2f ? size : 1.15f + 0.2f * (t - 0.2f);
            shell.LocalScale = new Vector3(shellRest.X * wide, shellRest.Y * size, shellRest.Z * wide);
        }
    }

    private void Rest()
    {
        if (rested) return;
        rested = true;
        if (shell is not null) shellRest = shell.LocalScale;
        if (lid is not null) lidRest = lid.LocalPosition;
    }

    /// <summary>Where the lid sits on the closed box.</summary>
    public Vector3 LidRest => lidRest;

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
