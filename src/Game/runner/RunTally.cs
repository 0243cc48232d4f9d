using Game.Core;

namespace Game.Runner;

/// <summary>What the player's run went through this level, for the run report and the log; reset at each level load.</summary>
public static class RunTally
{
    public static int GatesPassed;
    public static int CashPickups;
    public static int AdGateRewards;
    public static int DressChanges;
    public static int FollowersJoined;
    public static int ObstacleContacts;

    static RunTally() => ProcessState.Register(Reset);

    /// <summary>The counts as the run report writes them, plus the year and dress the level ended in.</summary>
    public static KeyValuePair<string, int>[] Snapshot() =>
    [
        new("gatesPassed", GatesPassed),
        new("cashPickups", CashPickups),
        new("adGateRewards", AdGateRewards),
        new("dressChanges", DressChanges),
        new("followersJoined", FollowersJoined),
        new("obstacleContacts", ObstacleContacts),
        new("year", GameConstants.CurrentYear),
    ];

    public static void Reset()
    {
        GatesPassed = 0;
        CashPickups = 0;
        AdGateRewards = 0;
        DressChanges = 0;
        FollowersJoined = 0;
        ObstacleContacts = 0;
    }
}
