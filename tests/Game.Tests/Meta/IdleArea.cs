using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Meta;
using Game.Platform;
using Spindle;

namespace Game.Tests.Meta;

/// <summary>The sewing yard on a fresh process, with a stand-in ad network and optional save file and coins.</summary>
internal sealed class IdleArea
{
    public const string SavePath = "/data/data.json";

    public IdleArea(int? coins = null, string? saveFile = null)
    {
        Test = new TestWorld();
        PlatformServices.Lines = Lines;
        Ads = new StandInAds();
        if (coins is { } c) Test.Prefs.SetInt(PrefKeys.Coins, c);
        if (saveFile is not null) Test.Files.Put(SavePath, saveFile);
        World.Scenes.Register(SceneNumbers.Gameplay, "Gameplay", static _ => { });
        World.Scenes.Register(GameSetup.IdleScene, "Idle area", static w => IdleSceneBuilder.Build(w, autoplay: false));
        Visit();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public RecordingLineStore Lines { get; } = new();
    public StandInAds Ads { get; }

    public IdleManager Manager => IdleManager.Instance!;
    public ItemIdle Pad(int index) => Manager.AllItems[index];
    public ItemIdle FirstCoinPad => Manager.AllItems.First(p => !p.withAd);
    public ItemIdle AdPad => Manager.AllItems.First(p => p.withAd);
    public FreeCash CashPad => World.FindComponent<FreeCash>()!;
    public GameObject Walker => Manager.character!.GameObject;
    public int Coins => Test.Prefs.GetInt(PrefKeys.Coins, 0);
    public List<int> Saved => GameConstants.Instance.UnlockedItems;

    /// <summary>Loads the yard and runs its first frame.</summary>
    public void Visit()
    {
        World.Scenes.LoadNow(GameSetup.IdleScene);
        Test.Step();
    }

    public void StandOn(Component pad)
    {
        Walker.Transform.Position = pad.Transform.Position;
        Test.Step();
    }

    public void StepOff()
    {
        Walker.Transform.Position = IdleSceneBuilder.Spawn;
        Test.Step();
    }

    /// <summary>The game-analytics design events sent so far with this id.</summary>
    public int Design(string eventId) => Lines.Tags().Count(t => t == "game.jsonl:" + eventId);

    public string SaveFileText() => Test.Files.ReadAllText(SavePath);

    /// <summary>Steps frame by frame, counting the changes of <paramref name="value"/>, until it holds still for a second.</summary>
    public int CountChanges(Func<int> value)
    {
        var changes = 0;
        var last = value();
        var still = 0;
        while (still < 60)
        {
            Test.Step();
            var now = value();
            if (now != last) { changes++; still = 0; last = now; }
            else still++;
        }
        return changes;
    }

    public static Vector3 Away => IdleSceneBuilder.Spawn;
}
