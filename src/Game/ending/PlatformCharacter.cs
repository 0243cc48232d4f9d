using Spindle;

namespace Game.Ending;

/// <summary>A figure on the finish platform whose look pulses between two materials, a 4 s cycle.</summary>
public sealed class PlatformCharacter : Component, IFrameCall
{
    public Material? material1;
    public Material? material2;
    public MeshRenderer? rend;
    private readonly float duration = 2;
    private Material? blend;

    protected override void OnFirstFrame()
    {
        if (rend is null || material1 is null) return;
        rend.Material = material1;
        blend = new Material(material1.Name + " Pulse", material1.Color);
    }

    void IFrameCall.OnFrame()
    {
        if (rend is null || material1 is null || material2 is null || blend is null) return;
        var f = (float)Pulse(World.Clock.Time, duration);
        blend.Color = Lerp(material1.Color, material2.Color, f);
        blend.Emission = Lerp(material1.Emission, material2.Emission, f);
        rend.Material = blend;
    }

    /// <summary>A triangle wave from 0 up to 1 in <paramref name="duration"/> seconds and back; in double for long runs.</summary>
    public static double Pulse(double time, double duration) =>
        (duration - Math.Abs(time % (2 * duration) - duration)) / duration;

    private static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
