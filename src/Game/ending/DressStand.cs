using Game.Core;
using Spindle;

namespace Game.Ending;

/// <summary>
/// Marks the dress stand of the finish stage (tagged "Stand"); its slots are found through its children. It hangs
/// <see cref="hang"/> units above its place until the run reaches the finish, then comes down into the showcase,
/// whose show starts as the stand arrives. Dresses sent to it before then ride down with it.
/// </summary>
public sealed class DressStand : Component, IFrameCall
{
    public float hang = 10;
    public float lowerSeconds = 1f;

    private float restY;
    private bool lowered;

    protected override void OnCreate()
    {
        restY = Transform.LocalPosition.Y;
        Transform.LocalPosition = Transform.LocalPosition with { Y = restY + hang };
    }

    void IFrameCall.OnFrame()
    {
        if (lowered || !GameConstants.reachFinish) return;
        lowered = true;
        Transform.LocalMoveY(restY, lowerSeconds);
    }
}
