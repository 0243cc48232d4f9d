using Spindle;

namespace Game.Services;

/// <summary>Three dots pulsing one after another: a button waiting for its video. Looks only; allocates nothing.</summary>
public sealed class LoadingDots : Component, IFrameCall
{
    public Image[] dots = [];

    void IFrameCall.OnFrame()
    {
        var t = (float)(World.Clock.Time * 2.5 % 1.0);
        for (var k = 0; k < dots.Length; k++)
        {
            var phase = (t - k / 3f + 1f) % 1f;
            dots[k].Color = ColorF.White with { A = phase < 0.5f ? 1f : 0.35f };
        }
    }
}
