namespace Game.Autoplay;

/// <summary>
/// How the built-in player steers between machines, to see a race as different people play it. Every style takes
/// the best lit exit of the machine ahead (all but the careless one), keeps clear of spools and shoots one block of
/// a wall of end blocks down to get through; they differ in where they like to run and in what they notice on the way.
/// </summary>
public enum AutoplayStyle
{
    /// <summary>Weighs what lies ahead and keeps near the middle.</summary>
    Steady,

    /// <summary>Keeps to the left edge and leaves it for what is worth a detour close ahead.</summary>
    Left,

    /// <summary>Keeps to the right edge, likewise.</summary>
    Right,

    /// <summary>Swings from edge to edge along the track, taking what the swing passes.</summary>
    Weave,

    /// <summary>
    /// Steers as <see cref="Steady"/> does but misjudges every second row of gates (it runs through the red gate and
    /// misses the blue one), and at a machine it runs through the lit exit nearest in front of it, not the best one.
    /// </summary>
    Careless,
}

public static class AutoplayStyles
{
    /// <summary>The styles' names as the command line and the race table write them, in the enum's order.</summary>
    public static readonly string[] Names = ["steady", "left", "right", "weave", "careless"];

    public static string Name(AutoplayStyle style) => Names[(int)style];

    /// <summary>The style of that name (case-insensitive); false for any other text.</summary>
    public static bool TryParse(string? text, out AutoplayStyle style)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], text, StringComparison.OrdinalIgnoreCase)) continue;
            style = (AutoplayStyle)i;
            return true;
        }
        style = AutoplayStyle.Steady;
        return false;
    }
}
