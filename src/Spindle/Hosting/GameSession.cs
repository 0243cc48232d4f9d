using Spindle.Platform;

namespace Spindle.Hosting;

/// <summary>
/// What the host hands an <see cref="IGameSetup"/> for one run, in the engine's terms: where finished levels are
/// reported, the run's switches and its folders.
/// </summary>
public sealed class GameSession
{
    public GameSession(IRunReport report) => Report = report ?? throw new ArgumentNullException(nameof(report));

    public IRunReport Report { get; }

    /// <summary>The built-in player plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No window and no sound; time runs as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>The data folder: --data-dir, else the platform's own (see <see cref="Spindle.Platform.DataFolder"/>).</summary>
    public DataFolder? DataFolder { get; init; }

    /// <summary>The folder the program's content (levels, fonts, settings) was copied to.</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}
