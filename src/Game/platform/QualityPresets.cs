namespace Game.Platform;

/// <summary>What a quality preset buys: a render budget only, never a rule of the game.</summary>
public readonly record struct QualityPreset(int Index, bool Shadows, int ParticleCap, int AntiAliasingSamples);

/// <summary>The three presets the game picks from, by the machine's memory.</summary>
public static class QualityPresets
{
    public static readonly QualityPreset Low = new(2, Shadows: false, ParticleCap: 1500, AntiAliasingSamples: 0);
    public static readonly QualityPreset Medium = new(3, Shadows: true, ParticleCap: 3000, AntiAliasingSamples: 2);
    public static readonly QualityPreset High = new(5, Shadows: true, ParticleCap: 6000, AntiAliasingSamples: 4);

    /// <summary>Below 3000 MB preset 2, up to 4999 MB preset 3, from 5000 MB preset 5.</summary>
    public static int ForMemory(int megabytes) => megabytes < 3000 ? 2 : megabytes < 5000 ? 3 : 5;

    public static QualityPreset Of(int index) => index switch
    {
        <= 2 => Low,
        3 or 4 => Medium,
        _ => High,
    };
}
