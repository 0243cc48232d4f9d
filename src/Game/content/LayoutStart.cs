using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>
/// On a layout's root: when the level controller switches the layout on, it puts the layout's own start, lane
/// and speeds on the two runners and moves the end-of-level camera target to its finish.
/// </summary>
public sealed class LayoutStart : Component
{
    public LevelLayout? layout;
    public int layoutIndex;
    public PlayerMovement? playerMovement;
    public PlayerController? playerController;
    public DragSteer? steer;
    public AIPlayerMovement? rival;
    public Transform? cameraTarget;
    /// <summary>The length of the scene's longest layout: the decor is sized for it (see <see cref="TrackBuilder.BuildContent"/>).</summary>
    public float longestLength;

    /// <summary>Whether the layout's road and objects have been built under this root.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Builds the layout's objects under this root the first time; call while the root is switched off.</summary>
    public void EnsureBuilt()
    {
        if (IsBuilt || layout is null) return;
        IsBuilt = true;
        TrackBuilder.BuildContent(World, GameObject, layout, longestLength);
        if (playerController?.ropeMaterial is { } thread) BundleKind.WindWith(GameObject, thread);
    }

    protected override void OnEnabled()
    {
        if (layout is null) return;
        if (playerMovement is not null)
        {
            playerMovement.startingPos = layout.PlayerStart;
            playerMovement.xLimit = layout.LaneHalfWidth;
            playerMovement.playerSpeed = layout.PlayerSpeed;
            playerMovement.bodySpeed = layout.PlayerSpeed;
        }
        if (playerController is not null) playerController.startingPos = layout.PlayerStart;
        if (steer is not null) steer.XLimit = layout.LaneHalfWidth;
        Game.Core.GameConstants.maxPlayerSpeed = layout.PlayerSpeed;
        if (rival is not null)
        {
            rival.Transform.Position = new Vector3(layout.RivalLane, 0, layout.PlayerStart.Z);
            rival.xLimit = layout.LaneHalfWidth;
            rival.playerSpeed = layout.RivalSpeed;
            rival.playerMaxSpeed = layout.RivalSpeed;
        }
        if (cameraTarget is not null)
        {
            cameraTarget.Position = new Vector3(0, 0, layout.End.Z);
        }
    }
}
