using System.Numerics;
using Spindle;

namespace Stitchtime.Demo;

/// <summary>Slides a gauge material's texture so its fill follows a runner's progress.</summary>
internal sealed class DemoGauge : Component, IFrameCall
{
    public Material? Material { get; set; }
    public DemoRunner? Runner { get; set; }

    void IFrameCall.OnFrame()
    {
        if (Material is null || Runner is null) return;
        // The gauge texture is full on its left half; an offset of 0.5 shows it empty, 0 full.
        Material.TextureOffset = new Vector2(0.5f - 0.5f * Runner.Progress, 0);
    }
}
