using System.Numerics;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>
/// A large window draws the screens larger than the reference fit, as far as every card still fits above the
/// banner (the screen walk checks that they do): a card too tall for a wide window takes the growth away from all.
/// </summary>
public sealed class LargeWindowTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.15f)]
    [InlineData(2560, 1440, 1.2f)]
    public void The_screens_grow_with_a_large_window(int width, int height, float atLeast)
    {
        var rig = new ScreenRig(level: 2, window: new Vector2(width, height));
        var canvas = rig.World.FindComponent<Canvas>()!;
        rig.World.Ui.Layout();
        var growth = canvas.Scale / Canvas.ScaleFor(Canvas.DefaultReferenceSize, new Vector2(width, height));
        Assert.True(growth >= atLeast - 1e-3f, $"{width} × {height}: the screens are drawn {growth:0.000}× the reference fit, not {atLeast}×");
        Assert.True(growth <= Canvas.MaxGrowth + 1e-3f);
    }
}
