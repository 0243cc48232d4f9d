using System.Numerics;
using Spindle;

namespace Game.Startup;

/// <summary>
/// The loading screen's title art in motion: a needle runs along under the title, bobbing through the cloth, and
/// the stitches appear behind it, then the row starts again. Looks only; it reads the host's clock, not the
/// game's, so it moves while the game's time is held.
/// </summary>
public sealed class TitleStitch : Component, IFrameCall
{
    public Widget? needle;
    public Widget[] stitches = [];

    /// <summary>Seconds for the needle to sew the whole row.</summary>
    public float rowSeconds = 2.4f;

    private Vector2 _home;
    private double _start = double.NaN;

    protected override void OnFirstFrame()
    {
        if (needle is not null) _home = needle.AnchoredPosition;
    }

    public override bool RunsWhileHeld => true;

    void IFrameCall.OnFrame()
    {
        if (stitches.Length == 0 || needle is null) return;
        var now = World.Clock.HostTime;
        if (double.IsNaN(_start)) _start = now;
        var t = (float)((now - _start) / rowSeconds % 1.0);
        var first = stitches[0].AnchoredPosition.X;
        var last = stitches[^1].AnchoredPosition.X;
        var x = first + (last - first + 60f) * t - 30f;
        // Down through the cloth at each stitch's end, up between them.
        var bob = MathF.Abs(MathF.Sin(t * stitches.Length * MathF.PI)) * 34f;
        needle.AnchoredPosition = new Vector2(x, _home.Y - bob);
        foreach (var s in stitches) s.Transform.LocalScale = s.AnchoredPosition.X < x ? Vector3.One : Vector3.Zero;
    }
}
