/*
 * Builds an untagged trigger zone across the lane, with a thin marker showing where it lies; at
 * most one fits in a layout, and without a given depth it has the base class's 6.
 */
using System.Numerics;
using Spindle;

namespace Game.Content;

/// <summary>"popup": a stretch of track that opens the mid-level pop-up when the character runs in.</summary>
internal sealed class PopupKind : TrackKind
{
    private static readonly Material Marker = new("Popup Zone", new ColorF(0.36f, 0.62f, 1f, 0.45f)) { Emission = new ColorF(0.05f, 0.1f, 0.25f) };

    public override string Name => "popup";
    public override int MaxPerLayout => 1;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var zone = world.CreateObject("Popup Zone", parent);
        // Raised by 1.5, the uncentred 3-high volume spans y 0 to 3, and the marker's -1.45 lands
        // at 0.05.
        zone.Transform.LocalPosition = new Vector3(o.X, 1.5f, o.Z);
        zone.AddComponent<BoxVolume>(b => b.Size = new Vector3(layout.LaneHalfWidth * 2 + 2, 3, o.Depth));
        zone.AddComponent<PopupZone>();
        TrackBuilder.Shape(world, "Marker", MeshShape.Cube, new Vector3(0, -1.45f, 0), new Vector3(layout.LaneHalfWidth * 2, 0.05f, o.Depth), Marker, zone.Transform);
    }
}
