/*
 * Builds the landing strip that closes a jump section: a tagged volume across the whole lane and a
 * thin line on the ground.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"stopjump": the end of a jump section: back to the running pose, the camera follows closely again.</summary>
internal sealed class StopJumpKind : TrackKind
{
    private static readonly Material Line = new("Landing Line", new ColorF(0.3f, 0.85f, 0.95f, 0.8f)) { Emission = new ColorF(0.05f, 0.15f, 0.18f) };

    public override string Name => "stopjump";
    public override float DefaultDepth => 1f;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var end = world.CreateObject("Landing", parent);
        end.Tag = Tags.StopJump;
        // The object's x is ignored, since the strip is centred on the track.
        end.Transform.LocalPosition = new Vector3(0, 0, o.Z);
        end.AddComponent<BoxVolume>(b =>
        {
            // It is as tall as JumpKind.Reach so that a runner still high in the air meets it; a
            // low box could be flown over.
            b.Size = new Vector3(layout.LaneHalfWidth * 2 + 2, JumpKind.Reach, o.Depth);
            b.Center = new Vector3(0, JumpKind.Reach / 2, 0);
        });
        TrackBuilder.Shape(world, "Line", MeshShape.Cube, new Vector3(0, 0.02f, 0), new Vector3(layout.LaneHalfWidth * 2, 0.04f, o.Depth), Line, end.Transform);
    }
}
