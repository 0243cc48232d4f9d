namespace Game.Platform;

/// <summary>Whether edges are smoothed by multisampling: chosen from the renderer, or always on or off.</summary>
public enum AntiAliasing
{
    /// <summary>On with a graphics card, off on a software renderer (where it costs more than the whole scene).</summary>
    Auto,
    On,
    Off,
}

/// <summary>
/// The "graphics" section of the settings: how the window draws. Read once at start; the window applies it when it
/// opens, so a change takes effect at the next start.
/// </summary>
public sealed class GraphicsSettings
{
    public const string AntiAliasingKey = "graphics.antiAliasing";

    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    public static GraphicsSettings From(ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Section(static s => new GraphicsSettings { AntiAliasing = s.Choice(AntiAliasingKey, AntiAliasing.Auto) });
    }

    /// <summary>Whether to multisample, given whether the renderer is software (null when it could not be told).</summary>
    public bool Multisample(bool? softwareRenderer) => AntiAliasing switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => softwareRenderer != true,
    };
}
