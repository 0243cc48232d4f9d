namespace Spindle;

/// <summary>A filled rectangle, optionally with rounded corners.</summary>
public sealed class Panel : Widget
{
    public ColorF Color { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// The panel covers the track (store, settings, pop-ups, pause): while it is open, presses do not steer,
    /// and widgets under it get no presses.
    /// </summary>
    public bool BlocksSteering { get; set; }
}
