namespace Stitchtime.Tests;

/// <summary>
/// An instanced copy's colour and glow share one float per channel: taken apart as the instanced shader does
/// (in floats), the colour comes back exactly and the glow to within half a step, clamped to what a copy carries.
/// </summary>
public sealed class CopyGlowTests
{
    [Theory]
    [InlineData("no glow, black", 0, 0f, 0f)]
    [InlineData("no glow, full colour", 255, 0f, 0f)]
    [InlineData("a faint glow", 200, 0.05f, 0.05f)]
    [InlineData("a bulb's glow on white", 255, 0.9f, 0.9f)]
    [InlineData("the largest glow a copy carries", 255, 2f, 1.99997f)]
    [InlineData("more is drawn as the largest", 17, 5f, 1.99997f)]
    [InlineData("a negative glow is none", 128, -0.3f, 0f)]
    [InlineData("not a number is none", 64, float.NaN, 0f)]
    public void Colour_and_glow_come_back_apart(string what, int tint, float glow, float expectedGlow)
    {
        var channel = MeshGroups.PackTintAndGlow((byte)tint, glow);
        var whole = MathF.Floor(channel / 65536f);
        var back = (channel - whole * 65536f) / 32768f;
        Assert.True(whole == tint, $"{what}: colour {whole} for {tint}");
        Assert.True(MathF.Abs(back - expectedGlow) <= 0.5f / 32768f, $"{what}: glow {back} for {glow}");
    }
}
