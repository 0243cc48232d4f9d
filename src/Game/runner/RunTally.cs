using Game.Core;

namespace Game.Runner;

/// <summary>
/// What the player's run went through this level, for the run report and the log. One belongs to the level's
/// player (<see cref="PlayerController.Tally"/>) and starts from nothing as the level is prepared.
/// </summary>
public sealed class RunTally
{
    public int GatesPassed;

    /// <summary>Gates that were still red (a negative value) when the player ran through.</summary>
    public int RedGatesPassed;
    public int CashPickups;
    public int AdGateRewards;
    public int DressChanges;
    public int FollowersJoined;
    public int ObstacleContacts;

    /// <summary>The counts as the run report writes them, plus the year and dress the level ended in.</summary>
    public KeyValuePair<string, int>[] Snapshot() =>
    [
        new("gatesPassed", GatesPassed),
        new("redGatesPassed", RedGatesPassed),
        new("cashPickups", CashPickups),
        new("adGateRewards", AdGateRewards),
        new("dressChanges", DressChanges),
        new("followersJoined", FollowersJoined),
        new("obstacleContacts", ObstacleContacts),
        new("year", GameConstants.CurrentYear),
    ];

    public void Reset()
    {
        GatesPassed = 0;
        RedGatesPassed = 0;
        CashPickups = 0;
        AdGateRewards = 0;
        DressChanges = 0;
        FollowersJoined = 0;
        ObstacleContacts = 0;
    }
}
