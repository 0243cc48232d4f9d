namespace Spindle.Hosting;

/// <summary>How a level ended, as the run report names it.</summary>
public enum LevelOutcome
{
    Win,
    Lose,
    Ended,
}

/// <summary>One finished level, as the game reports it.</summary>
public sealed record LevelResult(
    int Level,
    int Layout,
    LevelOutcome Result,
    int PlayerScore,
    int RivalScore,
    int Coins,
    double GameSeconds)
{
    /// <summary>Counts of what the player's run went through (gates, pickups, rewards), by name; empty when not tallied.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Tally { get; init; } = [];
}

/// <summary>The game writes finished levels here; the program turns them into the run report and stops after --levels.</summary>
public interface IRunReport
{
    int LevelsCompleted { get; }

    void LevelFinished(LevelResult result);

    /// <summary>The built-in player pressed a control through the screen; <paramref name="covered"/> when something else was on top of it.</summary>
    void ControlPressed(bool covered) { }

    /// <summary>The game paid one of its missions.</summary>
    void MissionCompleted() { }
}
