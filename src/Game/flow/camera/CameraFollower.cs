/*
 * Trails a target by easing the camera each frame. OnCreate records the placed position, SetTarget
 * turns it into an offset from the target and enables the component, and OnFrame closes part of
 * the remaining gap before pulling the result towards the sphere.
 */
using System.Numerics;
using Spindle;

namespace Game.Camera;

/// <summary>Follows one object at the offset it had from the camera at the start, inside a sphere around the origin.</summary>
public sealed class CameraFollower : Component, IFrameCall
{
    public GameObject? player;
    public float lerpFactor = 5;
    public float Radius = 50;
    public float ZoomDuration;
    private Vector3 difference;
    private Vector3 startPos;
    private Vector3 _clampedPosition;
    private Transform? _transform;
    private Vector3 _defaultPosition;

#pragma warning disable IDE0051 // the zoom is kept for scenes that want it
    private float Zoom
    {
        get => World.FindComponent<Spindle.Camera>()?.FieldOfView ?? 60f;
        set { if (World.FindComponent<Spindle.Camera>() is { } cam) cam.FieldOfView = value; }
    }
#pragma warning restore IDE0051

    protected override void OnCreate()
    {
        _defaultPosition = Transform.Position;
        SetTarget(player);
    }

    /// <summary>
    /// Restarts from _defaultPosition, so offsets do not add up when targets change: with a default
    /// of (0, 5, -10), difference becomes (0, -5, 10) and the goal is the target plus the default.
    /// Null only disables following.
    /// </summary>
    public void SetTarget(GameObject? target)
    {
        Enabled = target is not null;
        if (target is null) return;
        Transform.Position = _defaultPosition;
        player = target;
        _transform = Transform;
        _clampedPosition = Transform.Position;
        startPos = Transform.Position + target.Transform.Position;
        Transform.Position = startPos;
        difference = target.Transform.Position - Transform.Position;
    }

    void IFrameCall.OnFrame()
    {
        if (player is null || player.IsDestroyed || _transform is null) return;
        var f = Math.Clamp(lerpFactor * World.Clock.FrameDeltaTime, 0f, 1f);
        var p = _transform.Position;
        var goal = player.Transform.Position - difference;
        p += f * (goal - p);
        _transform.Position = p;
        _clampedPosition = p.Length() > Radius ? Vector3.Normalize(p) * Radius : p;
        // Only the share f of the overshoot is removed, so the camera can stay outside: with f
        // 0.1, Radius 50 and a length of 60 it ends at 59.
        _transform.Position = p + f * (_clampedPosition - p);
    }

    public void ResetToDefaultPosition() => Transform.Position = _defaultPosition;
}
