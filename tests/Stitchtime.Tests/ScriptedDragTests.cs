using System.Numerics;

namespace Stitchtime.Tests;

public class ScriptedDragTests
{
    [Theory]
    // frame → (active, pointer down, x in pixels of a 500-wide window)
    [InlineData(9, false, false, 0)]
    [InlineData(10, true, true, 100)]    // pressed at the start point
    [InlineData(12, true, true, 150)]    // half-way through four frames of travel
    [InlineData(14, true, true, 200)]
    [InlineData(15, true, false, 200)]   // released where it ended
    [InlineData(16, false, false, 0)]
    public void A_scripted_drag_presses_moves_evenly_and_releases(long frame, bool active, bool down, float x)
    {
        var drag = new ScriptedDrag(StartFrame: 10, MoveFrames: 4, From: new Vector2(0.2f, 0.5f), Delta: new Vector2(0.2f, 0));

        var isActive = drag.At(frame, new Vector2(500, 1000), out var position, out var isDown);

        Assert.Equal(active, isActive);
        Assert.Equal(down, isDown);
        if (active) Assert.Equal(new Vector2(x, 500), position);
    }
}
