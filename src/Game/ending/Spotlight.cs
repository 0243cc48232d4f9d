using System.Numerics;
using Spindle;

namespace Game.Ending;

/// <summary>
/// The finish's spotlight, looks only: once the result is in it stands over the winner, wherever the winner goes,
/// its pool of light breathing slowly. Moves its own transform; allocates nothing.
/// </summary>
public sealed class Spotlight : Component, IFrameCall
{
    /// <summary>Its object's name: the finish stage's last child, built switched off.</summary>
    public const string ObjectName = "Spotlight";

    /// <summary>Who the light is on; null leaves it where it is.</summary>
    public Transform? target;

    private float height;

    /// <summary>Turns the light on over <paramref name="winner"/>, at the stage's height under it.</summary>
    public void Follow(Transform? winner)
    {
        target = winner;
        height = Transform.Position.Y;
        GameObject.SetActive(true);
        Place();
    }

    void IFrameCall.OnFrame()
    {
        Place();
        var breath = 1f + 0.04f * MathF.Sin((float)(World.Clock.Time * 2.5 % (2 * Math.PI)));
        Transform.LocalScale = new Vector3(breath, 1, breath);
    }

    private void Place()
    {
        if (target is not { } t || t.GameObject.IsDestroyed) return;
        var p = t.Position;
        Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
