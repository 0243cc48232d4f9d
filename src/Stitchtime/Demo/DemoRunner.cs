using System.Numerics;
using Spindle;
using Spindle.Hosting;

namespace Stitchtime.Demo;

/// <summary>
/// Runs a demo figure down the track. The player's x comes from its drag steer (added before this
/// component, so the steer has moved it when this runs); the rival and the autoplaying player weave on their own.
/// Reaching the end reports a level and restarts the demo.
/// </summary>
internal sealed class DemoRunner : Component, IFrameCall
{
    public float Speed { get; set; } = 12f;
    public float XLimit { get; set; } = 5f;
    public float TrackEnd { get; set; } = 200f;
    public bool IsPlayer { get; set; }

    /// <summary>Weave by itself (the rival; the player under --autoplay).</summary>
    public bool Weaves { get; set; }

    public float WeavePhase { get; set; }
    public GameSession? Session { get; set; }
    public DemoRunner? Other { get; set; }

    public float Boost { get; set; }
    public int Score { get; set; }
    public bool Finished { get; private set; }

    public float Progress => Math.Clamp(Transform.LocalPosition.Z / TrackEnd, 0f, 1f);

    void IFrameCall.OnFrame()
    {
        if (Finished) return;
        var dt = World.Clock.DeltaTime;
        var p = Transform.LocalPosition;
        if (Weaves)
        {
            var target = MathF.Sin((float)World.Clock.Time * 0.8f + WeavePhase) * (XLimit - 1f);
            p.X += Math.Clamp(target - p.X, -6f * dt, 6f * dt);
        }
        p.X = Math.Clamp(p.X, -XLimit, XLimit);
        Boost = MathF.Max(0, Boost - dt);
        p.Z += (Speed + (Boost > 0 ? 8f : 0f)) * dt;
        Transform.LocalPosition = p;
        Score = (int)p.Z;

        if (p.Z < TrackEnd) return;
        Finished = true;
        if (GetComponent<Animator>() is { } animator)
        {
            animator.SetBool("Run", false);
            animator.SetBool(Other is null || Score >= Other.Score ? "Dance" : "Cry", true);
        }
        if (!IsPlayer || Session is null) return;
        var report = Session.Report;
        var rival = Other?.Score ?? 0;
        report.LevelFinished(new LevelResult(
            Level: report.LevelsCompleted + 1,
            Layout: 0,
            Result: Score >= rival ? LevelOutcome.Win : LevelOutcome.Lose,
            PlayerScore: Score,
            RivalScore: rival,
            Coins: 0,
            GameSeconds: World.Clock.Time));
        Invoke("restart", 1.0, () => World.Scenes.Load(0));
    }
}
